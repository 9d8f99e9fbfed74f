using Dornak.Features.Buildings;

namespace Dornak.Features.Processing;

/// <summary>An upgrade row whose button follows the wallet.</summary>
public struct UpgradeViewComponent
{
    public UpgradableStatModifierView upgradeView;
}
