using Dornak.Features.Services;
using Dornak.Features.Windows;

namespace Dornak.Features.Buildings;

/// <summary>The pet ring shop building: its level is the shop level.</summary>
public class PetJewelry : ABuilding
{
    public override void OnCreate()
    {
        base.OnCreate();
        Service<PetJewelry>.Set(this);
    }

    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Pets, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Pets, false);
}
