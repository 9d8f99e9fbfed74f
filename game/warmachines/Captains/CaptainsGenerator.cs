using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// Makes the captains the academy offers: a name from the list (in turn, wrapping), a rarity rolled from the rarest
/// tier down, one stat per tier step drawn without repeats, a random portrait and the vehicle it serves best. The
/// counter of captains made so far is saved, and each captain's serial number (the counter after it) keys its saves.
/// </summary>
public sealed class CaptainsGenerator
{
    public const string CounterKey = "CAPTAINS_GENERATOR_CURRENT_NAME";

    public static readonly string[] Names =
    [
        "Nathaniel", "Ethan", "Lewis", "Milton", "Claude", "Joshua", "Glen", "Harvey", "Blake", "Antonio", "Connor",
        "Julian", "Aidan", "Harold", "Conner", "Peter", "Hunter", "Eli", "Alberto", "Carlos", "Shane", "Aaron", "Marlin",
        "Paul", "Ricardo", "Hector", "Alexis", "Adrian", "Kingston", "Douglas", "Gerald", "Joey", "Johnny", "Charlie",
        "Scott", "Martin", "Tristin", "Troy", "Tommy", "Rick", "Victor", "Jessie", "Neil", "Ted", "Nick", "Wiley",
        "Morris", "Clark", "Stuart", "Orlando", "Keith", "Marion", "Marshall", "Noel", "Everett", "Romeo", "Sebastian",
        "Stefan", "Robin", "Clarence", "Sandy", "Ernest", "Samuel", "Benjamin", "Luka", "Fred", "Albert", "Greyson",
        "Terry", "Cedric", "Joe", "Paul", "George", "Bruce", "Christopher", "Mark", "Ron", "Craig", "Philip", "Jimmy",
        "Arthur", "Jaime", "Perry", "Harold", "Jerry", "Shawn", "Walter", "Gilbert", "Jorge", "Dan", "Brian", "Roberto",
    ];

    /// <summary>The six stats a captain can carry, in their listed order.</summary>
    public readonly StatWrapper[] possibleStats =
    [
        Recipe(StatType.Attack, StatModType.PercentAdd),
        Recipe(StatType.AttackSpeed, StatModType.PercentAdd),
        Recipe(StatType.Health, StatModType.PercentAdd),
        Recipe(StatType.Speed, StatModType.PercentAdd),
        Recipe(StatType.ReturnDamage, StatModType.Flat),
        Recipe(StatType.Defense, StatModType.Flat),
    ];

    public readonly WMCaptainsConfig config;
    public readonly SavableInt currentName;
    private readonly IRandomSource _random;

    /// <summary>
    /// Without a source of its own the generator draws from one seeded by the game's seed and the captains made so
    /// far: the captains differ from launch to launch, and other draws of the game stay as they were.
    /// </summary>
    public CaptainsGenerator(WMCaptainsConfig config, IRandomSource? random)
    {
        this.config = config;
        currentName = new SavableInt(CounterKey, 0);
        _random = random ?? new RandomSource(unchecked(Engine.Current.Random.Seed * 31 + currentName.Value));
    }

    private static StatWrapper Recipe(StatType stat, StatModType type) => new() { statType = stat, statModType = type, suffix = "%", baseValue = 0f };

    /// <summary>A new captain, not bought; the counter goes one up.</summary>
    public WMItem Execute()
    {
        var rarity = RollRarity(_random);
        var n = currentName.Value;
        currentName.Value = n + 1;
        var info = new WMSlotInfo { name = NameOf(n) };
        if (config.icons.Count > 0) info.icon = config.icons[_random.Range(0, config.icons.Count)];
        foreach (var recipe in PickStats((int)rarity + 1))
            info.modifiers.Add(new StatModifier(recipe.statType.ToString(), recipe.statType, 0f, recipe.statModType, 0, recipe.suffix, null) { baseValue = recipe.baseValue });
        var vehicle = (WarMachineType)_random.Range(0, 3);
        var color = config.colors.TryGetValue(rarity, out var c) ? c : Color.White;
        return new WMItem(vehicle, rarity, WMSlotType.Captain, info, color, 1, n + 1);
    }

    /// <summary>The name of the captain made as the n-th (from 0): the list wraps.</summary>
    public static string NameOf(int n) => Names[((n % Names.Length) + Names.Length) % Names.Length];

    /// <summary>
    /// From the rarest tier down, a fresh draw in [0, 1] each: the first tier whose chance is at least the draw.
    /// The commonest tier's chance is 1, so every roll ends.
    /// </summary>
    public static Rarity RollRarity(IRandomSource random)
    {
        for (var tier = (int)Rarity.Legendary; tier > 0; tier--)
            if (WMBalance.GetCaptainTierChance(tier) >= random.Value) return (Rarity)tier;
        return Rarity.Common;
    }

    /// <summary>The first <paramref name="count"/> recipes of a uniform shuffle (a fresh random key each), no repeats.</summary>
    public List<StatWrapper> PickStats(int count)
    {
        var keys = new float[possibleStats.Length];
        var order = new int[possibleStats.Length];
        for (var i = 0; i < order.Length; i++)
        {
            keys[i] = _random.Value;
            order[i] = i;
        }
        Array.Sort(keys, order);
        var picked = new List<StatWrapper>(Math.Min(count, order.Length));
        for (var i = 0; i < order.Length && i < count; i++) picked.Add(possibleStats[order[i]]);
        return picked;
    }
}
