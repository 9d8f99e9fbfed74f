namespace Dornak.Platform;

/// <summary>
/// Base of scene objects and components. A destroyed object stays a valid reference but answers
/// false to <see cref="IsAlive"/>; code that keeps references tests it.
/// </summary>
public abstract class EngineObject
{
    private static int s_serials;
    private string _name = "";

    /// <summary>A number of its own, for tables of objects that must not hash them by identity.</summary>
    internal readonly int Serial = Interlocked.Increment(ref s_serials);

    public virtual string Name { get => _name; set => _name = value ?? ""; }
    public bool IsAlive { get; private protected set; } = true;
    internal bool DestroyQueued;

    /// <summary>True when <paramref name="obj"/> is not null and not destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        Engine.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys at once; for teardown and tools, not for game code in a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
