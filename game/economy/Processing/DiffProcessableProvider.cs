using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

/// <summary>Enrols the <see cref="IDiffProcessable"/> on its own object in the difference-processing system.</summary>
public sealed class DiffProcessableProvider : Provider<DiffProcessableComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        value.diffProcessable = GetComponent<IDiffProcessable>();
        entity.Replace(value);
    }
}
