namespace Dornak.Features.Windows;

/// <summary>What a window request does. Stored by number in scene data.</summary>
public enum WindowButtonType
{
    Open = 0,
    Close = 1,
    /// <summary>Toggle: close when counted as opened, else open.</summary>
    Both = 2,
}
