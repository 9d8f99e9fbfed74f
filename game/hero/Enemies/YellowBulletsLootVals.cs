namespace Dornak.Features.Enemies;

/// <summary>One row of the merge-essence drop: how much, and how likely.</summary>
public readonly record struct YellowBulletsLootVals(int value, float weight)
{
    public static readonly YellowBulletsLootVals[] Table = [new(1, 50f), new(3, 30f), new(8, 13f), new(15, 7f)];
}
