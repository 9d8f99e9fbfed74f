/*
 * Opening and closing both go through the inherited OpenOrBuild, told apart by its flag.
 */
using Dornak.Features.Windows;

namespace Dornak.Features.Buildings;

/// <summary>The merge building.</summary>
public class Merge : ABuilding
{
    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Merge, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Merge, false);
}
