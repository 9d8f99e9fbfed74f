using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>One of the six reaper items the smith keeps: its level is the rarity of what the wheel gives.</summary>
public sealed class ReaperSmithItem
{
    public const string KeyPrefix = "Expeditions_ReaperSmithItem";

    private readonly ItemConfigType type;
    public readonly SavableInt level;
    private Cost cost;

    public ReaperSmithItem(ItemConfigType type)
    {
        this.type = type;
        level = new SavableInt(KeyPrefix + type + "_Level", 0);
        cost = ReaperBalance.GetSmithItemUpgradeCost(type, level.Value);
    }

    public ItemConfigType Type => type;
    public Cost Cost => cost;
    public Rarity Rarity => (Rarity)Math.Clamp(level.Value, 0, (int)Rarity.Legendary);
    public bool IsLegendary => Rarity == Rarity.Legendary;

    /// <summary>One level up, never past Legendary; the price follows the new level.</summary>
    public void Upgrade()
    {
        if (IsLegendary) return;
        level.Value = level.Value + 1;
        cost = ReaperBalance.GetSmithItemUpgradeCost(type, level.Value);
    }
}

/// <summary>What a press of the wheel decided: the sector, the turn the wheel makes to show it, and the item given.</summary>
public readonly record struct ReaperSpin(int Sector, float Turn, float FinalAngle, EquipableItem Item);

/// <summary>Why a press of the wheel gave nothing.</summary>
public enum ReaperSpinRefusal
{
    None,
    /// <summary>The free spin and all three extra spins of the day are taken.</summary>
    NoSpinsLeft,
    /// <summary>The next extra spin's price cannot be paid now.</summary>
    CannotPay,
    /// <summary>There is no inventory to take the item: nothing is charged.</summary>
    NoInventory,
}

/// <summary>
/// The reaper smith's rules: the six item levels and their upgrades for gold expedition coins, the daily free spin
/// that returns at 00:00 UTC, and up to three extra spins a day for crystals. A spin is decided, paid and its item
/// put in the inventory at the press; the wheel only shows the result, so nothing is lost when the window closes
/// or the game quits while it turns.
/// </summary>
public sealed class ReaperSmithState
{
    public const string LastRefreshKey = "ReaperSmith_LastRefresh";
    public const string IsSpinnedKey = "ReaperSmith_IsSpinned";
    public const string ExtraSpinsKey = "Expeditions_rsw_esm";
    public const int SectorsAmount = 6;
    public const float SectorAngle = 360f / SectorsAmount;

    /// <summary>The first, second and third extra spin of a day.</summary>
    public static readonly Cost[] ExtraSpinsCost =
    [
        new(ResourceType.Crystal, 100), new(ResourceType.Crystal, 200), new(ResourceType.Crystal, 300),
    ];

    public long refreshFrequency = 86400;
    public readonly SavableLong lastRefresh = new(LastRefreshKey, 0);
    public readonly SavableBool isSpinned = new(IsSpinnedKey, false);
    public readonly SavableInt extraSpinsMade = new(ExtraSpinsKey, 0);
    private readonly List<ReaperSmithItem> items = new(SectorsAmount);

    /// <summary>Raised after the daily refresh gave the free spin back.</summary>
    public event Action RefreshedEvent = static () => { };
    /// <summary>Raised when the free spin was taken (the marker goes).</summary>
    public event Action FreeSpinTaken = static () => { };

    public ReaperSmithState()
    {
        for (var t = 0; t < SectorsAmount; t++) items.Add(new ReaperSmithItem((ItemConfigType)t));
    }

    public IReadOnlyList<ReaperSmithItem> Items => items;

    public ReaperSmithItem? GetItem(ItemConfigType type) => (int)type >= 0 && (int)type < items.Count ? items[(int)type] : null;

    public bool IsSpinned => isSpinned.Value;

    /// <summary>The spins bought today; a stored count above three (an old save) counts as three.</summary>
    public int ExtraSpinsMade => Math.Clamp(extraSpinsMade.Value, 0, ExtraSpinsCost.Length);

    /// <summary>The price of the next spin: none while the free one is there or when no extra spin is left.</summary>
    public Cost? NextExtraCost => IsSpinned && ExtraSpinsMade < ExtraSpinsCost.Length ? ExtraSpinsCost[ExtraSpinsMade] : null;

    public bool HasSpinLeft => !IsSpinned || ExtraSpinsMade < ExtraSpinsCost.Length;

    public bool CanSpin(ResourcesData? wallet) =>
        !IsSpinned || (NextExtraCost is { } price && wallet is not null && wallet >= price);

    /// <summary>Gives the free spin back when a 00:00 UTC lies between the last refresh and now (at once on a first start).</summary>
    public bool RefreshIfDue(long now)
    {
        if (lastRefresh.Value != 0 && !LongExtension.NeedRefreshAt(lastRefresh.Value, refreshFrequency, now)) return false;
        lastRefresh.Value = now;
        isSpinned.Value = false;
        extraSpinsMade.Value = 0;
        RefreshedEvent();
        return true;
    }

    /// <summary>Whole minutes to the next refresh (00:00 UTC), the minute in progress counted; 0 when it is due.</summary>
    public int MinutesToRefreshAt(long now)
    {
        if (refreshFrequency <= 0) return 0;
        var seconds = refreshFrequency * (lastRefresh.Value / refreshFrequency + 1) - now;
        return seconds <= 0 ? 0 : (int)Math.Min(int.MaxValue, (seconds + 59) / 60);
    }

    /// <summary>The time to the next 00:00 UTC, "05H 12m".</summary>
    public string RefreshStringAt(long now) => KorvelGames.Expeditions.Utils.TimeUtils.HoursMinutesString(MinutesToRefreshAt(now));

    /// <summary>The sector an angle of the wheel shows: 60 degrees each, counted from 0.</summary>
    public static int GetIndex(float angle)
    {
        var a = angle % 360f;
        if (a < 0) a += 360f;
        var i = (int)MathF.Floor(a / SectorAngle);
        return Math.Clamp(i, 0, SectorsAmount - 1);
    }

    /// <summary>An angle wrapped into [0, 360).</summary>
    public static float Wrap(float angle)
    {
        var a = angle - MathF.Floor(angle / 360f) * 360f;
        return a >= 360f || a < 0 ? 0f : a;
    }

    /// <summary>
    /// The press of the wheel: checks the price again now, pays it, takes the free spin or counts the extra one, draws
    /// the sector from the wheel's turn, and adds the new reaper item to the inventory (which saves it) before anything
    /// is shown. Refused presses change nothing.
    /// </summary>
    public ReaperSpinRefusal TrySpin(ResourcesData? wallet, Inventory? inventory, IRandomSource random, float currentAngle,
        float spinDuration, out ReaperSpin spin)
    {
        spin = default;
        if (!HasSpinLeft) return ReaperSpinRefusal.NoSpinsLeft;
        if (inventory is null) return ReaperSpinRefusal.NoInventory;
        if (IsSpinned)
        {
            var made = ExtraSpinsMade;
            if (wallet is null || !wallet.TrySub(ExtraSpinsCost[made], "Spin Reaper Smith Wheel").Paid) return ReaperSpinRefusal.CannotPay;
            VardelosAnalytics.Report("Expeditions", "Extra Smith Spin", made.ToString(CultureInfo.InvariantCulture));
            extraSpinsMade.Value = made + 1;
        }
        else
        {
            isSpinned.Value = true;
            FreeSpinTaken();
        }
        var turn = random.Range(720f * spinDuration - 180f, 720f * spinDuration + 180f);
        var final = Wrap(currentAngle - turn);
        var sector = GetIndex(final);
        var source = items[sector];
        var item = new EquipableItem
        {
            itemClassType = ItemClassType.Reaper, rarity = source.Rarity, level = 1,
            configType = source.Type, itemType = (ItemType)(int)source.Type,
        };
        inventory.Add(item, inventory.eItems);
        spin = new ReaperSpin(sector, turn, final, item);
        return ReaperSpinRefusal.None;
    }

    /// <summary>Pays the item's price and raises its level; false when the type has no item, it is Legendary or unpaid.</summary>
    public bool UpgradeItem(ItemConfigType type, ResourcesData? wallet)
    {
        if (GetItem(type) is not { IsLegendary: false } item || wallet is null) return false;
        if (!wallet.TrySub(item.Cost, "ReaperSmithUpgrade|" + type).Paid) return false;
        item.Upgrade();
        VardelosAnalytics.Report("Expeditions", new Dictionary<string, object?> { ["SmithUpgrade"] = type + "|" + item.Rarity });
        return true;
    }
}
