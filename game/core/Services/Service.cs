using Dornak.Platform;

namespace Dornak.Features.Services;

/// <summary>
/// How components find each other: one process-wide slot per service type. A lookup is a read of a
/// static generic field, so per-frame code may call it freely; keep it that way (no map by type).
/// The slot is keyed by the type argument, not by the stored object's run-time type: an object that
/// must be found under several types is stored under each of them. Nothing is ever unregistered;
/// callers that may outlive a registered scene component test it with <see cref="EngineObject.Alive"/>.
/// </summary>
public static class Service<T> where T : class
{
    private static T? _instance;

    /// <summary>Stores the instance, replacing whatever was there; null empties the slot.</summary>
    public static void Set(T? instance) => _instance = instance;

    /// <summary>
    /// The registered object (also one whose scene object has been destroyed). When the slot is empty,
    /// null, or with <paramref name="createIfNotExists"/> a new one made and stored.
    /// </summary>
    public static T? Get(bool createIfNotExists = false)
    {
        var instance = _instance;
        if (instance is not null || !createIfNotExists) return instance;
        return _instance = Create();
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
