using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>The window that asks whether to set out; agreeing enters the mode through the entry button.</summary>
public class EnterExpeditionsWindow : AWindow
{
    [Authored] public Button? agreeButton;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<EnterExpeditionsWindow>.Set(this);
        agreeButton?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<EnterExpeditionsWindow>.Get(), this)) Service<EnterExpeditionsWindow>.Set(null);
    }

    /// <summary>Nothing when the entry button is absent (a player the mode is not open to).</summary>
    public void OnClick()
    {
        if (Service<LoadExpeditionsButton>.Get() is { IsAlive: true } button) button.Apply();
    }
}
