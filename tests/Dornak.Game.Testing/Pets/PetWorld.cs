using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pets;
using Dornak.Features.Pets.Systems;
using Dornak.Features.Services;
using Dornak.Game.Tests.Enemies;
using Dornak.Game.Tests.ItemModel;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Pets;

/// <summary>The enemies' world with the hero, an inventory, and the pet systems over the shipped pet templates.</summary>
public sealed class PetWorld : IDisposable
{
    public EnemyWorld E { get; } = new();
    public Engine Engine => E.Engine;
    public Player Hero { get; }
    public Inventory Inventory { get; }
    public PetSpawnSystem Spawn { get; } = new();
    public PetBehaviourSystem Behaviour { get; } = new();
    private EcsSystems? _group;

    public PetWorld(Vector3 hero = default)
    {
        Hero = E.H.AddHero(hero);
        Inventory = new Inventory { itemConfig = ItemFixture.Config() };
        Inventory.OnAwake();
        Inventory.OnStart();
    }

    /// <summary>The hero's and enemies' systems, then the pet systems (spawn first, as in the island scene).</summary>
    public void StartSystems(bool enemies = true)
    {
        E.StartSystems(behaviour: enemies);
        _group = EcsModule.For(Engine).CreateSystems("", "pets").Add(Spawn).Add(Behaviour).Start();
    }

    /// <summary>A rare pet ring whose pet is the shipped template of its class, in the inventory, not worn.</summary>
    public PetRing Ring(PetClassType c = PetClassType.Soldier)
    {
        var ring = new PetRing { classType = c, rarity = Rarity.Rare, level = 1, maxLevel = 10 };
        ring.petPrefab = ContentDatabase.For(Engine).GetTemplate("Pet" + c);
        Inventory.petRings.Add(ring);
        return ring;
    }

    public Pet Equip(PetClassType c = PetClassType.Soldier)
    {
        var ring = Ring(c);
        Inventory.Equip(ring, false);
        return ring.pet!;
    }

    public void Frame() => E.Frame();
    public void Frames(int n) => E.Frames(n);
    public void Seconds(float s) => E.Seconds(s);

    public void Dispose()
    {
        _group?.Dispose();
        E.Dispose();
    }
}
