/*
 * Shows the smith's upgrade offers as a set of panels keyed by item type and carries button
 * presses outward. Setup matches the panels to a list of offers, while UpdatePanel and RemovePanel
 * follow a change to a single item. A press travels from the panel's button through the panel's
 * event to the tab's event; nothing here takes payment or raises a level. The subscriber does that
 * and then calls back with the new data or a removal.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Locations;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

public readonly record struct ReaperSmithUpgradePanelData(ItemConfigType Type, string Icon, Color CurrentColor, Color NextColor, Cost Cost);

/// <summary>One reaper item's upgrade: its icon on the colours of this rarity and the next, the price and the button.</summary>
public class ReaperSmithUpgradePanel : Behaviour
{
    [Authored] public Image? leftIconImage;
    [Authored] public Image? rightIconImage;
    [Authored] public Image? leftBackImage;
    [Authored] public Image? rightBackImage;
    [Authored] public Text? costText;
    [Authored] public Button? upgradeButton;

    public ItemConfigType type;
    /// <summary>
    /// Null until the first SetData, which keeps CanPay false, so a panel without data raises no
    /// upgrade.
    /// </summary>
    public Cost? cost;

    public event Action<ItemConfigType> UpgradingEvent = static _ => { };

    protected override void Awake() => upgradeButton?.onClick.AddListener(OnPressed);

    public void SetData(ReaperSmithUpgradePanelData data)
    {
        type = data.Type;
        cost = data.Cost;
        if (leftIconImage is not null) leftIconImage.sprite = data.Icon;
        if (rightIconImage is not null) rightIconImage.sprite = data.Icon;
        if (leftBackImage is not null) leftBackImage.color = data.CurrentColor;
        if (rightBackImage is not null) rightBackImage.color = data.NextColor;
        if (costText is not null) costText.text = data.Cost.ToString();
        Refresh();
    }

    public bool CanPay => cost is { } c && c.IsCanWaste();

    /// <summary>
    /// Needed whenever coins may have changed, even if this panel's own price did not: the button's
    /// state is only as fresh as the last call.
    /// </summary>
    public void Refresh()
    {
        if (upgradeButton is not null) upgradeButton.interactable = CanPay;
    }

    private void OnPressed()
    {
        // Asks again at the press, because the button's state dates from the last Refresh and the
        // coins may have been spent since.
        if (CanPay) UpgradingEvent(type);
    }
}

/// <summary>The upgrade tab: one panel per reaper item below Legendary.</summary>
public class ReaperSmithUpgradeTab : Behaviour
{
    [Authored] public RectTransform? panelsContainer;
    [Authored] public Template? panelPrefab;
    [Authored] public Button? closeButton;
    [Authored] public Button? returnButton;

    public readonly Dictionary<ItemConfigType, ReaperSmithUpgradePanel> currentPanels = new();

    public event Action ClosingEvent = static () => { };
    public event Action<ItemConfigType> UpgradingEvent = static _ => { };

    protected override void Awake()
    {
        closeButton?.onClick.AddListener(RaiseClosing);
        returnButton?.onClick.AddListener(RaiseClosing);
    }

    private void RaiseClosing() => ClosingEvent();

    private void RaiseUpgrading(ItemConfigType type) => UpgradingEvent(type);

    public void Setup(IReadOnlyList<ReaperSmithUpgradePanelData> data)
    {
        // Walks a copy of the keys, since RemovePanel takes entries out of the dictionary during
        // the loop.
        foreach (var type in currentPanels.Keys.ToList())
        {
            var kept = false;
            foreach (var d in data) kept |= d.Type == type;
            if (!kept) RemovePanel(type);
        }
        foreach (var d in data)
        {
            if (!currentPanels.TryGetValue(d.Type, out var panel))
            {
                if (panelPrefab is null) continue;
                var go = InstancingUtil.Instantiate(panelPrefab);
                go.Transform.SetParent(panelsContainer?.Transform ?? Transform, false);
                panel = go.GetComponent<ReaperSmithUpgradePanel>();
                if (panel is null) continue;
                // Subscribed only when a panel is created. A panel reused by a later Setup just
                // gets new data, so one press still raises one event.
                panel.UpgradingEvent += RaiseUpgrading;
                currentPanels[d.Type] = panel;
            }
            panel.SetData(d);
        }
    }

    public void UpdatePanel(ReaperSmithUpgradePanelData data)
    {
        if (currentPanels.TryGetValue(data.Type, out var panel)) panel.SetData(data);
        // An upgrade paid for one item can leave the others too expensive, so all the remaining
        // buttons are checked again.
        foreach (var p in currentPanels.Values) p.Refresh();
    }

    public void RemovePanel(ItemConfigType type)
    {
        if (!currentPanels.Remove(type, out var panel)) return;
        Destroy(panel.GameObject);
    }
}
