using Dornak.Features.Attack.Scripts;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Buildings;

/// <summary>
/// The stat-mine site's window: four tabs, one per mine, each showing the mine's stock against its capacity with a
/// fill bar, its income and capacity rows and a collect button. A tab switch rebinds the same two rows.
/// </summary>
public class StatsMineWindow : MineUpgradesWindow<StatsMine>, IProcessable
{
    [Authored] public Button? btnOpenAttack;
    [Authored] public Button? btnOpenHealth;
    [Authored] public Button? btnOpenRegen;
    [Authored] public Button? btnOpenDefence;
    [Authored] public Button? collect;
    [Authored] public Image? statIcon;
    [Authored] public Image? statIconBg;
    [Authored] public Text? amount;
    [Authored] public Image? sliderImage;
    public bool isOpened;

    private Action? _collect;
    private float _shownStock = float.NaN;
    private float _shownCapacity = float.NaN;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<StatsMineWindow>.Set(this);
        // Bound here: the window stays switched off until opened, so it has no first frame of its own to bind in.
        Bind(btnOpenAttack, OpenAttack);
        Bind(btnOpenHealth, OpenHealth);
        Bind(btnOpenRegen, OpenRegen);
        Bind(btnOpenDefence, OpenDefence);
        Enabled = false;
    }

    private static void Bind(Button? b, Action a)
    {
        if (b is null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(a);
    }

    public override void Open()
    {
        base.Open();
        OpenAttack();
    }

    public void OpenAttack() => Tab(btnOpenAttack, ResourceType.MineAttack);
    public void OpenHealth() => Tab(btnOpenHealth, ResourceType.MineHealth);
    public void OpenRegen() => Tab(btnOpenRegen, ResourceType.MineRegen);
    public void OpenDefence() => Tab(btnOpenDefence, ResourceType.MineDefence);

    private void Tab(Button? own, ResourceType type)
    {
        foreach (var b in (ReadOnlySpan<Button?>)[btnOpenAttack, btnOpenHealth, btnOpenRegen, btnOpenDefence])
            if (b is not null) b.interactable = !ReferenceEquals(b, own);
        SetMine(type);
    }

    /// <summary>Shows the site's mine of <paramref name="type"/>; nothing changes when the site has none.</summary>
    public void SetMine(ResourceType type)
    {
        if (Service<StatsMineBuilding>.Get() is not { IsAlive: true } site || !site.mines.TryGetValue(type, out var mine) || !mine.IsAlive) return;
        CleanView();
        data = mine;
        ShowRows(mine.stats, mine.modifiers, mine.incomeType, mine.capacityType);
        isOpened = true;
        Enabled = true;
        style?.SetVariable("name", "Stat_" + mine.mainStatType);
        if (statIcon is not null && !string.IsNullOrEmpty(mine.statIcon)) statIcon.sprite = mine.statIcon;
        if (statIconBg is not null && (Service<Hero.Player>.Get()?.playerStats ?? Service<Hero.PlayerStats>.Get())?.statsData.Get(mine.mainStatType) is { } look) statIconBg.color = look.color;
        if (collect is not null)
        {
            _collect ??= CollectShown;
            collect.onClick.RemoveAllListeners();
            collect.onClick.AddListener(_collect);
        }
        style?.ApplyStyle("Default");
        _shownStock = float.NaN;
        Process(0f);
    }

    public override void RefreshView()
    {
        foreach (var row in views) row.RefreshView();
    }

    private void CollectShown()
    {
        if (data is { IsAlive: true } mine) mine.Collect();
        Process(0f);
    }

    public override void Close()
    {
        isOpened = false;
        // A closed window does no per-frame work.
        Enabled = false;
        base.Close();
    }

    protected override void Update() => Process(Time.DeltaTime);

    /// <summary>The stock against the capacity, written only when either changed; an empty bar while the capacity is 0.</summary>
    public void Process(float deltaTime)
    {
        if (!isOpened || data is not { IsAlive: true } mine) return;
        var stock = mine.minedResources.Value;
        var capacity = mine.CapacityUpgrade.value;
        if (stock == _shownStock && capacity == _shownCapacity) return;
        _shownStock = stock;
        _shownCapacity = capacity;
        if (amount is not null) amount.text = stock.Format() + " / " + capacity.Format();
        if (sliderImage is not null) sliderImage.fillAmount = capacity > 0f ? Math.Clamp(stock / capacity, 0f, 1f) : 0f;
    }

    protected override void OnDestroy()
    {
        CleanView();
        if (ReferenceEquals(Service<StatsMineWindow>.Get(), this)) Service<StatsMineWindow>.Set(null);
    }
}
