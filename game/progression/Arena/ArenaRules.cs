using Dornak.Features.Utils;

namespace Dornak.Features.Arena;

/// <summary>The arena's numbers: medals per cleared wave, the tournament's position rewards and the wave tuning.</summary>
public static class ArenaRules
{
    /// <summary>Hero level at which the arena opens.</summary>
    public const int LevelOpenArena = 2;
    /// <summary>Seconds between two waves.</summary>
    public const float SecondsBetweenWaves = 10f;
    /// <summary>Length of a tournament period in seconds (two days on the grid counted from 1970).</summary>
    public const long TournamentPeriod = 172800;
    /// <summary>Wallet reason of every arena credit.</summary>
    public const string Reason = "Arena";

    /// <summary>Medals for clearing wave <paramref name="wave"/>.</summary>
    public static int WaveMedals(int wave) => wave switch
    {
        < 5 => 5,
        < 10 => 10,
        < 15 => 15,
        < 20 => 20,
        _ => wave / 20 + 20,
    };

    /// <summary>The cost form of <see cref="WaveMedals"/>.</summary>
    public static Cost CalculateReward(int wave) => new(ResourceType.ArenaMedal, WaveMedals(wave));

    // (last position of the band, medals, row of the reward table); positions outside every band pay nothing.
    private static readonly (int last, int medals)[] Bands =
    [
        (1, 240), (2, 220), (3, 200), (5, 180), (10, 160), (20, 140), (50, 120), (100, 100), (200, 80), (500, 50), (1001, 20),
    ];

    /// <summary>The labels and first positions of the reward table's rows.</summary>
    public static readonly (string label, int first)[] TableRows =
    [
        ("1", 1), ("2", 2), ("3", 3), ("4-5", 4), ("6-10", 6), ("11-20", 11), ("21-50", 21), ("51-100", 51),
        ("101 - 200", 101), ("201 - 500", 201), ("501 - 1000", 501),
    ];

    /// <summary>Tournament medals for board position <paramref name="pos"/> (0 for an unsorted or unknown position).</summary>
    public static int WeekMedals(int pos)
    {
        if (pos < 1) return 0;
        foreach (var (last, medals) in Bands)
            if (pos <= last) return medals;
        return 0;
    }

    /// <summary>The cost form of <see cref="WeekMedals"/>.</summary>
    public static Cost CalculateWeekReward(int pos) => new(ResourceType.ArenaMedal, WeekMedals(pos));

    /// <summary>The row of the reward table whose band holds <paramref name="pos"/>; row 0 for positions outside every band.</summary>
    public static int GetPosForUI(int pos)
    {
        if (pos < 1) return 0;
        for (var i = 0; i < Bands.Length; i++)
            if (pos <= Bands[i].last) return i;
        return 0;
    }

    /// <summary>How the arena's spawner is set for one wave.</summary>
    public readonly record struct WaveTuning(float optimumTime, int amount, float? averageTime);

    /// <summary>
    /// The tuning of wave <paramref name="wave"/>. The play time the enemies are balanced against follows from the
    /// wave alone: what a player reaches by clearing every wave from the first in one sitting (400 and 800 more for
    /// the first two, 1000 a wave from the third, 4000 more a wave from the twentieth). A restart therefore never
    /// makes the same wave harder.
    /// </summary>
    public static WaveTuning Tuning(int wave)
    {
        if (wave < 1) wave = 1;
        if (wave <= 2) return new WaveTuning(400f * wave * (wave + 1) / 2f, wave == 1 ? 1 : 2, null);
        if (wave < 20) return new WaveTuning((wave - 2) * 1000f, 3, 15f);
        return new WaveTuning(17000f + (wave - 19) * 4000f, 3, 20f);
    }

    /// <summary>The factor on health and damage from wave 500 on (1.005 a wave), 1 before.</summary>
    public static float LateWaveFactor(int wave) => wave >= 500 ? MathF.Pow(1.005f, wave - 500) : 1f;
}
