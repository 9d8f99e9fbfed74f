using System.Collections.Concurrent;

namespace Dornak.Features.Utils;

/// <summary>
/// A save that a first <c>Start</c> of the home writes gets its serializer ready on the thread pool while the home
/// wakes: the serializer's first text of a run pays for its own set-up and for the contracts of the record's types
/// (several milliseconds each on the main thread, in the frame before the home can be played). The work writes and
/// reads a sample record of no one's, so nothing of the game is touched off the main thread.
/// </summary>
internal static class SerializerAhead
{
    private static readonly ConcurrentDictionary<Type, Lazy<Task>> Started = new();

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool once per process for <paramref name="record"/>; the task, or the
    /// one already running or done for that record. A failure there is left to the real save, which reports its own.
    /// </summary>
    public static Task Prepare(Type record, Action work) =>
        Started.GetOrAdd(record, _ => new Lazy<Task>(() => Task.Run(() =>
        {
            try
            {
                work();
            }
            catch (Exception)
            {
                // Only a warm-up: the save itself runs the same code and reports what goes wrong.
            }
        }))).Value;
}
