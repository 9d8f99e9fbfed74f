namespace Dornak.Platform;

/// <summary>
/// State that game code reaches through a static facade but that belongs to one engine: each engine gets its own
/// <typeparamref name="T"/> on first use, so a game started after another (a test after the one before it) starts
/// without the other's maps, lists and handlers. Without a running engine there is one for the process.
/// </summary>
public static class EngineState<T> where T : class, new()
{
    private static readonly T NoEngine = new();

    public static T Current => Engine.CurrentOrNull is { } engine ? Of(engine) : NoEngine;

    public static T Of(Engine engine) => engine.GetOrAddModule(static _ => new T());
}
