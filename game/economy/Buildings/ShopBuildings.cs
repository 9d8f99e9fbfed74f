using Dornak.Features.Services;

namespace Dornak.Features.Buildings;

/// <summary>The merge building.</summary>
public class Merge : ABuilding
{
}

/// <summary>The outfit ring shop building: its level sizes the ring stock and the power of the rings it sells.</summary>
public class OutfitJewelry : ABuilding
{
    protected override void Awake()
    {
        base.Awake();
        Service<OutfitJewelry>.Set(this);
    }
}

/// <summary>The pet ring shop building: its level is the shop level.</summary>
public class PetJewelry : ABuilding
{
    protected override void Awake()
    {
        base.Awake();
        Service<PetJewelry>.Set(this);
    }
}

/// <summary>The equipment trader building; its trader window works only once it is built.</summary>
public class SmithTraider : ABuilding
{
    protected override void Awake()
    {
        base.Awake();
        Service<SmithTraider>.Set(this);
    }
}
