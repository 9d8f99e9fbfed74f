namespace Dornak.Platform.Ecs;

/// <summary>
/// An entity of a world: an integer id and the generation it was created with. A handle outlives
/// its entity safely: once the entity is destroyed (and even when its id is reused) the handle is
/// stale, <see cref="IsAlive"/> answers false and component access throws.
/// </summary>
public readonly struct Entity : IEquatable<Entity>
{
    private readonly EcsWorld? _world;
    public readonly int Id;
    public readonly int Generation;

    internal Entity(EcsWorld world, int id, int generation)
    {
        _world = world;
        Id = id;
        Generation = generation;
    }

    /// <summary>A handle that never named an entity.</summary>
    public static readonly Entity Null = default;

    public EcsWorld World => _world ?? throw new InvalidOperationException("A null entity belongs to no world");
    public bool IsNull => _world is null;
    internal EcsWorld? WorldOrNull => _world;
    public bool IsAlive => _world is not null && _world.IsAlive(this);

    /// <summary>The id and generation in one number, for storing outside the world; <see cref="EcsWorld.Unpack"/> reads it back.</summary>
    public long Packed => ((long)Generation << 32) | (uint)Id;

    public ref T Get<T>() where T : struct => ref World.GetPool<T>().Get(this);
    public bool Has<T>() where T : struct => _world is not null && _world.GetPool<T>().Has(this);
    /// <summary>Adds a component; the entity must not have one of that type yet.</summary>
    public ref T Add<T>(in T value = default) where T : struct => ref World.GetPool<T>().Add(this, value);
    /// <summary>Sets a component, adding it or overwriting the one there.</summary>
    public ref T Replace<T>(in T value) where T : struct => ref World.GetPool<T>().Replace(this, value);
    public ref T GetOrAdd<T>() where T : struct => ref World.GetPool<T>().GetOrAdd(this);
    /// <summary>Removes a component; false when there was none (or the entity is gone).</summary>
    public bool Remove<T>() where T : struct => _world is not null && _world.GetPool<T>().Remove(this);
    public void Destroy() => _world?.Destroy(this);

    /// <summary>The scene object that holds this entity (through its <see cref="EntityProvider"/>), if any.</summary>
    public GameObject? GameObject => _world?.GetObject(this);

    public bool Equals(Entity other) => Id == other.Id && Generation == other.Generation && ReferenceEquals(_world, other._world);
    public override bool Equals(object? obj) => obj is Entity e && Equals(e);
    public override int GetHashCode() => HashCode.Combine(Id, Generation);
    public static bool operator ==(Entity a, Entity b) => a.Equals(b);
    public static bool operator !=(Entity a, Entity b) => !a.Equals(b);
    public override string ToString() => IsNull ? "Entity(null)" : $"Entity({Id}:{Generation})";
}
