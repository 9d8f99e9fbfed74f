using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Pets.Systems;

/// <summary>
/// One pet per equipped pet ring: creates the ring's pet beside the hero when the ring is equipped and
/// destroys it when the ring comes off. Pets are made and destroyed, never pooled.
/// </summary>
public sealed class PetSpawnSystem : IEcsInitSystem, IEcsUpdateSystem, IEcsDestroySystem
{
    public const string ContainerName = "Pets";

    /// <summary>The template of the pets' parent object; an empty object when not authored.</summary>
    [Authored] public Template? containerPrefab;
    public Player? player;
    public List<Pet> activePets = new();
    public Transform? petContainer;

    private Inventory? _inventory;
    private Action<Item>? _onEquip, _onUnequip;

    public void Init(EcsSystems systems)
    {
        player = Service<Player>.Get();
        var container = containerPrefab is not null
            ? InstancingUtil.Instantiate(containerPrefab)
            : new GameObject(ContainerName);
        if (containerPrefab is null) container.Transform.SetParent(InstancingUtil.root, false);
        container.Name = ContainerName;
        petContainer = container.Transform;
        if (player is not null)
        {
            player.petContainer = petContainer;
            activePets = player.activePets;
        }
        TryInit();
    }

    /// <summary>Follows the inventory when it comes up (or is replaced, as a new game loads its own) after the system.</summary>
    public void Update(EcsSystems systems)
    {
        if (!ReferenceEquals(Service<Inventory>.Get(), _inventory)) TryInit();
    }

    public void Destroy(EcsSystems systems) => Unbind();

    private void Unbind()
    {
        if (_inventory is not null)
        {
            if (_onEquip is not null) _inventory.onEquip -= _onEquip;
            if (_onUnequip is not null) _inventory.onUnequip -= _onUnequip;
        }
        _inventory = null;
    }

    private void TryInit()
    {
        var inventory = Service<Inventory>.Get();
        if (ReferenceEquals(inventory, _inventory)) return;
        Unbind();
        // Pets of another inventory's rings do not follow this one.
        foreach (var pet in activePets.ToList())
            if (pet is not null && pet.IsAlive) EngineObject.Destroy(pet.GameObject);
        activePets.Clear();
        if (inventory is null) return;
        _inventory = inventory;
        _onEquip ??= SpawnPet;
        _onUnequip ??= RemovePet;
        inventory.onEquip += _onEquip;
        inventory.onUnequip += _onUnequip;
        Init();
    }

    /// <summary>Brings the pet of every equipped pet ring, in the inventory's order.</summary>
    public void Init()
    {
        if (_inventory is null) return;
        foreach (var ring in _inventory.petRings.ToList())
            if (ring.isEquiped && !HasLivePet(ring)) SpawnPet(ring);
    }

    public void SpawnPet(Item item)
    {
        if (item is not PetRing ring) return;
        player ??= Service<Player>.Get();
        // A second equip of a ring already followed by its pet brings no second pet.
        if (HasLivePet(ring)) return;
        var template = ring.petPrefab;
        if (template is null)
        {
            Log.Error($"Pet ring '{ring.name}' has no pet template: no pet follows the hero");
            return;
        }
        var hero = player is not null && player.IsAlive ? player.Transform : null;
        var go = GameObject.Instantiate(template, hero?.Position ?? default, hero?.Rotation ?? System.Numerics.Quaternion.Identity, petContainer);
        var pet = go.GetComponent<Pet>();
        if (pet is null)
        {
            EngineObject.Destroy(go);
            throw new InvalidOperationException($"Pet template of ring '{ring.name}' has no Pet component");
        }
        ring.pet = pet;
        pet.damage = ring.GetPetDamage(false);
        ring.petSpawned = true;
        activePets.Add(pet);
        if (pet.entity.IsAlive) pet.entity.Replace(new PetComponent { pet = pet });
        pet.Initialize();
    }

    public void RemovePet(Item item)
    {
        if (item is not PetRing ring) return;
        var pet = ring.pet;
        if (pet is not null)
        {
            if (pet.entity.IsAlive)
            {
                pet.entity.Remove<PetComponent>();
                pet.entity.Remove<HasTargetMarker>();
            }
            activePets.Remove(pet);
            if (pet.IsAlive) EngineObject.Destroy(pet.GameObject);
        }
        // The ring forgets its pet, so nothing writes into the destroyed one.
        ring.pet = null;
        ring.petSpawned = false;
    }

    private static bool HasLivePet(PetRing ring) => ring.petSpawned && ring.pet is not null && ring.pet.IsAlive;
}
