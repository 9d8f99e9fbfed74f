using Dornak.Features.Garrison;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Models;

/// <summary>Sets up the configured model assets, in list order, when the entity world starts, and lets them go when it ends.</summary>
public sealed class ModelsInitializer : IEcsInitSystem, IEcsDestroySystem
{
    [Authored] public List<BaseModel> models = new();

    public void Init(EcsSystems systems)
    {
        foreach (var m in models) m?.Init();
    }

    public void Destroy(EcsSystems systems)
    {
        foreach (var m in models) m?.Destroy();
    }
}
