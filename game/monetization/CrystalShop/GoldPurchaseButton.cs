using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// A shop button whose press holds every such button for half a second, so two of them pressed in one tap do
/// not both buy. What it buys is the scene's binding.
/// </summary>
public sealed class GoldPurchaseButton : Behaviour
{
    [Authored] public Text? goldAmountText;
    [Authored] public float costInCristals, goldAmount, mult;
    [Authored] public Button? btn;

    private sealed class RunStatics
    {
        public Action<GoldPurchaseButton>? OnGoldPurchaseButton;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>Some gold-purchase button was pressed.</summary>
    public static event Action<GoldPurchaseButton>? OnGoldPurchaseButton
    {
        add => Statics.OnGoldPurchaseButton += value;
        remove => Statics.OnGoldPurchaseButton -= value;
    }

    private TapGuard? _guard;
    private Action? _press;
    private Action<GoldPurchaseButton>? _onAny;

    protected override void Start()
    {
        btn ??= GetComponent<Button>();
        _guard = new TapGuard(btn);
        _press = Pressed;
        _onAny = OnAnyPressed;
        btn?.onClick.AddListener(_press);
        OnGoldPurchaseButton += _onAny;
    }

    protected override void OnDestroy()
    {
        if (_press is not null) btn?.onClick.RemoveListener(_press);
        if (_onAny is not null) OnGoldPurchaseButton -= _onAny;
    }

    private void Pressed() => Statics.OnGoldPurchaseButton?.Invoke(this);

    private void OnAnyPressed(GoldPurchaseButton pressed) => _guard?.Hold();
}
