using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.Bot.Scripts;

/// <summary>
/// What a player holds on a given day of play, as the debug console's "Simulate Day" rebuilds it: tools,
/// wood for training, bridges, pet rings, items, mine levels and free medals, each a table or a curve of the day.
/// </summary>
public static class DaySimulation
{
    /// <summary>A day count from the console's text: a whole number from 1 on, else none.</summary>
    public static bool TryParseDay(string? text, out int day)
    {
        day = 0;
        if (!uint.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var d) || d == 0 || d > int.MaxValue) return false;
        day = (int)d;
        return true;
    }

    /// <summary>How many axes and pickaxes (each) the player owns on day <paramref name="d"/>.</summary>
    public static int Tools(int d) => d switch
    {
        <= 3 => 5,
        <= 5 => 6,
        <= 9 => 7,
        <= 13 => 8,
        <= 19 => 9,
        <= 23 => 10,
        <= 29 => 11,
        <= 43 => 12,
        <= 77 => 13,
        <= 159 => 14,
        _ => 15,
    };

    /// <summary>Wood earned for training by day <paramref name="d"/>: 40000 + 15000 (day − 1) a day up to day 44, 700000 a day after.</summary>
    public static double Wood(int d)
    {
        static double Upto(long n) => 40000.0 * n + 7500.0 * n * (n - 1);
        return d <= 44 ? Upto(d) : Upto(44) + 700000.0 * (d - 44L);
    }

    /// <summary>The last bridge built by day <paramref name="d"/>.</summary>
    public static int Bridges(int d) => d switch
    {
        1 => 4,
        2 => 5,
        <= 4 => 7,
        <= 10 => 8,
        <= 15 => 9,
        <= 18 => 10,
        <= 20 => 11,
        <= 22 => 12,
        <= 24 => 13,
        <= 29 => 14,
        _ => 15,
    };

    /// <summary><c>k × ln(x + 1) + c</c> with the logarithm first rounded to <paramref name="digits"/> decimals, then to a whole number; both halves to even.</summary>
    public static int Curve(double k, int x, double c, int digits) =>
        (int)Math.Round(k * Math.Round(Math.Log(x + 1.0), digits, MidpointRounding.ToEven) + c, MidpointRounding.ToEven);

    public static int PetRingLevel(int d) => Math.Min(70, Curve(13.3, d, -5, 2));

    /// <summary>The rarity of the pet rings and, from day 2, of the hero pet rings.</summary>
    public static (Rarity Ring, Rarity? HeroRing) PetRingRarities(int d)
    {
        var (r1, r2) = d switch
        {
            <= 2 => (0, 1),
            <= 5 => (1, 1),
            6 => (1, 2),
            <= 15 => (2, 2),
            <= 17 => (3, 2),
            <= 38 => (3, 3),
            <= 50 => (4, 3),
            <= 96 => (4, 4),
            <= 149 => (5, 4),
            <= 245 => (5, 5),
            <= 434 => (6, 5),
            _ => (6, 6),
        };
        return ((Rarity)r1, d >= 2 ? (Rarity)r2 : null);
    }

    public static int ItemLevel(int d) => Math.Min(200, Curve(36.5, d, -15, 3));

    public static Rarity ItemRarity(int d) => d switch
    {
        <= 2 => Rarity.Uncommon,
        <= 8 => Rarity.Rare,
        <= 26 => Rarity.Epic,
        <= 80 => Rarity.Legendary,
        <= 242 => Rarity.Mythical,
        _ => Rarity.Immortal,
    };

    /// <summary>The mines a day brings: object name, resource, first day, and the curve of their upgrade level.</summary>
    public static readonly (string Name, ResourceType Type, int FirstDay, double K, double C)[] Mines =
    [
        ("WoodMine", ResourceType.Wood, 1, 57.5, -20),
        ("StoneMine", ResourceType.Stone, 1, 57.5, -20),
        ("BronzeMine", ResourceType.BronzeIgnot, 3, 80, -17),
        ("SilverMine", ResourceType.SilverIgnot, 7, 57.5, -20),
        ("GoldMine", ResourceType.GoldIgnot, 9, 45.8, -20),
    ];

    /// <summary>The income and capacity level of a mine on day <paramref name="d"/>; none before its first day.</summary>
    public static int? MineLevel(int d, int firstDay, double k, double c) =>
        d < firstDay ? null : Math.Min(200, Curve(k, d - (firstDay - 1), c, 2));

    /// <summary>
    /// The training upgrade to buy next: the cheapest whose price is below the last price paid (the earliest of equal
    /// ones), else the current one again. So the cheapest upgrade is bought again and again until another one costs
    /// less than the last price paid.
    /// </summary>
    public static int NextUpgrade(IReadOnlyList<float> prices, int current, float paid)
    {
        var next = current;
        var best = paid;
        for (var i = 0; i < prices.Count; i++)
            if (prices[i] < best)
            {
                next = i;
                best = prices[i];
            }
        return next;
    }

    /// <summary>Free medal purchases of each tier by day <paramref name="d"/>.</summary>
    public static (int Bronze, int Silver, int Gold) Medals(int d) =>
        (d >= 7 ? 3 * d - 18 : 0, d >= 15 ? 3 * d - 42 : 0, d >= 25 ? 3 * d - 72 : 0);
}
