using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Platform;

namespace Dornak.Features.Pools;

/// <summary>
/// Reuses scene objects made from one template: the last object returned is the first reused (it is
/// the warmest). With a maximum, taking one more than the maximum reclaims the oldest handed-out object.
/// Objects are never destroyed by the pool; ones destroyed by others (a location switch clears the
/// instances root) are dropped from the pool instead of being handed out again.
/// </summary>
public sealed class Pool<T> where T : Component, IPoolable
{
    public readonly List<T> activeObjects = new();
    public readonly List<T> cachedObjects = new();
    public readonly T poolable;
    public readonly int maxCount;

    public Pool(T poolable, int maxCount = -1)
    {
        this.poolable = poolable ?? throw new ArgumentNullException(nameof(poolable));
        this.maxCount = maxCount;
    }

    /// <summary>An object under <paramref name="parent"/>; a reused one starts at local position zero.</summary>
    public T Get(Transform parent)
    {
        T obj;
        if (TakeCached(out var cached))
        {
            obj = cached;
            obj.Transform.SetParent(parent, worldPositionStays: true);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.GameObject.SetActive(true);
        }
        else obj = Component.Instantiate(poolable, parent);
        return HandOut(obj);
    }

    /// <summary>An object under <paramref name="parent"/> at a world position and rotation.</summary>
    public T Get(Vector3 position, Quaternion rotation, Transform parent)
    {
        T obj;
        if (TakeCached(out var cached))
        {
            obj = cached;
            obj.Transform.SetParent(parent, worldPositionStays: true);
            obj.GameObject.SetActive(true);
            obj.Transform.SetPositionAndRotation(position, rotation);
        }
        else obj = Component.Instantiate(poolable, position, rotation, parent);
        return HandOut(obj);
    }

    /// <summary>An object at a world position and rotation; a new one goes under the instances root.</summary>
    public T Get(Vector3 position, Quaternion rotation)
    {
        T obj;
        if (TakeCached(out var cached))
        {
            obj = cached;
            obj.GameObject.SetActive(true);
            obj.Transform.SetPositionAndRotation(position, rotation);
        }
        else obj = InstancingUtil.Instantiate(poolable, position, rotation);
        return HandOut(obj);
    }

    /// <summary>
    /// Makes objects ahead of need until the pool holds <paramref name="count"/> (handed out and cached), so a burst
    /// up to that many takes cached objects and makes none during play.
    /// </summary>
    public void Warm(int count)
    {
        while (activeObjects.Count + cachedObjects.Count < count)
        {
            var obj = InstancingUtil.Instantiate(poolable, Vector3.Zero, Quaternion.Identity);
            cachedObjects.Add(obj);
            obj.OnReclaim();
        }
        // Room to hand every one out at once, as handing out makes it: the first burst grows no list.
        if (activeObjects.Capacity < count) activeObjects.Capacity = count;
    }

    /// <summary>Returns an object; one not handed out by this pool is adopted. Returning a cached object again does nothing.</summary>
    public void Reclaim(T? obj)
    {
        if (obj is null) return;
        var wasActive = activeObjects.Remove(obj);
        if (!obj.IsAlive) return;
        if (!wasActive && cachedObjects.Contains(obj)) return;
        cachedObjects.Add(obj);
        obj.OnReclaim();
    }

    /// <summary>Returns every handed-out object, newest first, so the oldest is reused first.</summary>
    public void ReclaimAll()
    {
        for (var i = activeObjects.Count - 1; i >= 0; i--)
        {
            if (i >= activeObjects.Count) continue;
            Reclaim(activeObjects[i]);
        }
    }

    private bool TakeCached(out T obj)
    {
        while (cachedObjects.Count > 0)
        {
            obj = cachedObjects[^1];
            cachedObjects.RemoveAt(cachedObjects.Count - 1);
            if (obj.IsAlive) return true;
        }
        obj = null!;
        return false;
    }

    private T HandOut(T obj)
    {
        // Room in both lists for every object there is: a new one makes it, so taking objects back (a crowd's
        // deaths, more than ever lay dead at once before) grows neither list mid-fight.
        var all = activeObjects.Count + cachedObjects.Count + 1;
        if (activeObjects.Capacity < all) activeObjects.Capacity = Math.Max(all, activeObjects.Capacity * 2);
        if (cachedObjects.Capacity < all) cachedObjects.Capacity = Math.Max(all, cachedObjects.Capacity * 2);
        activeObjects.Add(obj);
        obj.OnGet();
        if (maxCount != -1 && activeObjects.Count > maxCount) Reclaim(activeObjects[0]);
        return obj;
    }
}
