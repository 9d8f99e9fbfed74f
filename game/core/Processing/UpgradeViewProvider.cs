/*
 * Enters the object's upgrade view, unless one is set, so UpdateViewSystem refreshes its button
 * each frame.
 */
using Dornak.Features.Buildings;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

public sealed class UpgradeViewProvider : Provider<UpgradeViewComponent>
{
    protected override void OnEntitySetUp(Entity entity) =>
        entity.Get<UpgradeViewComponent>().upgradeView ??= GetComponent<UpgradableStatModifierView>()!;
}
