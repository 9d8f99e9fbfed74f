using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>What a window request does. Stored by number in scene data.</summary>
public enum WindowButtonType
{
    Open = 0,
    Close = 1,
    /// <summary>Toggle: close when counted as opened, else open.</summary>
    Both = 2,
}

/// <summary>Whether an open first closes every opened window. Stored by number in scene data.</summary>
public enum WindowMode
{
    Single = 0,
    Additive = 1,
}

/// <summary>Binds a window object to its entity; <see cref="type"/> is scene data.</summary>
public struct WindowComponent
{
    public AWindow window;
    public WindowType type;
}

/// <summary>One pending window request; the window system removes it once handled.</summary>
public struct OpenWindowComponent
{
    public WindowType type;
    public WindowButtonType buttonType;
    public WindowMode mode;
}

/// <summary>A request to close every opened window; removed once handled.</summary>
public struct CloseAllWindowsComponent { }

/// <summary>The request a window button posts on every click.</summary>
public struct WindowButtonComponent
{
    public Button button;
    public WindowButtonType buttonType;
    public WindowMode windowMode;
    public WindowType windowType;
}

/// <summary>On a window entity while the window system counts the window as opened.</summary>
public struct OpenedMarker { }

/// <summary>On a window entity once the window system has registered it.</summary>
public struct InitializedMarker { }
