using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using WalletEntry = Dornak.Features.Utils.Resource;

namespace Dornak.Features.Buildings;

/// <summary>
/// Sells a fixed time of a mine's income for a fixed price in another currency. Its per-frame check (greyed out and
/// a red price while the currency is short) runs only while its window shows a mine: the window switches it.
/// </summary>
public sealed class RewindButton : Behaviour
{
    public const string Reason = "MineRewind";
    public static readonly Color ShortColor = new(1f, 0f, 0f, 1f);
    public static readonly Color HeldColor = new(1f, 1f, 1f, 1f);

    [Authored] public ResourceType resourceType = ResourceType.Crystal;
    [Authored] public Text? costText;
    [Authored] public Button? button;
    [Authored] public float cost = 10f;
    [Authored] public StyleContext? style;
    [Authored] public StyleContext? styleContext;

    public bool isEnabled = true;
    public WalletEntry? resource;
    public WalletEntry? resourceMine;
    public Player? player;
    public long time;
    public Mine? mine;

    /// <summary>Raised after a paid click; the window then adds the time to the mine.</summary>
    public event Action? Click;

    private Action? _onClick;

    protected override void Awake()
    {
        styleContext ??= style;
        _onClick ??= OnClick;
        button?.onClick.AddListener(_onClick);
    }

    protected override void Start() => FindWallet();

    private void FindWallet()
    {
        player ??= Service<Player>.Get();
        if ((ResourcesData.Of(player) ?? ResourcesData.Current) is { } wallet) resource = wallet.GetResource(resourceType);
    }

    public void SetupData(Mine shown, long seconds)
    {
        mine = shown;
        time = seconds;
        player ??= Service<Player>.Get();
        if ((ResourcesData.Of(player) ?? ResourcesData.Current) is { } wallet) resourceMine = wallet.GetResource(shown.resourceType);
    }

    /// <summary>Starts following the currency (the window shows a mine) and writes the button's texts.</summary>
    public void Enable()
    {
        Enabled = true;
        if (resource is null) FindWallet();
        if (resource is not null && resourceMine is not null) Refresh();
        Check();
    }

    /// <summary>Stops following the currency (the window is closed).</summary>
    public void Disable() => Enabled = false;

    /// <summary>What the button sells, as shown: the income upgrade's value over <see cref="time"/>, without the game's income multiplier.</summary>
    public float WillMine => mine is null ? 0f : mine.IncomeUpgrade.value * time / mine.Period;

    public void Refresh()
    {
        var context = styleContext ?? style;
        if (context is null || mine is null) return;
        context.SetVariable("current_amount", (resource?.GetAmount() ?? 0f).Format());
        context.SetVariable("resource_key", mine.resourceType.ToString());
        context.SetVariable("resource_will_mine", WillMine.Format());
        context.ApplyStyle("Default");
    }

    protected override void Update() => Check();

    private void Check()
    {
        if (resource is null) return;
        var held = resource.GetAmount();
        if (isEnabled && held < cost) SetEnabled(false);
        else if (!isEnabled && held >= cost) SetEnabled(true);
    }

    private void SetEnabled(bool value)
    {
        isEnabled = value;
        if (button is not null) button.interactable = value;
        if (costText is not null) costText.color = value ? HeldColor : ShortColor;
    }

    /// <summary>Pays and raises <see cref="Click"/>, only while the button is enabled and the price is held.</summary>
    public void OnClick()
    {
        // Switched off with its window, a click would pay for time no mine receives.
        if (!isEnabled || !Enabled || mine is not { IsAlive: true } || resource is null) return;
        // The enabled state is a frame old: the price is checked again here, as the wallet takes any amount away.
        player ??= Service<Player>.Get();
        if ((ResourcesData.Of(player) ?? ResourcesData.Current) is not { } wallet
            || !wallet.TrySub(new Cost(resourceType, cost), Reason).Paid) { SetEnabled(false); return; }
        Refresh();
        Click?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) button?.onClick.RemoveListener(_onClick);
    }
}
