namespace Dornak.Features.Windows;

/// <summary>A request to close every opened window; removed once handled.</summary>
public struct CloseAllWindowsComponent { }
