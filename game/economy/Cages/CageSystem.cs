using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Buildings;

/// <summary>A walk target for captives when no ship stands built.</summary>
public struct CageHouseComponent
{
    public Transform transform;
}

public sealed class CageHouseProvider : Provider<CageHouseComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<CageHouseComponent>();
        c.transform ??= Transform;
    }
}

/// <summary>The ship as seen by the captives: where they walk to and who they board.</summary>
public struct ShipComponent
{
    public Ship ship;
    public Transform transform;
}

public sealed class ShipProvider : Provider<ShipComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<ShipComponent>();
        c.ship ??= GetComponent<Ship>()!;
        c.transform ??= Transform;
    }
}

/// <summary>
/// One freed captive: thanks the hero, gestures, then walks straight to its target. Only the child counts as a person
/// for the ship. Pooled: the system keeps the units it has made and hands them out again.
/// </summary>
public sealed class CageUnit
{
    public bool isChild;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 destination;
    public float thankTime = 1f;
    public float rewardTime = 1f;
    public float speed = 3.5f;
    public float stoppingDistance = 0.6f;
    public float softSpeed;
    public bool thankAnimationCompleted;
    public bool rewardAnimationCompleted;
    public bool AppliedForShip;
    public float timeInState;
    public bool walking;
    public Action? onThankAnimationCompleted;
    public Action? onRewardAnimationCompleted;
    /// <summary>The scene object showing the unit, when the scene gives one.</summary>
    public GameObject? view;

    public void Reset()
    {
        timeInState = 0f;
        thankAnimationCompleted = rewardAnimationCompleted = false;
        AppliedForShip = false;
        walking = false;
        softSpeed = 0f;
        onThankAnimationCompleted = onRewardAnimationCompleted = null;
        view?.SetActive(true);
    }

    /// <summary>Puts the unit's look where the unit stands.</summary>
    public void Place()
    {
        if (view is null) return;
        view.Transform.Position = position;
        view.Transform.Rotation = rotation;
    }

    public void SetDestination(Vector3 target)
    {
        destination = target;
        walking = true;
    }

    public void Stop()
    {
        walking = false;
        position = Vector3.Zero;
        view?.SetActive(false);
    }

    public bool IsNearDestination(bool shipSailing) =>
        !shipSailing && thankAnimationCompleted && rewardAnimationCompleted
        && Vector3.Distance(position, destination) <= stoppingDistance;

    public void Process(float dt)
    {
        if (!thankAnimationCompleted)
        {
            timeInState += dt;
            if (timeInState <= thankTime) return;
            thankAnimationCompleted = true;
            timeInState = 0f;
            onThankAnimationCompleted?.Invoke();
            return;
        }
        if (!rewardAnimationCompleted)
        {
            timeInState += dt;
            if (timeInState <= rewardTime) return;
            rewardAnimationCompleted = true;
            timeInState = 0f;
            onRewardAnimationCompleted?.Invoke();
            return;
        }
        var s = 0f;
        if (walking)
        {
            var to = destination - position;
            var d = to.Length();
            var step = MathF.Min(d, speed * dt);
            if (d > 1e-5f)
            {
                position += to / d * step;
                rotation = CageSystem.LookAlong(to);
                s = dt > 0f ? step / dt : 0f;
            }
        }
        softSpeed = s < 0.1f ? 0f : softSpeed * 0.9f + s * 0.1f;
        Place();
    }
}

/// <summary>
/// Frees the captives of every destroyed cage: a mother and a child thank the hero, the child hands over the cage's
/// reward, and both walk to the built ship (or the nearest cage house). A child reaching a built ship boards it. While
/// the ship is sailing, arrivals wait at the dock instead of being lost.
/// </summary>
public sealed class CageSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public const string RewardReason = "ResourceLoot";

    /// <summary>The templates of the two captives' looks; units without one are invisible but still walk.</summary>
    [Authored] public Template? unitMotherTemplate;
    [Authored] public Template? unitChildTemplate;
    [Authored] public ResourceType resourceType = ResourceType.Gold;

    private EcsFilter _cages = null!;
    private EcsFilter _houses = null!;
    private EcsFilter _ships = null!;
    private EcsPool<CageDestroyedComponent> _cagePool = null!;
    private EcsPool<CageHouseComponent> _housePool = null!;
    private EcsPool<ShipComponent> _shipPool = null!;
    private readonly Stack<CageUnit> _mothers = new();
    private readonly Stack<CageUnit> _children = new();
    private readonly List<Entity> _destroyed = new(4);
    public readonly List<CageUnit> cageUnits = new(4);

    public void Init(EcsSystems systems)
    {
        var world = systems.World;
        _cages = world.Filter<CageDestroyedComponent>().End();
        _houses = world.Filter<CageHouseComponent>().End();
        _ships = world.Filter<ShipComponent>().End();
        _cagePool = world.GetPool<CageDestroyedComponent>();
        _housePool = world.GetPool<CageHouseComponent>();
        _shipPool = world.GetPool<ShipComponent>();
    }

    public void Update(EcsSystems systems) => Step(Engine.Current.Time.DeltaTime);

    public void Step(float dt)
    {
        if (cageUnits.Count == 0 && _cages.IsEmpty) return;
        foreach (var unit in cageUnits) unit.Process(dt);
        var sailing = Sailing();
        for (var i = cageUnits.Count - 1; i >= 0; i--)
        {
            var unit = cageUnits[i];
            if (!unit.IsNearDestination(sailing)) continue;
            unit.Stop();
            (unit.isChild ? _children : _mothers).Push(unit);
            cageUnits.RemoveAt(i);
            if (unit.AppliedForShip) NotifyShips();
        }
        if (_cages.IsEmpty) return;
        _destroyed.Clear();
        _cages.CopyTo(_destroyed);
        var hero = Service<Player>.Get();
        var heroAt = hero is { IsAlive: true } h ? h.Transform.Position : Vector3.Zero;
        foreach (var e in _destroyed)
        {
            var cage = _cagePool.Get(e);
            Spawn(cage.transform?.Position ?? Vector3.Zero, heroAt, cage.amount, hero);
            e.Destroy();
        }
    }

    private bool Sailing()
    {
        foreach (var id in _ships.Ids)
            if (_shipPool.GetById(id).ship is { IsAlive: true } ship && ship.IsShipAnimationPlaying) return true;
        return false;
    }

    private void NotifyShips()
    {
        foreach (var id in _ships.Ids)
            if (_shipPool.GetById(id).ship is { IsAlive: true } ship && ship.TakesPeople) ship.OnPeopleArrived();
    }

    /// <summary>The rotation looking along a direction on the ground; the identity for (almost) none.</summary>
    public static Quaternion LookAlong(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.Length() <= 0.00001f) return Quaternion.Identity;
        var yaw = MathF.Atan2(direction.X, direction.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    /// <summary>The child's place: half a step to the mother's left and a little ahead of her.</summary>
    public static Vector3 ChildPlace(Vector3 mother, Quaternion rotation) =>
        mother - 0.5f * Vector3.Transform(Vector3.UnitX, rotation) + 0.6f * Vector3.Transform(Vector3.UnitZ, rotation);

    private void Spawn(Vector3 p, Vector3 heroAt, float amount, Player? hero)
    {
        var facing = LookAlong(heroAt - p);
        var mother = Take(_mothers, false, unitMotherTemplate);
        mother.position = p;
        mother.rotation = facing;
        var c = ChildPlace(p, facing);
        var child = Take(_children, true, unitChildTemplate);
        child.position = c;
        child.rotation = LookAlong(heroAt - c);
        var target = GetNearestHouse(p);
        mother.onRewardAnimationCompleted = () => mother.SetDestination(target);
        child.onRewardAnimationCompleted = () =>
        {
            CollectLoot(hero, amount);
            child.SetDestination(target);
            child.AppliedForShip = true;
        };
        mother.Place();
        child.Place();
        cageUnits.Add(mother);
        cageUnits.Add(child);
    }

    private static CageUnit Take(Stack<CageUnit> pool, bool child, Template? template)
    {
        var unit = pool.Count > 0 ? pool.Pop() : new CageUnit { isChild = child, view = template is null ? null : Locations.InstancingUtil.Instantiate(template) };
        unit.Reset();
        return unit;
    }

    /// <summary>The cage's reward goes to the hero's wallet, so nothing the captives hand over is left on the ground.</summary>
    private void CollectLoot(Player? hero, float amount)
    {
        if (amount <= 0f || ResourcesData.Of(hero) is not { } wallet) return;
        wallet.Add(resourceType, amount, RewardReason);
        hero?.AddResource();
    }

    /// <summary>The built ship's dock first; else the nearest cage house (ties keep the earlier); else the origin.</summary>
    public Vector3 GetNearestHouse(Vector3 p)
    {
        foreach (var id in _ships.Ids)
        {
            ref var s = ref _shipPool.GetById(id);
            if (s.ship is { IsAlive: true } ship && ship.TakesPeople && s.transform is not null) return s.transform.Position;
        }
        var best = Vector3.Zero;
        var bestDistance = float.MaxValue;
        foreach (var id in _houses.Ids)
        {
            var t = _housePool.GetById(id).transform;
            if (t is null) continue;
            var d = Vector3.DistanceSquared(t.Position, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t.Position;
            }
        }
        return best;
    }
}
