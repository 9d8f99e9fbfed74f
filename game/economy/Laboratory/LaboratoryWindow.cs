/*
 * Shows the laboratory's bonuses as rows and sells their levels. RefreshView reads the elements of
 * the live LaboratoryBuilding, matches the number of rows to them and hands each row its element
 * through SetData. A click pays through the element's TryUpgrade, then raises Upgraded so that the
 * window rechecks the rows' buttons. Level and price live in the element; a row holds only a
 * reference to it.
 */
using System.Globalization;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Buildings;

/// <summary>One row of the laboratory: a bonus with its value, the next level's, its level and star price.</summary>
public class LaboratoryElementView : Behaviour
{
    [Authored] public Image? iconImage;
    [Authored] public Text? valueText;
    [Authored] public Text? levelText;
    [Authored] public Text? costText;
    [Authored] public Button? upgradeButton;
    [Authored] public StyleContext? style;
    [Authored] public StyleContext? styleContext;
    public LaboratoryElement? element;

    public event Action Upgraded = static () => { };

    private Action? _click;

    protected override void Awake()
    {
        _click ??= OnClick;
        // Emptied first, so that one click runs OnClick once and buys one level.
        upgradeButton?.onClick.RemoveAllListeners();
        upgradeButton?.onClick.AddListener(_click);
    }

    public void SetData(LaboratoryElement shown)
    {
        element = shown;
        // The icon comes from the registered hero's stats, else from the registered PlayerStats;
        // with neither, the sprite stays as it is.
        var looks = (Service<Hero.Player>.Get()?.playerStats ?? Service<Hero.PlayerStats>.Get())?.statsData.Get(shown.StatType);
        if (iconImage is not null && looks is not null) iconImage.sprite = looks.icon;
        if (valueText is not null)
            valueText.text = string.Format(CultureInfo.InvariantCulture, "+{0} <color=green>({1})</color>", shown.statModifier.value.Format(), shown.NextValue.Format());
        if (levelText is not null) levelText.text = shown.Level.ToString(CultureInfo.InvariantCulture);
        if (costText is not null) costText.text = shown.CostString;
        // styleContext wins when both are assigned.
        var s = styleContext ?? style;
        s?.SetVariable("name", shown.StatType.ToString());
        s?.ApplyStyle("Default");
        UpdateState();
    }

    /// <summary>The button works exactly while the wallet covers the price.</summary>
    public void UpdateState()
    {
        if (upgradeButton is not null) upgradeButton.interactable = element is not null && element.CanUpgrade();
    }

    public void OnClick()
    {
        // TryUpgrade can still refuse the payment after this check; the row then stays as drawn.
        if (element is null || !element.CanUpgrade()) return;
        if (!element.TryUpgrade()) return;
        // TryUpgrade has already set the next price, so the window's recheck judges this row by it
        // too; SetData then redraws its texts.
        Upgraded();
        SetData(element);
    }
}

/// <summary>The laboratory's window: one row per bonus, each row greyed once the stars no longer cover it.</summary>
public class LaboratoryWindow : AWindow
{
    [Authored] public LaboratoryElementView? elementTemplate;
    [Authored] public RectTransform? container;
    public readonly List<LaboratoryElementView> views = new();

    private Action? _upgraded;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<LaboratoryWindow>.Set(this);
    }

    protected override void OnDestroy()
    {
        // Cleared only while this window is the registered one, so a later registration survives.
        if (ReferenceEquals(Service<LaboratoryWindow>.Get(), this)) Service<LaboratoryWindow>.Set(null);
    }

    public override void Open()
    {
        base.Open();
        RefreshView();
    }

    public override void RefreshView()
    {
        if (Service<LaboratoryBuilding>.Get() is not { IsAlive: true } lab || elementTemplate is null) return;
        var elements = lab.elements;
        _upgraded ??= OnUpgraded;
        // Rows are reused: with 1 row and 4 elements, three are created; a reopening with 4
        // creates none, so each row holds the handler once.
        while (views.Count < elements.Count)
        {
            var row = Instantiate(elementTemplate, container?.Transform ?? Transform);
            row.GameObject.SetActive(true);
            row.Upgraded += _upgraded;
            views.Add(row);
        }
        // Surplus rows go from the end, which keeps views[i] paired with elements[i].
        while (views.Count > elements.Count)
        {
            var last = views[^1];
            last.Upgraded -= _upgraded;
            GameObject.Destroy(last.GameObject);
            views.RemoveAt(views.Count - 1);
        }
        for (var i = 0; i < elements.Count; i++) views[i].SetData(elements[i]);
    }

    /// <summary>The stars just spent may leave other rows unaffordable: all rows check again.</summary>
    public void OnUpgraded()
    {
        foreach (var v in views) v.UpdateState();
    }
}
