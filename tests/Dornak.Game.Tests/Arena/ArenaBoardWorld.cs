using Dornak.Features.Arena;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Arena;

/// <summary>A wallet world with a seeded random source, the manual clock read as whole UTC seconds, and an arena wave to carry.</summary>
internal sealed class ArenaBoardWorld : IDisposable
{
    public readonly WalletWorld W = new();
    public int Wave = 1;
    public RandomSource Random = new(7);

    public ArenaBoardWorld() => W.AddFacade();

    public long Now => new DateTimeOffset(W.T.Clock.UtcNow).ToUnixTimeSeconds();

    public void At(long seconds) => W.T.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;

    public LeaderBoard Board()
    {
        var b = new LeaderBoard(Random, () => Now, () => Wave);
        b.InitLeaderBoard();
        return b;
    }

    public void Dispose() => W.Dispose();
}
