namespace Dornak.Features.Processing;

/// <summary>Per-frame work of a plain object or component, called with the frame time in seconds.</summary>
public interface IProcessable
{
    void Process(float deltaTime);
}
