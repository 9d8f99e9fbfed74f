using Dornak.Platform;

namespace Dornak.Features.Pools;

/// <summary>A pooled scene component that shows its object while handed out and hides it while cached.</summary>
public abstract class APoolable : Behaviour, IPoolable
{
    public virtual void OnGet() => GameObject.SetActive(true);
    public virtual void OnReclaim() => GameObject.SetActive(false);
}
