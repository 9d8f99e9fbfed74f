using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.Particles;
using Dornak.Platform.Physics;

namespace KorvelGames.Expeditions;

/// <summary>
/// A fog area: it blocks walking and hides the obstacles under it until every obstacle that locks it is broken (or a
/// quest clears it). Lifting is saved under its position; a later visit starts with the fog off and hears its lock
/// obstacles' destruction again on the first frame, so it reports itself cleared again.
/// </summary>
public class Cloud : AQuestTarget
{
    [Authored] public List<Obstacle> lockObstacles = new();

    private SavableBool? _isClean;
    private readonly List<CloudElement> _elements = new();
    private int _resourcesCounter;
    private Action<Obstacle>? _onLockDestroyed;
    private Action<AQuestTarget>? _onUnlocked;

    public event Action<Cloud>? CleaningEvent;

    public bool IsClean => _isClean?.Value == true;
    public int ResourcesCounter => _resourcesCounter;
    public IReadOnlyList<CloudElement> Elements => _elements;

    protected override void Awake()
    {
        _isClean = new SavableBool("Expeditions_cloud(" + ZoneKeys.PositionText(Transform.Position) + ")");
        CollectElements(Transform, _elements);
        _resourcesCounter = lockObstacles.Count;
        foreach (var e in _elements)
        {
            e.SetParentCloud(this);
            if (IsClean) e.DisableImmediately();
            else e.Enable();
        }
        _onUnlocked = _ => OnUnlocked();
        _onLockDestroyed = _ => OnLockDestroyed();
        UnlockedEvent += _onUnlocked;
        foreach (var o in lockObstacles) if (o is not null) o.DestructionEvent += _onLockDestroyed;
    }

    private static void CollectElements(Transform t, List<CloudElement> into)
    {
        if (t.GameObject.GetComponent<CloudElement>() is { } e) into.Add(e);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveSelf) CollectElements(child, into);
        }
    }

    protected override void OnDestroy()
    {
        UnlockedEvent -= _onUnlocked;
        foreach (var o in lockObstacles) if (o is not null) o.DestructionEvent -= _onLockDestroyed;
    }

    private void OnLockDestroyed()
    {
        _resourcesCounter--;
        if (_resourcesCounter <= 0) Clear();
    }

    private void OnUnlocked()
    {
        if (_resourcesCounter <= 0) Clear();
    }

    /// <summary>Lifts the fog now (a quest's forced clearing), unless it has lifted already.</summary>
    public void ForceClear()
    {
        if (!IsClean) Clear();
    }

    private void Clear()
    {
        if (IsLocked) return;
        if (!IsClean)
        {
            _isClean!.Value = true;
            foreach (var e in _elements) if (e.IsEnabled) e.Disable();
        }
        AchieveQuestTarget();
        CleaningEvent?.Invoke(this);
    }
}

/// <summary>One piece of a fog area: its collider (layer 17, tag "Cloud"), navigation obstacle and drifting particles.</summary>
public class CloudElement : Behaviour
{
    [Authored] public NavMeshObstacle? navMeshObstacle;
    [Authored] public Collider? collider;
    [Authored] public ParticleSystem? visualEffect;
    [Authored] public float effectDisappearTime = 0.5f;
    [Authored] public float effectDisappearTimeDeviance = 0.1f;

    private Cloud? _parentCloud;
    private bool _isEnabled;

    public Cloud? ParentCloud => _parentCloud;
    public bool IsEnabled => _isEnabled;

    public void SetParentCloud(Cloud cloud) => _parentCloud = cloud;

    public void Enable()
    {
        Switch(true);
        visualEffect?.Play();
        _isEnabled = true;
    }

    /// <summary>Off with a fade: every live particle dies within the disappear time, give or take its deviance.</summary>
    public void Disable()
    {
        Switch(false);
        _isEnabled = false;
        if (visualEffect is null) return;
        visualEffect.Stop(withChildren: true, StopBehavior.StopEmitting);
        FadeOut(visualEffect, effectDisappearTime, effectDisappearTimeDeviance);
    }

    public void DisableImmediately()
    {
        Switch(false);
        _isEnabled = false;
        if (visualEffect is null) return;
        visualEffect.Stop(withChildren: true, StopBehavior.StopEmittingAndClear);
        visualEffect.Clear();
    }

    [ThreadStatic] private static Particle[]? t_particles;

    private static void FadeOut(ParticleSystem system, float time, float deviance)
    {
        var buffer = t_particles;
        if (buffer is null || buffer.Length < system.particleCount) buffer = t_particles = new Particle[Math.Max(64, system.maxParticles)];
        var n = system.GetParticles(buffer);
        var random = Engine.Current.Random;
        for (var i = 0; i < n; i++)
        {
            var left = time + ((float)random.NextDouble() * 2f - 1f) * deviance;
            buffer[i].remainingLifetime = Math.Max(0.01f, left);
        }
        system.SetParticles(buffer.AsSpan(0, n));
    }

    private void Switch(bool on)
    {
        if (collider is not null) collider.Enabled = on;
        if (navMeshObstacle is not null) navMeshObstacle.Enabled = on;
    }
}
