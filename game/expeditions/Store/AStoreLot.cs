using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// One listing of the expedition store or of a window like it: a reward shown by its icon and amount, and what a press
/// does (each kind pays its own way). <see cref="Collect"/> credits the reward once and then only shows it.
/// </summary>
public abstract class AStoreLot : Behaviour
{
    [Authored] public Image? iconImage;
    [Authored] public Text? amountText;
    [Authored] public ILootable? lootable;

    private Button? _button;
    private Action? _onClick;
    private AWindow? _window;
    private bool _windowLooked;

    public ILootable? Lootable { get => lootable; set => lootable = value; }
    public string Icon => iconImage?.sprite ?? "";
    public string AmountString => amountText?.text ?? "";
    /// <summary>The button on the listing's own object, when it has one.</summary>
    public Button? Button => _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is not null) _button.onClick.AddListener(_onClick = OnClick);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) _button?.onClick.RemoveListener(_onClick);
    }

    /// <summary>The icon and the compact amount of the reward.</summary>
    public virtual void Refresh()
    {
        if (lootable is null) return;
        var data = lootable.GetData();
        if (iconImage is not null) iconImage.sprite = data.icon;
        if (amountText is not null) amountText.text = data.amount.Format();
    }

    /// <summary>Credits the reward, then shows it in the reward presentation (which credits nothing again), when there is one.</summary>
    public void Collect()
    {
        if (lootable is null) return;
        lootable.Collect();
        if (Service<RewardPresentationWindow>.Get() is { IsAlive: true } window)
        {
            window.SetReward(lootable, collect: false);
            window.Open();
        }
    }

    public abstract void OnClick();

    /// <summary>The window the listing stands in (none: it stands on the screen itself).</summary>
    protected AWindow? Window
    {
        get
        {
            if (!_windowLooked)
            {
                _window = GetComponentInParent<AWindow>(includeInactive: true);
                _windowLooked = true;
            }
            return _window;
        }
    }

    /// <summary>False while the listing's window is closed: its timers need no work then.</summary>
    protected bool OnScreen => Window is not { } w || w.IsVisible;
}
