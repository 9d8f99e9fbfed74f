namespace Dornak.Features.Pools;

/// <summary>An object a pool hands out and takes back.</summary>
public interface IPoolable
{
    /// <summary>Called after the object is taken from its pool.</summary>
    void OnGet();

    /// <summary>Called after the object is returned to its pool.</summary>
    void OnReclaim();
}
