using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The chest kinds by id. Ids from <see cref="WAR_MACHINES_MINIMUM_ID"/> up are war-machine chests.</summary>
[ContentType]
public sealed class ChestConfig
{
    public const int WAR_MACHINES_MINIMUM_ID = 1000;
    public ChestDataMap chestData = new();
}
