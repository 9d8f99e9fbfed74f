namespace Dornak.Features.Windows;

/// <summary>On a window entity while the window system counts the window as opened.</summary>
public struct OpenedMarker { }
