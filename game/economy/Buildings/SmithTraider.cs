using Dornak.Features.Services;

namespace Dornak.Features.Buildings;

/// <summary>The equipment trader building; its trader window works only once it is built.</summary>
public class SmithTraider : ABuilding
{
    protected override void Awake()
    {
        base.Awake();
        Service<SmithTraider>.Set(this);
    }
}
