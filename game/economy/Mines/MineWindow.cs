using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Buildings;

/// <summary>
/// The window of the mine the hero stands at: its stock against its capacity with a fill bar, an upgrade row each for
/// income and capacity, a collect button and two buttons that sell an hour or a day of the mine's income. One window
/// serves every mine: each opening rebinds it, reusing its rows.
/// </summary>
public class MineWindow : MineUpgradesWindow<Mine>
{
    public const long Hour = 3600;
    public const long Day = 86400;

    [Authored] public Button? collect;
    [Authored] public Text? amount;
    [Authored] public Image? sliderImage;
    [Authored] public Image? icon;
    [Authored] public RewindButton? rewindByTimeHourButton;
    [Authored] public RewindButton? rewindByTimeDayButton;
    [Authored] public GameObject? x2Label;
    public bool isOpened;

    private Action? _collect;
    private Action? _rewind;
    private Action? _rewindDay;
    // What the amount text shows: it is written again only when one of them changed, so a steady frame builds no text.
    private float _shownStock = float.NaN;
    private float _shownCapacity = float.NaN;
    private bool _shownPack;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<MineWindow>.Set(this);
        Enabled = false;
        rewindByTimeHourButton?.Disable();
        rewindByTimeDayButton?.Disable();
    }

    public override void Open(Mine mine)
    {
        CleanView();
        data = mine;
        if (icon is not null) icon.sprite = mine.buildingData.icon;
        if (collect is not null)
        {
            _collect ??= CollectShown;
            collect.onClick.RemoveAllListeners();
            collect.onClick.AddListener(_collect);
        }
        ShowRows(mine.stats, mine.modifiers, Attack.Scripts.StatType.MineIncome, Attack.Scripts.StatType.MineCapacity);
        isOpened = true;
        Enabled = true;
        style?.SetVariable("name", mine.buildingData.name);
        _rewind ??= Rewind;
        _rewindDay ??= RewindDay;
        if (rewindByTimeHourButton is { } hour)
        {
            hour.Click -= _rewind;
            hour.Click += _rewind;
            hour.SetupData(mine, Hour);
            hour.Enable();
        }
        if (rewindByTimeDayButton is { } day)
        {
            day.Click -= _rewindDay;
            day.Click += _rewindDay;
            day.SetupData(mine, Day);
            day.Enable();
        }
        x2Label?.SetActive(mine.HasPack);
        _shownStock = float.NaN;
        WriteAmount();
        base.Open(mine);
    }

    public override void Close()
    {
        isOpened = false;
        // A closed window does no per-frame work: neither its own amount nor its buttons' checks.
        Enabled = false;
        if (rewindByTimeHourButton is { } hour)
        {
            if (_rewind is not null) hour.Click -= _rewind;
            hour.Disable();
        }
        if (rewindByTimeDayButton is { } day)
        {
            if (_rewindDay is not null) day.Click -= _rewindDay;
            day.Disable();
        }
        base.Close();
    }

    public override void RefreshView()
    {
        foreach (var row in views) row.RefreshView();
    }

    private void CollectShown()
    {
        if (data is { IsAlive: true } mine) mine.Collect();
        WriteAmount();
    }

    public void Rewind() => RewindBy(Hour);

    public void RewindDay() => RewindBy(Day);

    private void RewindBy(long seconds)
    {
        if (data is not { IsAlive: true } mine) return;
        mine.Rewind(seconds);
        RefreshButtons();
        WriteAmount();
    }

    public void RefreshButtons()
    {
        rewindByTimeHourButton?.Refresh();
        rewindByTimeDayButton?.Refresh();
    }

    protected override void Update()
    {
        if (isOpened) WriteAmount();
    }

    private void WriteAmount()
    {
        if (data is not { IsAlive: true } mine) return;
        var stock = mine.minedResources.Value;
        var capacity = mine.CapacityUpgrade.value;
        var pack = mine.HasPack;
        if (stock == _shownStock && capacity == _shownCapacity && pack == _shownPack) return;
        _shownStock = stock;
        _shownCapacity = capacity;
        _shownPack = pack;
        if (pack)
        {
            if (amount is not null) amount.text = stock.Format() + " / <sprite=\"Infinity\" index=0>";
            if (sliderImage is not null) sliderImage.fillAmount = 0f;
            return;
        }
        if (amount is not null) amount.text = stock.Format() + " / " + capacity.Format();
        if (sliderImage is not null) sliderImage.fillAmount = capacity > 0f ? Math.Clamp(stock / capacity, 0f, 1f) : 0f;
    }

    protected override void OnDestroy()
    {
        CleanView();
        if (ReferenceEquals(Service<MineWindow>.Get(), this)) Service<MineWindow>.Set(null);
    }
}
