using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pets;
using Dornak.Features.Pets.Systems;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Pets;

/// <summary>
/// The shipped game, booted headless: a pet ring given and put on from the debug console brings its pet,
/// which follows the walking hero and fights the hero's enemy beside it; taking the ring off removes it.
/// </summary>
public sealed class PetsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("pets-play", new BootOptions { Seed = 5 });
    private Engine Engine => _game.Engine;

    public PetsPlaythroughTests() => _game.BootUntil(Dornak.Features.Locations.StartReadiness.HomeShown, 240);

    public void Dispose() => _game.Dispose();

    private static float Ground(Vector3 a, Vector3 b) => MathF.Sqrt(a.FastDistance(b));

    [Theory]
    [InlineData("Equip pet ring soldier", "PetSoldier")]
    [InlineData("Equip pet ring doctor", "PetDoctor")]
    [InlineData("Equip pet ring trener", "PetTrener")]
    [InlineData("Equip pet ring scout", "PetScout")]
    public void An_equipped_pet_ring_brings_its_pet_which_follows_the_hero_fights_beside_it_and_leaves_with_the_ring(string action, string template)
    {
        var hero = Service<Player>.Get()!;
        hero.immortality = true;
        var console = DebugConsole.Of(Engine);
        Assert.Empty(hero.activePets);

        Assert.True(console.Run(action));
        Engine.RunFrames(2);
        var pet = Assert.Single(hero.activePets);
        Assert.StartsWith(template, pet.Name);
        Assert.True(pet.IsAlive && pet.GameObject.ActiveInHierarchy);
        var ring = Service<Inventory>.Get()!.petRings.Single(r => r.isEquiped);
        Assert.Same(pet, ring.pet);
        Assert.Equal(ring.GetPetDamage(false), pet.stats.damage);
        Assert.True(pet.entity.Has<PetComponent>());

        // The hero walks off east: the pet runs after it and settles near it again.
        var input = InputState.Of(Engine);
        input.SetKeyRaw(Key.D, true);
        Engine.RunFrames(90);
        input.SetKeyRaw(Key.D, false);
        var walked = hero.Transform.Position;
        Assert.True(Engine.RunUntil(() => Ground(pet.Transform.Position, hero.Transform.Position) <= pet.stats.chillRadius
                                         && pet.State == StateType.Idle, 600),
            $"the pet stayed at {pet.Transform.Position}, the hero is at {hero.Transform.Position}");
        Assert.True(Ground(walked, hero.Transform.Position) < 0.5f);

        // An enemy comes for the hero: the pet engages it and damages it.
        Assert.True(console.Run("Place wolf"));
        var enemy = GameObject.FindObjectsOfType<Enemy>().Single(e => e.GameObject.ActiveInHierarchy);
        var petHits = 0;
        Action<Pet, Enemy, float> onHit = (_, e, d) => { if (e == enemy && d > 0f) petHits++; };
        pet.onEnemyHit += onHit;
        Assert.True(Engine.RunUntil(() => pet.targetEnemy == enemy.entity, 900), $"the pet never took the wolf; it is {pet.State}");
        Assert.True(Engine.RunUntil(() => petHits > 0 || enemy.IsDead, 60 * 20), "the pet never hit the wolf");
        pet.onEnemyHit -= onHit;

        // The ring comes off: the pet goes with it.
        Assert.True(console.Run("Unequip pet rings"));
        Engine.RunFrames(2);
        Assert.Empty(hero.activePets);
        Assert.False(pet.IsAlive);
        Assert.False(ring.petSpawned);
        Assert.Null(Engine.ContentError);
    }
}
