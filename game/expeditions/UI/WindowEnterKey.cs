using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// Enter presses a window's main button while that window is the one on top. Its window switches it on when it has
/// opened and off when it closes, so a closed window listens to no key.
/// </summary>
public sealed class WindowEnterKey : Behaviour
{
    [Authored] public AWindow? window;
    [Authored] public Button? button;

    protected override void Update()
    {
        if (window is null || button is null || !window.IsVisible) return;
        if (!Input.GetKeyDown(Key.Enter) || Input.KeyboardCaptured) return;
        if (Engine.Current.GetModule<OutsideServices>()?.Dialogs is UiServiceDialogs { IsShowing: true }) return;
        if (!button.interactable || !ReferenceEquals(WindowOrder.Topmost(), window)) return;
        button.onClick.Invoke();
    }
}
