using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>
/// The dim layer behind a window: a click on it (outside the window's frame) closes the window it
/// belongs to. The dim layer covers the screen, so it only takes clicks while its window is on top.
/// </summary>
public sealed class WindowDimmer : Behaviour, IPointerClickHandler
{
    // Shades of windows under the top one are not drawn: the top one's covers them.
    protected override void Awake()
    {
        if (GetComponent<Graphic>() is { } shade) shade.DimsScreen = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        var window = Transform.Parent?.GameObject.GetComponentInParent<AWindow>();
        if (window is not null)
        {
            if (window.IsVisible) WindowOrder.Close(window);
            return;
        }
        Transform.Parent?.GameObject.GetComponentInParent<RateUsWindow>()?.Close();
    }
}
