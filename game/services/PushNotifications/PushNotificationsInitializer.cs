using Dornak.Features.Savables;
using Dornak.Platform.Ecs;

namespace Dornak.Features.PushNotifications;

/// <summary>Makes one entity per definition when the world starts, with its saved platform id.</summary>
public sealed class PushNotificationsInitializer : IEcsInitSystem
{
    public PushNotificationsData? data;

    public void Init(EcsSystems systems)
    {
        if (data is null) return;
        foreach (var definition in data.data)
        {
            var copy = definition;
            // The platform id means something only on this device: a cloud restore elsewhere must not
            // make that device update or cancel notifications it never sent.
            copy.identifier = new SavableInt(definition.guid, 0) { LocalOnly = true };
            systems.World.NewEntity().Add(copy);
        }
    }
}
