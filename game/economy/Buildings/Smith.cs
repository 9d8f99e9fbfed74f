using Dornak.Features.Services;
using Dornak.Features.Windows;

namespace Dornak.Features.Buildings;

/// <summary>The smith building; a service, so others can ask whether it has been built.</summary>
public class Smith : ABuilding
{
    public override void OnCreate()
    {
        base.OnCreate();
        Service<Smith>.Set(this);
    }

    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Smith, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Smith, false);
}
