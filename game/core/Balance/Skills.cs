namespace Dornak.Features.Utils.Balance;

/// <summary>Active skills.</summary>
public static class Skills
{
    /// <summary>How many units an active skill needs to reach its next level.</summary>
    public static int GetRequiredOnLevelUp(int level) => 5 * level + 5;
}
