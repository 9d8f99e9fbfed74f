using Dornak.Features.Services;
using Dornak.Features.Windows;

namespace Dornak.Features.Buildings;

/// <summary>The outfit ring shop building: its level sizes the ring stock and the power of the rings it sells.</summary>
public class OutfitJewelry : ABuilding
{
    public override void OnCreate()
    {
        base.OnCreate();
        Service<OutfitJewelry>.Set(this);
    }

    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Outfit, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Outfit, false);
}
