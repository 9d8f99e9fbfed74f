namespace Dornak.Features.Processing;

/// <summary>Puts an <see cref="IProcessable"/> into the per-frame walk of <see cref="ProcessSystem"/>.</summary>
public struct ProcessableComponent
{
    public IProcessable? processable;
}
