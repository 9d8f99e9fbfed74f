using Dornak.Features.Services;
using Dornak.Features.Windows;

namespace Dornak.Features.Buildings;

/// <summary>The equipment trader building; its trader window works only once it is built.</summary>
public class SmithTraider : ABuilding
{
    public override void OnCreate()
    {
        base.OnCreate();
        Service<SmithTraider>.Set(this);
    }

    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Traider, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Traider, false);
}
