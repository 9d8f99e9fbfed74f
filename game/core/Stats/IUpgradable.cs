namespace Dornak.Features.Utils;

/// <summary>Something the player can buy one step up with a wallet.</summary>
public interface IUpgradable
{
    bool CanUpgrade(ResourcesData money);
}
