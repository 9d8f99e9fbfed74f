using Dornak.Features.Buildings;
using Dornak.Features.Windows;

namespace Dornak.Features.Fishing;

/// <summary>The fish trader's house: built, walking in opens its window; before, the build window.</summary>
public class SushiConverterBuilding : ABuilding
{
    public override void OnOpenBuilding() => OpenOrBuild(WindowType.FishTraderWindow, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.FishTraderWindow, false);
}
