using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>
/// The confirmation pop-up: a message chosen by style ("Cost", "SellItem", "Dismantle", "RerollConfirm") showing
/// one value, a confirm button and the cross. Confirming runs the action, then closes; the cross, Escape and the
/// dim layer close without it. Called directly: <c>Service&lt;InfoWindow&gt;.Get().Open("SellItem", price, Sell)</c>.
/// </summary>
public class InfoWindow : AWindow
{
    /// <summary>The style variable the message shows.</summary>
    public const string ValueVariable = "value";

    [Authored] public Button? button;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<InfoWindow>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<InfoWindow>.Get(), this)) Service<InfoWindow>.Set(null);
    }

    public void Open(string style, string value, Action confirm)
    {
        styleValue = string.IsNullOrEmpty(style) ? "Default" : style;
        if (styleContext is not null && styleContext.HasVariable(ValueVariable)) styleContext.SetVariable(ValueVariable, value ?? "");
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => confirm());
            button.onClick.AddListener(Close);
        }
        base.Open();
    }
}
