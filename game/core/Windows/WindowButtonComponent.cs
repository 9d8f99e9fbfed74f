using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>The request a window button posts on every click.</summary>
public struct WindowButtonComponent
{
    public Button button;
    public WindowButtonType buttonType;
    public WindowMode windowMode;
    public WindowType windowType;
}
