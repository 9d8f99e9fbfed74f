/*
 * Carries a restore from the settings button to the window that shows its outcome. The button
 * calls SampleIAPManager, whose OnPurchasesRestored event hands the store's answer to the window's
 * Show. The two share only that event, so the window must have run OnCreate before an answer
 * comes.
 */
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Store;

/// <summary>The outcome of restoring purchases: opens on every restore result with "Success" or "Nothing".</summary>
public class PurchasesRestoredUIWindow : AWindow
{
    /// <summary>The style variable the result text shows.</summary>
    public const string ResultVariable = "result";
    public const string Success = "Success";
    public const string Nothing = "Nothing";

    [Authored] public Button? okButton;
    [Authored] public Text? resultText;

    private Action<bool>? _onRestored;

    public string Result { get; private set; } = "";

    public override void OnCreate()
    {
        base.OnCreate();
        Service<PurchasesRestoredUIWindow>.Set(this);
        okButton?.onClick.AddListener(Close);
        _onRestored = Show;
        // The event's handler list is static and does not go with this window, so OnDestroy must
        // remove this same delegate.
        SampleIAPManager.OnPurchasesRestored += _onRestored;
    }

    protected override void OnDestroy()
    {
        if (_onRestored is not null) SampleIAPManager.OnPurchasesRestored -= _onRestored;
        // Clears the slot only while it still holds this window, so a later one that registered
        // itself stays.
        if (ReferenceEquals(Service<PurchasesRestoredUIWindow>.Get(), this)) Service<PurchasesRestoredUIWindow>.Set(null);
    }

    /// <summary>
    /// The flag is the store's own success answer, not a count of returned purchases; false gives
    /// "Nothing".
    /// </summary>
    public void Show(bool restored)
    {
        Result = restored ? Success : Nothing;
        if (styleContext is not null && styleContext.HasVariable(ResultVariable)) styleContext.SetVariable(ResultVariable, Result);
        Open();
    }
}

/// <summary>The settings window's "Restore purchases" button.</summary>
public sealed class RestorePurchasesButton : Behaviour
{
    [Authored] public Button? button;

    private Action? _restore;

    protected override void Start()
    {
        // Before the store is up this call only logs, so no window opens.
        _restore ??= static () => SampleIAPManager.BuyProductID(SampleIAPManager.RestoreId);
        button?.onClick.AddListener(_restore);
    }

    protected override void OnDestroy()
    {
        if (_restore is not null) button?.onClick.RemoveListener(_restore);
    }
}
