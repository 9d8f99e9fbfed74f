using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The campaign behind the start-stage window: the stage counter, the map and machine parts drawn for the current
/// stage (parts from a quota per period of three stages), the fuel with its daily refill and paid restores, and the
/// start of a stage, which takes one fuel.
/// </summary>
public sealed class StageCampaign(SavableInt counter)
{
    public const long RefreshSeconds = 86400;
    /// <summary>The fuel of the very first refill, before any day has passed.</summary>
    public const int FirstFuel = 25;
    public const string RestoreReason = "FuelRestore";
    /// <summary>Stage 0 is drawn again until it issues a part; this many draws at most.</summary>
    public const int FirstStageDraws = 64;

    public readonly SavableInt currentLevel = counter;
    public readonly SavableInt lastPreparedLevel = new("WM_LAST_PREPARED_LEVEL", 0);
    public readonly SavableString currentMap = new("WM_CURRENT_MAP");
    public readonly SavableInt rewardsIssuedPerDay = new("WM_RIPD", 0);
    public readonly SavableString rewardsForCurrentStage = new("WM_RFCS");
    public readonly SavableInt currentFuel = new("WM_CURRENT_FUEL", 0);
    public readonly SavableLong refreshTimer = new("WM_FUEL_RTIMER", 0);
    public readonly SavableInt fuelRestoresCount = new("WM_FUEL_RESTORES_COUNT", 0);

    /// <summary>On opening: the stage drawn when the counter moved on, stage 0 until it issued a part, and a map a save names that the configuration lacks drawn afresh.</summary>
    public void BringUpToDate(WMLevelsConfig levels, WMGarage? garage)
    {
        var n = currentLevel.Value;
        if (n != 0)
        {
            if (lastPreparedLevel.Value < n) OnLevelChanged(n, levels, garage);
        }
        else
            for (var i = 0; i < FirstStageDraws && (i == 0 || rewardsIssuedPerDay.Value == 0); i++) OnLevelChanged(0, levels, garage);
        // The key is cloud-synced text: an old or foreign save may name a map this configuration has not got.
        if (currentMap.Value is not { } key || !levels.mapsData.ContainsKey(key)) currentMap.Value = levels.GetMap(n, false)?.Key;
    }

    /// <summary>Draws the map and the parts of stage <paramref name="s"/>.</summary>
    public void OnLevelChanged(int s, WMLevelsConfig levels, WMGarage? garage)
    {
        var per = WMBalance.PlaysPerDay();
        if (s % per == 0) rewardsIssuedPerDay.Value = 0;
        currentMap.Value = levels.GetMap(s, false)?.Key;
        var quota = (int)MathF.Round(Dornak.Features.Bot.Scripts.IncomeHelper.gameScale * WMBalance.GetPerDayRewards(s / per + 1), MidpointRounding.ToEven)
                    - rewardsIssuedPerDay.Value;
        var random = Engine.Current.Random;
        // A quota below 0 (the income scale fell within a period) issues nothing.
        var h = quota < 0 ? 0 : (s + 1) % per != 0 ? random.Range(0, quota + 1) : quota;
        var drawn = DrawParts(garage, h, random);
        rewardsForCurrentStage.Value = JsonConvert.SerializeObject(drawn);
        rewardsIssuedPerDay.Value += h;
        lastPreparedLevel.Value = s;
    }

    /// <summary>
    /// <paramref name="h"/> draws of one part each: the machine types in order, the items of a type by level, the
    /// rarities in order; the c-th draw picks among the c lowest candidates of the first type and rarity that has any.
    /// </summary>
    public static WMStageRewards DrawParts(WMGarage? garage, int h, IRandomSource random)
    {
        var result = new WMStageRewards();
        if (garage is null) return result;
        var given = new Dictionary<WMItem, int>();
        var order = new List<WMItem>();
        var candidates = new List<WMItem>();
        for (var c = 1; c <= h; c++)
        {
            WMItem? pick = null;
            foreach (var type in Enum.GetValues<WarMachineType>())
            {
                if (!garage.allItems.TryGetValue(type, out var items)) continue;
                var byLevel = items.OrderBy(i => i.level.Value).ToList();
                foreach (var rarity in Enum.GetValues<Rarity>())
                {
                    candidates.Clear();
                    foreach (var item in byLevel)
                        if (item.rarity == rarity && given.GetValueOrDefault(item) < item.maxLevel - item.level.Value) candidates.Add(item);
                    if (candidates.Count == 0) continue;
                    pick = candidates[random.Range(0, Math.Min(c, candidates.Count))];
                    break;
                }
                if (pick is not null) break;
            }
            if (pick is null) continue;
            if (!given.ContainsKey(pick)) order.Add(pick);
            given[pick] = given.GetValueOrDefault(pick) + 1;
        }
        foreach (var item in order) result.list.Add(new WMItemPartsReward(item, given[item]));
        return result;
    }

    /// <summary>The parts drawn for the current stage; none when the stored text is missing or unreadable.</summary>
    public WMStageRewards DrawnParts()
    {
        try
        {
            return rewardsForCurrentStage.Value is { } text ? JsonConvert.DeserializeObject<WMStageRewards>(text) ?? new() : new();
        }
        catch (JsonException)
        {
            return new();
        }
    }

    /// <summary>Once a UTC day: the fuel rises to <paramref name="maxFuel"/> (25 the first time), never lowered; the restores start over.</summary>
    public bool Refill(long now, int maxFuel)
    {
        if (!LongExtension.NeedRefreshAt(refreshTimer.Value, RefreshSeconds, now)) return false;
        currentFuel.Value = Math.Max(currentFuel.Value, refreshTimer.Value == 0 ? FirstFuel : maxFuel);
        fuelRestoresCount.Value = 0;
        refreshTimer.Value = now;
        return true;
    }

    /// <summary>Seconds from <paramref name="now"/> to the next UTC day boundary after the last refill.</summary>
    public long SecondsToRefill(long now) => Math.Max(0L, (refreshTimer.Value / RefreshSeconds + 1) * RefreshSeconds - now);

    public Cost RestoreCost => WMBalance.GetFuelRestoreCost(fuelRestoresCount.Value);

    /// <summary>A paid restore to <paramref name="maxFuel"/>: nothing happens when the wallet does not cover it.</summary>
    public bool BuyRestore(ResourcesData? wallet, int maxFuel)
    {
        if (wallet is null) return false;
        var cost = RestoreCost;
        if (!wallet.TrySub(cost, RestoreReason).Paid) return false;
        fuelRestoresCount.Value++;
        currentFuel.Value = maxFuel;
        return true;
    }

    public bool CanStart => currentFuel.Value > 0;

    /// <summary>Plays the current stage on its map, for one fuel; with no fuel, or a map that cannot be played, nothing is spent.</summary>
    public bool Start(LevelsMap? registry, WMLevelsConfig levels)
    {
        if (!CanStart || registry is null || currentMap.Value is not { } key || !levels.mapsData.ContainsKey(key)) return false;
        if (!registry.PrepareLevel(levels.GetMap(key, false), currentLevel, false)) return false;
        currentFuel.Value--;
        StageAnalytics.Report(StageAnalytics.LevelStarted, currentLevel.Value);
        return true;
    }

    /// <summary>What the current stage is shown to bring: its map's estimate and the stage chest.</summary>
    public Cost PredictedReward(LevelsMap? registry)
    {
        var n = currentLevel.Value;
        var chest = WMBalance.GetChestRewards(n);
        var c = currentMap.Value is { } key ? registry?.GetController(key) : null;
        return c is null ? chest : c.GetLevelRewardPredict(n) + chest;
    }
}
