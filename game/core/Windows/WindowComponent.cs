namespace Dornak.Features.Windows;

/// <summary>Binds a window object to its entity; <see cref="type"/> is scene data.</summary>
public struct WindowComponent
{
    public AWindow window;
    public WindowType type;
}
