using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Hero;

/// <summary>The ring under the hero that shows the radius at which targets are taken.</summary>
public sealed class PlayerAttackRadius : Behaviour
{
    [Authored] public RadiusDrawer? radiusDrawer;

    protected override void Awake()
    {
        radiusDrawer ??= GetComponent<RadiusDrawer>();
        Service<PlayerAttackRadius>.Set(this);
    }

    public void SetRadius(float radius) => radiusDrawer?.ApplyRadius(radius);
}
