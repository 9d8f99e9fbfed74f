using Dornak.Features.Services;

namespace Dornak.Features.Buildings;

/// <summary>The outfit ring shop building: its level sizes the ring stock and the power of the rings it sells.</summary>
public class OutfitJewelry : ABuilding
{
    protected override void Awake()
    {
        base.Awake();
        Service<OutfitJewelry>.Set(this);
    }
}
