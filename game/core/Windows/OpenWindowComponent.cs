namespace Dornak.Features.Windows;

/// <summary>One pending window request; the window system removes it once handled.</summary>
public struct OpenWindowComponent
{
    public WindowType type;
    public WindowButtonType buttonType;
    public WindowMode mode;
}
