using Dornak.Features.Expeditions;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// A persisted, self-refreshing chance of a kind of drop: every drop given in the current period makes
/// the next one rarer, and the count starts again when the period grid (counted from 1970) turns over.
/// </summary>
public sealed class DropRandomStream
{
    public const string EnergyStream = "DropStreamExpeditionEnergy";
    public const string YellowBullets = "Yellow Bullets";
    public const long Day = 86400;

    public readonly string name;
    public readonly Rarity rarity;
    /// <summary>Enemy health at and above which a kill counts fully.</summary>
    public readonly float baseLineHp;
    /// <summary>Expected kills per drop, given the drops already made in this period.</summary>
    public readonly Func<int, float> getCountMob;
    /// <summary>The weight of a kill of a weaker enemy, given its health as a fraction of <see cref="baseLineHp"/>.</summary>
    public readonly Func<float, float> projectionProbability;
    public readonly SavableInt countDropped;
    public readonly SavableLong lastRefresh;
    /// <summary>The period in seconds.</summary>
    public readonly long coolDown;

    public DropRandomStream(string name, long coolDown, Func<int, float> getCountMob, Func<float, float> projectionProbability, float baseLineHp, Rarity rarity)
    {
        this.name = name;
        this.coolDown = coolDown;
        this.getCountMob = getCountMob;
        this.projectionProbability = projectionProbability;
        this.baseLineHp = baseLineHp;
        this.rarity = rarity;
        countDropped = new SavableInt("DropRandomStream_" + name, 0);
        lastRefresh = new SavableLong("DropStreamLastRefresh_" + name, 0);
    }

    /// <summary>The streams every player has, in the order a kill tests them.</summary>
    public static List<DropRandomStream> CreateStreams() => new()
    {
        new("Stream1", Day, n => MathF.Pow(10f * n, 0.7f) + 20f, x => x, 200, Rarity.Common),
        new("Stream2", Day, n => 80f * n + 50f, x => MathF.Pow(x, 1.5f), 600, Rarity.Uncommon),
        new("Stream3", 2 * Day, n => 400f * n + 300f, x => x * x, 2000, Rarity.Rare),
        new("Stream4", 3 * Day, n => 2000f * n + 2000f, x => x * x, 10000, Rarity.Epic),
        new(EnergyStream, Day, n => n, x => x, 1, Rarity.Common),
    };

    /// <summary>The merge-essence stream of the paid-merge players.</summary>
    public static DropRandomStream CreateYellowBullets() =>
        new(YellowBullets, Day, n => n <= 40 ? n + 15f : 1_000_000f, _ => 0f, 200, Rarity.Common);

    /// <summary>Starts a new period when the grid has turned since the last one.</summary>
    private void RefreshIfDue()
    {
        var now = FloatExtension.UtcNowSeconds();
        if (coolDown <= 0 || now / coolDown <= lastRefresh.Value / coolDown) return;
        lastRefresh.Value = now;
        Refresh();
    }

    /// <summary>A new period: no drops yet; the energy stream also refills the energy pools.</summary>
    public void Refresh()
    {
        countDropped.Value = 0;
        if (name == EnergyStream) Service<CoreEnergyManager>.Get()?.RefreshPoolsSizes();
    }

    /// <summary>The chance that a kill of an enemy with <paramref name="enemyHP"/> drops now.</summary>
    public float Chance(float enemyHP, float dropCoef)
    {
        var k = getCountMob(countDropped.Value);
        // A count of no kills per drop gives no usable chance: such a stream never drops by kill.
        if (!(k > 0f)) return 0f;
        var w = enemyHP >= baseLineHp ? 1f : projectionProbability(enemyHP / baseLineHp);
        return dropCoef / k * w;
    }

    /// <summary>Whether this kill drops; a drop counts for the period.</summary>
    public bool TestDropOnKill(float enemyHP, float dropCoef) => TestDropOnKill(enemyHP, dropCoef, Engine.Current.Random);

    public bool TestDropOnKill(float enemyHP, float dropCoef, IRandomSource random)
    {
        RefreshIfDue();
        var chance = Chance(enemyHP, dropCoef);
        if (!(random.Value < chance)) return false;
        countDropped.Value = countDropped.Value + 1;
        return true;
    }

    /// <summary>Whether this kill gives expedition energy now.</summary>
    public bool ExpeditionEnergyDrop() => ExpeditionEnergyDrop(Engine.Current.Random);

    public bool ExpeditionEnergyDrop(IRandomSource random)
    {
        RefreshIfDue();
        var energy = Service<CoreEnergyManager>.Get();
        if (energy is null || !energy.IsAlive || !energy.IsUnlocked) return false;
        var main = energy.mainEnergyDailyPool.Value;
        if (main <= 0f && energy.additionalEnergyDailyPool.Value <= 0f) return false;
        var t = energy.GetTimeFromLastSuccess();
        if (main > 0f)
        {
            if (t < 5) return false;
            return random.Range(MathF.Min(t, 80f) + 20f, 100f) >= 95f;
        }
        return random.Range(MathF.Min(t, 1200f) / 1200f, 100f) >= 95f;
    }
}
