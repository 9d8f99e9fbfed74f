using Dornak.Features.Services;

namespace Dornak.Features.Buildings;

/// <summary>The pet ring shop building: its level is the shop level.</summary>
public class PetJewelry : ABuilding
{
    protected override void Awake()
    {
        base.Awake();
        Service<PetJewelry>.Set(this);
    }
}
