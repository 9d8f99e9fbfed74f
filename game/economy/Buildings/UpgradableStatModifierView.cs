using System.Globalization;
using System.Text;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Buildings;

/// <summary>
/// The upgrade row of every upgrade list (training base, mines, stat mines, ship, the garage). A press buys the
/// row's upgrade, then each relative upgrade at its own price, and reports it. Only training rows (the one-upgrade
/// <see cref="Init(UpgradableStatModifier)"/>) raise <see cref="Upgraded"/>, so its listeners count training alone.
/// </summary>
public class UpgradableStatModifierView : AUpgradeView<UpgradableStatModifier>, IPoolable
{
    public const string InfinityDescription = "<size=60><sprite=\"Infinity\" index=0></size>";

    /// <summary>Raised after a press on a training row.</summary>
    public static event Action Upgraded = static () => { };

    [Authored] public GameObject? lockedPanel;
    [Authored] public Text? nextAmount;
    [Authored] public Text? currentAmount;
    public Player? player;
    public Stat? stat;
    public bool infinity;

    private enum Kind { Relatives, Training, WarMachines }

    private Kind _kind;
    private Action? _refresh;
    private Action? _press;
    private UpgradableStatModifier? _bound;
    // One map pair per row, filled at each press: the report is built without new maps.
    private readonly Dictionary<string, object?> _report = new(1);
    private readonly Dictionary<string, object?> _reportInner = new(1);

    /// <summary>A mine, stat-mine or ship row: the upgrade and the ones bought with it.</summary>
    public void Init(Stat shownStat, UpgradableStatModifier upgrade, List<UpgradableStatModifier>? relatives)
    {
        player = Service<Player>.Get();
        stat = shownStat;
        Bind(upgrade, Kind.Relatives);
        upgrade.relativeModifiers = relatives ?? upgrade.relativeModifiers;
        infinity = upgrade.infinity.Value;
        SetNames();
        if (icon is not null && StatsData()?.Get(upgrade.statType) is { } display) icon.sprite = display.icon;
        SetCost();
        FinishInit();
    }

    /// <summary>A training row (training base, ad-coin training): its presses raise <see cref="Upgraded"/>.</summary>
    public override void Init(UpgradableStatModifier upgrade)
    {
        player = Service<Player>.Get();
        stat = player is { IsAlive: true } hero && hero.Stats.TryGetValue(upgrade.statType, out var s) ? s : null;
        Bind(upgrade, Kind.Training);
        infinity = upgrade.infinity.Value;
        Decorate(StatsData()?.Get(upgrade.statType));
        SetCost();
        FinishInit();
    }

    /// <summary>A garage row: reported as "WarMachines", raises nothing; default or war-machine stat looks.</summary>
    public void InitWarMachines(UpgradableStatModifier upgrade, bool isDefaultData)
    {
        player = Service<Player>.Get();
        stat = player is { IsAlive: true } hero && hero.Stats.TryGetValue(upgrade.statType, out var s) ? s : null;
        Bind(upgrade, Kind.WarMachines);
        infinity = upgrade.infinity.Value;
        var looks = isDefaultData ? StatsData() : WarMachineStatsData();
        Decorate(looks?.Get(upgrade.statType));
        SetCost();
        FinishInit();
    }

    /// <summary>The stat looks of war machines; the garage sets them. Without them the row keeps its template's looks.</summary>
    public static StatsData? WarMachineStats { get; set; }

    private StatsData? StatsData() => player is { IsAlive: true } hero ? hero.PlayerStats.statsData : null;

    private static StatsData? WarMachineStatsData() => WarMachineStats;

    private void Bind(UpgradableStatModifier upgrade, Kind kind)
    {
        _refresh ??= RefreshView;
        _press ??= Press;
        if (_bound is not null) _bound.OnUpgrade -= _refresh;
        _bound = null;
        _kind = kind;
        data = upgrade;
        if (upgradeButton is not null)
        {
            upgradeButton.onClick.RemoveAllListeners();
            upgradeButton.onClick.AddListener(_press);
        }
    }

    private void Decorate(StatData? display)
    {
        if (iconBackground is not null && display is not null) iconBackground.color = display.color;
        SetNames();
        ApplyDefault();
        if (icon is not null && display is not null) icon.sprite = display.icon;
    }

    private void SetNames()
    {
        if (data is null) return;
        SetVariable("name", NameKey(data.statType));
        if (data.lockByModifier is { } lockBy && data.IsLocked) SetVariable("level_modifier", lockBy.level.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// The row's name as the localized text looks it up: the stat's table key where the table has one, else the stat's
    /// own name (a stat added without its row still reads as something).
    /// </summary>
    public static string NameKey(StatType type)
    {
        var key = StatView.NameKey(type);
        return LocalizeTextStyle.DataTable is { } table && LocalizeTextStyle.TryFind(table, key, out _) ? key : type.ToString();
    }

    private void SetCost()
    {
        if (costView is null || data?.cost is not { } price) return;
        var wallet = Wallet();
        costView.text = wallet is not null ? price.ToColoredCost(wallet, true, false) : price.ToStringCost(false);
    }

    private void FinishInit()
    {
        RefreshView();
        _bound = data;
        if (_bound is not null) _bound.OnUpgrade += _refresh;
        ApplyDefault();
    }

    public override void RefreshView()
    {
        if (data is not { } up) return;
        var max = up.IsMaxLevel();
        var next = max ? "MAX" : NextValueText(up);
        if (nextAmount is not null && !IsStatMineType(up.statType)) nextAmount.text = next;
        if (costView is not null)
        {
            if (max) costView.text = "";
            else SetCost();
        }
        if (lockedPanel is not null)
        {
            var locked = up.IsLocked;
            if (lockedPanel.ActiveSelf != locked) lockedPanel.SetActive(locked);
            if (locked && up.lockByModifier is { } lockBy) SetVariable("level_modifier", lockBy.level.ToString(CultureInfo.CurrentCulture));
        }
        SetVariable("level", up.GetLevelInfo());
        SetVariable("button", max ? "Max" : "Upgrade");
        if (!IsStatMineType(up.statType))
            SetVariable("description", Description(up, infinity, next));
        else
        {
            if (currentAmount is not null) currentAmount.text = CurrentAmountText(up);
            if (nextAmount is not null) nextAmount.text = NextAmountText(up);
        }
        ApplyDefault();
        if (Wallet() is { } wallet) UpdateButtonState(wallet);
    }

    /// <summary>The upgrade's value at the next level as shown: compact number, a space and the suffix.</summary>
    public static string NextValueText(UpgradableStatModifier up) =>
        (up.GetNextLevelValue(up.level.Value) + up.defaultViewValue).Format() + " " + up.suffix;

    /// <summary>"current suffix > next" with the next in green, or the infinity mark.</summary>
    public static string Description(UpgradableStatModifier up, bool infinity, string next) => infinity
        ? InfinityDescription
        : string.Format(CultureInfo.CurrentCulture, "{0} {1} > <color=green>{2}</color>",
            (up.value + up.defaultViewValue).ToString(CultureInfo.CurrentCulture), up.suffix, next);

    public static string CurrentAmountText(UpgradableStatModifier up) =>
        string.Format(CultureInfo.CurrentCulture, "{0} {1}", MakeShort(up.value + up.defaultViewValue), up.suffix);

    public static string NextAmountText(UpgradableStatModifier up) => "<color=green>" + (up.IsMaxLevel()
        ? "MAX"
        : string.Format(CultureInfo.CurrentCulture, "{0} {1}", MakeShort(up.GetNextLevelValue(up.level.Value) + up.defaultViewValue), up.suffix)) + "</color>";

    /// <summary>The income and capacity types of the stat mines: their rows show current and next amounts.</summary>
    public static bool IsStatMineType(StatType type) => type is >= StatType.AttackMineIncome and <= StatType.DefenceMineCapacity;

    /// <summary>
    /// The value's text in the device culture cut after three counted characters; zeros and the comma do not count.
    /// So 1.23456 gives "1.2" and 0.0123456 gives "0.012" (en-US); on a comma-decimal device 1.23456 gives "1,23",
    /// since its separator is the comma. The culture is the one every other number text of the row uses.
    /// </summary>
    public static string MakeShort(float value)
    {
        var text = value.ToString(CultureInfo.CurrentCulture);
        var sb = new StringBuilder(text.Length);
        var counted = 0;
        foreach (var c in text)
        {
            if (counted >= 3) break;
            sb.Append(c);
            if (c != ',' && c != '0') counted++;
        }
        return sb.ToString();
    }

    private void Press()
    {
        var wallet = Wallet();
        if (data is null || wallet is null) return;
        data.TryUpgrade(wallet);
        if (_kind == Kind.Relatives && data.relativeModifiers is { } relatives)
            foreach (var r in relatives) r.TryUpgrade(wallet);
        _reportInner.Clear();
        _reportInner[data.statType.ToString()] = data.level.Value;
        _report.Clear();
        _report["UpgradeStat"] = _reportInner;
        VardelosAnalytics.Report(_kind == Kind.WarMachines ? "WarMachines" : "PlayerBehaviour", _report);
        if (_kind == Kind.Training) Upgraded?.Invoke();
    }

    private void SetVariable(string name, string value)
    {
        if (styleContext is not null && styleContext.HasVariable(name)) styleContext.SetVariable(name, value);
    }

    private void ApplyDefault()
    {
        styleContext?.ApplyStyle("Default");
    }

    private ResourcesData? Wallet() => ResourcesData.Of(player ??= Service<Player>.Get()) ?? ResourcesData.Current;

    public void OnGet() => GameObject.SetActive(true);

    public void OnReclaim()
    {
        Unbind();
        GameObject.SetActive(false);
    }

    protected override void OnDisable() => Unbind();

    // A row hidden with its window and shown again follows its upgrade again, and shows where it stands now.
    protected override void OnEnable()
    {
        if (_bound is not null || data is null || _refresh is null) return;
        _bound = data;
        _bound.OnUpgrade += _refresh;
        RefreshView();
    }

    private void Unbind()
    {
        if (_bound is not null && _refresh is not null) _bound.OnUpgrade -= _refresh;
        _bound = null;
    }

    protected override void OnDestroy() => Unbind();
}
