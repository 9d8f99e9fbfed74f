namespace Dornak.Features.Processing;

/// <summary>Puts an <see cref="IDiffProcessable"/> into the per-frame walk of the difference-processing system.</summary>
public struct DiffProcessableComponent
{
    public IDiffProcessable? diffProcessable;
}
