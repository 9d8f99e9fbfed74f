using Dornak.Features.Services;

namespace Dornak.Features.Buildings;

/// <summary>The smith building; a service, so others can ask whether it has been built.</summary>
public class Smith : ABuilding
{
    protected override void Awake()
    {
        base.Awake();
        Service<Smith>.Set(this);
    }
}
