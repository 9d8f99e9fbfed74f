using Dornak.Platform;
using Dornak.Platform.Particles;

namespace KorvelGames.Expeditions;

/// <summary>Relays an animation's "Apply" event (the moment a chest lid opens, a cage door swings, an islander waves) to its listeners.</summary>
public class AnimationApplyEvent : Behaviour
{
    public event Action? Reaction;

    /// <summary>Called by the animation event "Apply" of the clip that carries it.</summary>
    public void Apply() => Reaction?.Invoke();
}

/// <summary>Relays the stop of the particle system on its object (an effect that has played out) to its listeners.</summary>
public class ParticleSystemEvent : Behaviour
{
    [Authored] public ParticleSystem? particleSystem;

    private Action<ParticleSystem>? _onStopped;

    public event Action? Reaction;

    protected override void Awake()
    {
        particleSystem ??= GetComponent<ParticleSystem>();
        if (particleSystem is null) return;
        _onStopped = _ => Reaction?.Invoke();
        particleSystem.Stopped += _onStopped;
    }

    protected override void OnDestroy()
    {
        if (particleSystem is not null && _onStopped is not null) particleSystem.Stopped -= _onStopped;
    }

    /// <summary>The relayed stop, for effects that end without particles.</summary>
    public void Raise() => Reaction?.Invoke();
}

/// <summary>A dodge visual that scene data plays: the figure's renderers go and a stand-in shows for a moment.</summary>
public class EvasionAbility : Behaviour
{
    [Authored] public List<MeshRenderer> mainRenderers = new();
    [Authored] public GameObject? evasionVisual;
    [Authored] public ParticleSystem? fx;
    [Authored] public float timer = 1f;

    public void Play()
    {
        SetRenderers(false);
        evasionVisual?.SetActive(true);
        Dornak.Platform.Tweens.Tweens.DelayedCall(timer, () =>
        {
            SetRenderers(true);
            Dornak.Platform.Tweens.Tweens.DelayedCall(timer / 10f, () => evasionVisual?.SetActive(false));
        });
    }

    private void SetRenderers(bool on)
    {
        foreach (var r in mainRenderers) if (r is not null) r.Enabled = on;
    }
}
