using Dornak.Features.Services;
using Dornak.Features.Windows;

namespace Dornak.Features.Buildings;

/// <summary>
/// The smith building; a service, so others can ask whether it has been built. Built, it opens the smith's window;
/// unbuilt, its zone stays on so the hero walking in gets the build window.
/// </summary>
public class Smith : ABuilding
{
    public override void OnCreate()
    {
        base.OnCreate();
        // The saved look from the start, before the first frame sets the rest of the state.
        SetVisual(isBuilded.Value);
        Service<Smith>.Set(this);
    }

    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Smith, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Smith, false);
}
