using Dornak.Platform;

namespace Dornak.Features.Services;

/// <summary>
/// How components find each other: one slot per service type and engine, so two games (a test's and the one it
/// starts next) never see each other's objects. A lookup by the engine that looked last is a read of a static
/// generic field, so per-frame code may call it freely; keep it that way (no map by type on the hot path).
/// The slot is keyed by the type argument, not by the stored object's run-time type: an object that
/// must be found under several types is stored under each of them. Nothing is ever unregistered;
/// callers that may outlive a registered scene component test it with <see cref="EngineObject.Alive"/>.
/// Without a running engine there is one slot for the process.
/// </summary>
public static class Service<T> where T : class
{
    private sealed class Slot(Engine? owner)
    {
        public readonly Engine? Owner = owner;
        public T? Instance;
    }

    private static readonly Slot NoEngine = new(null);
    // The slot the last lookup found: one field read (a reference, so threads never see half of it).
    private static Slot _last = NoEngine;

    /// <summary>Stores the instance, replacing whatever was there; null empties the slot.</summary>
    public static void Set(T? instance) => SlotFor(Engine.CurrentOrNull).Instance = instance;

    /// <summary>
    /// The registered object (also one whose scene object has been destroyed). When the slot is empty,
    /// null, or with <paramref name="createIfNotExists"/> a new one made and stored.
    /// </summary>
    public static T? Get(bool createIfNotExists = false)
    {
        var engine = Engine.CurrentOrNull;
        var slot = _last;
        if (!ReferenceEquals(slot.Owner, engine)) slot = SlotFor(engine);
        var instance = slot.Instance;
        if (instance is not null || !createIfNotExists) return instance;
        return slot.Instance = Create();
    }

    private static Slot SlotFor(Engine? engine)
    {
        var slot = _last;
        if (ReferenceEquals(slot.Owner, engine)) return slot;
        if (engine is null) slot = NoEngine;
        else
        {
            var slots = engine.GetOrAddModule(static _ => new ServiceSlots());
            lock (slots)
            {
                if (!slots.TryGetValue(typeof(T), out var found)) slots[typeof(T)] = found = new Slot(engine);
                slot = (Slot)found;
            }
        }
        _last = slot;
        return slot;
    }
    private static T Create()
    {
        var type = typeof(T);
        // A component made with its bare constructor would belong to no object and fail on first use,
        // so a component service gets an object of its own.
        if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract)
            return (T)(object)new GameObject(type.Name).AddComponent(type);
        if (type.IsAbstract || type.IsInterface)
            throw new InvalidOperationException($"Service<{type.Name}> is empty and an abstract type cannot be created");
        try { return (T)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException e)
        {
            throw new InvalidOperationException($"Service<{type.Name}> is empty and {type.Name} has no parameterless constructor", e);
        }
    }
}

/// <summary>An engine's service slots, by service type.</summary>
internal sealed class ServiceSlots : Dictionary<Type, object>;
