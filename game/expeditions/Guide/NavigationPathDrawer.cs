using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.Tweens;

namespace KorvelGames.Expeditions;

/// <summary>
/// The route markers from the avatar to a target: a pin at the target and a marker every <see cref="elementsDistance"/>
/// along the walk, each popping in a little after the one before. Cleared markers stay <see cref="elementsLifetime"/>
/// seconds more, then shrink away; building again replaces them at once.
/// </summary>
public class NavigationPathDrawer : Behaviour
{
    public const string NoPathError = "Can't build a navigation path to point ";
    public const string NoPathErrorEnd = " from player";
    public const string LongLegError = "Can't build a navigation path view correctly";
    /// <summary>A leg longer than this between two corners is not drawn.</summary>
    public const float LongestLeg = 1000f;

    [Authored] public NavigationPathElement? pathPin;
    [Authored] public NavigationPathElement? pathElement;
    [Authored] public float elementsDistance = 5f;
    [Authored] public float elementsAltitude = 6f;
    [Authored] public float elementAppearanceDelay = 0.1f;
    [Authored] public float elementsLifetime = 4f;

    public readonly List<NavigationPathElement> currentPath = new();
    private Tween destroyTween;
    private Action? _remove;
    private readonly NavMeshPath _navPath = new();

    public bool IsBuilded => currentPath.Count > 0 && !destroyTween.IsActive;
    /// <summary>Whether a removal is scheduled (the markers are on their last seconds).</summary>
    public bool IsRemovalScheduled => destroyTween.IsActive;

    protected override void Awake()
    {
        _remove = Remove;
        Service<NavigationPathDrawer>.Set(this);
    }

    protected override void OnDestroy()
    {
        destroyTween.Kill();
        if (Service<NavigationPathDrawer>.Get() == this) Service<NavigationPathDrawer>.Set(null);
    }

    /// <summary>Shows the route from the avatar to <paramref name="destination"/> and returns its points, the target end first.</summary>
    public List<Vector3> Build(PlayerCharacter player, Vector3 destination, bool isAutoEnd)
    {
        destroyTween.Kill();
        foreach (var marker in currentPath)
            if (marker is { IsAlive: true }) marker.FinishImmediate();
        currentPath.Clear();

        var route = new List<Vector3>();
        var from = player.Transform.Position;
        if (!NavMesh.CalculatePath(from, destination, _navPath) || _navPath.CornerCount == 0)
        {
            Log.Error(NoPathError + ZoneKeys.PositionText(destination) + NoPathErrorEnd);
            route.Add(destination);
        }
        else
        {
            DividePath(_navPath.Corners, elementsDistance, route);
            route.Reverse();
        }

        var cam = player.AttachedCamera ?? Camera.Main;
        var rotation = cam?.Transform.Rotation ?? Quaternion.Identity;
        for (var i = 0; i < route.Count; i++)
        {
            var template = i == 0 ? pathPin : pathElement;
            if (template is null) continue;
            var marker = InstancingUtil.Instantiate(template, route[i] + Vector3.UnitY * elementsAltitude, rotation);
            marker.GameObject.SetActive(true);
            marker.ScheduleAppearance(elementAppearanceDelay * i);
            currentPath.Add(marker);
        }
        if (isAutoEnd) ClearPath();
        return route;
    }

    /// <summary>Lets the markers stay <see cref="elementsLifetime"/> seconds more (counted again from now), then shrinks them away.</summary>
    public void ClearPath()
    {
        destroyTween.Kill();
        destroyTween = Tweens.DelayedCall(elementsLifetime, _remove ??= Remove, ignoreTimeScale: true);
    }

    private void Remove()
    {
        foreach (var marker in currentPath)
            if (marker is { IsAlive: true }) marker.Finish();
        currentPath.Clear();
        destroyTween = default;
    }

    /// <summary>
    /// The route's points along the corners of a walk (the first corner is where the walker stands): one every
    /// <paramref name="spacing"/> units measured across corners, none at the start, none closer than a quarter spacing
    /// before the end, and the end itself. A leg longer than <see cref="LongestLeg"/> gets no points.
    /// </summary>
    public static void DividePath(ReadOnlySpan<Vector3> corners, float spacing, List<Vector3> into)
    {
        var n = corners.Length;
        if (n == 0) return;
        if (n == 1)
        {
            into.Add(corners[0]);
            return;
        }
        var a = corners[0];
        var carried = 0f;
        for (var i = 1; i < n; i++)
        {
            var c = corners[i];
            while (true)
            {
                var step = spacing - carried;
                var f = Vector3.Distance(c, a);
                if (i == n - 1 && f - step <= spacing * 0.25f) break;
                if (step >= f)
                {
                    carried += f;
                    a = c;
                    break;
                }
                if (f > LongestLeg)
                {
                    Log.Error(LongLegError);
                    break;
                }
                // A spacing that is not positive would never get past this corner.
                if (step <= 0f) break;
                a += (c - a) / f * step;
                into.Add(a);
                carried = 0f;
            }
        }
        into.Add(corners[n - 1]);
    }
}

/// <summary>One route marker: hidden when made, it pops in when told, and shrinks away or goes at once at the end.</summary>
public class NavigationPathElement : Behaviour
{
    [Authored] public float appearanceTime = 0.35f;

    public Vector3 baseScale = Vector3.One;
    private Tween _appear;
    private Sequence _pop;
    private Tween _shrink;
    private Action? _initialize;
    private Action? _destroy;

    protected override void Awake()
    {
        baseScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnDestroy() => KillAll();

    /// <summary>Pops in after <paramref name="delay"/> seconds of unscaled time.</summary>
    public void ScheduleAppearance(float delay)
    {
        _appear.Kill();
        _appear = Tweens.DelayedCall(delay, _initialize ??= Initialize, ignoreTimeScale: true);
    }

    public void Initialize()
    {
        _pop.Kill();
        _pop = Tweens.Sequence()
            .Append(Transform.DOScale(baseScale * 1.2f, appearanceTime * 0.6f).SetEase(Ease.OutCubic))
            .Append(Transform.DOScale(baseScale, appearanceTime * 0.4f).SetEase(Ease.OutCubic))
            .SetUpdate(true);
    }

    public void Finish()
    {
        _appear.Kill();
        _pop.Kill();
        _shrink.Kill();
        _shrink = Transform.DOScale(Vector3.Zero, appearanceTime).SetEase(Ease.OutCubic).SetUpdate(true)
            .OnComplete(_destroy ??= DestroySelf);
    }

    public void FinishImmediate()
    {
        KillAll();
        DestroySelf();
    }

    private void KillAll()
    {
        _appear.Kill();
        _pop.Kill();
        _shrink.Kill();
    }

    private void DestroySelf()
    {
        if (IsAlive) EngineObject.Destroy(GameObject);
    }
}
