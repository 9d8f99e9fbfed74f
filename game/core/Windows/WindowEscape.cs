using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Windows;

/// <summary>
/// The Escape key closes the window drawn on top (<see cref="WindowOrder"/>): the rating prompt
/// first, which sits above every window, else the top window, through the window system when it
/// counts the window as opened. A service dialog (purchase, sign-in, ad) above everything answers
/// Escape itself, and the windows under it stay.
/// </summary>
public sealed class WindowEscape : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || Input.KeyboardCaptured) return;
        if (Engine.Current.GetModule<OutsideServices>()?.Dialogs is UiServiceDialogs { IsShowing: true }) return;
        WindowOrder.CloseTopmost();
    }
}
