namespace Dornak.Features.Windows;

/// <summary>Whether an open first closes every opened window. Stored by number in scene data.</summary>
public enum WindowMode
{
    Single = 0,
    Additive = 1,
}
