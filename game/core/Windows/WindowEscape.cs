using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Services;

namespace Dornak.Features.Windows;

/// <summary>
/// The Escape key closes the window opened last that is still showing, through the window system
/// when the window is registered there (so it stops counting as opened), else directly. The rating
/// prompt is not one of these windows but sits above them all: it closes first. A service dialog
/// (purchase, sign-in, ad) above everything answers Escape itself, and the windows under it stay.
/// </summary>
public sealed class WindowEscape : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || Input.KeyboardCaptured) return;
        if (Engine.Current.GetModule<OutsideServices>()?.Dialogs is UiServiceDialogs { IsShowing: true }) return;
        if (RateUsWindow.Showing is { IsAlive: true } rating)
        {
            rating.Close();
            return;
        }
        var shown = AWindow.Shown;
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            var w = shown[i];
            if (!w.IsAlive || !w.IsVisible)
            {
                shown.RemoveAt(i);
                continue;
            }
            var entity = w.GameObject.GetEntity();
            if (entity.IsAlive && entity.Has<WindowComponent>() && entity.Has<OpenedMarker>())
                EcsWorld.Default.Post(new OpenWindowComponent { type = entity.Get<WindowComponent>().type, buttonType = WindowButtonType.Close });
            else w.Close();
            return;
        }
    }
}
