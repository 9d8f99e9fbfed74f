using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>A building whose only work is a window: once built, the hero's visit opens it.</summary>
public class OpenWindowHouse : ABuilding
{
    [Authored] public WindowType windowType;

    public override void OnOpenBuilding() => OpenOrBuild(windowType, true);

    public override void OnCloseBuilding() => OpenOrBuild(windowType, false);
}
