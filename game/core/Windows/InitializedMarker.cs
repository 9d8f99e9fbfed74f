namespace Dornak.Features.Windows;

/// <summary>On a window entity once the window system has registered it.</summary>
public struct InitializedMarker { }
