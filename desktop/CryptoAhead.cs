using System.Security.Cryptography;

namespace Dornak.Desktop;

/// <summary>
/// The system's cryptography library loaded and set up on the thread pool while the window opens. The first hash of a
/// run is the cloud sign-in's account id, in the start-up's saves step, which the home waits for: made there, it paid for
/// loading the library (about 15 ms on a busy machine).
/// </summary>
internal static class CryptoAhead
{
    public static void Start() => _ = Task.Run(static () => SHA256.HashData(ReadOnlySpan<byte>.Empty));
}
