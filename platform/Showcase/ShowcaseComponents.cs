using Dornak.Platform.Animation;
using Dornak.Platform.Audio;
using Dornak.Platform.Particles;

namespace Dornak.Platform.Showcase;

/// <summary>
/// The fighter of the effects showcase: its animator's attack clip calls <c>Swing</c> and <c>Hit</c>
/// as animation events; the hit bursts particles on the target, flashes it and plays a sound.
/// </summary>
public sealed class ShowcaseFighter : Behaviour
{
    [Authored] public Animator? target;
    [Authored] public ParticleSystem? hitBurst;
    [Authored] public string swingSound = "swing";
    [Authored] public string hitSound = "hit";

    public int Hits { get; private set; }

    // Animation event of the attack clip.
    private void Swing() => Play(swingSound);

    // Animation event of the attack clip, at the moment the blade lands.
    private void Hit()
    {
        Hits++;
        target?.SetTrigger("Hit");
        if (hitBurst is { } b)
        {
            b.Stop(true, StopBehavior.StopEmitting);
            b.Play();
        }
        Play(hitSound);
    }

    private void Play(string sound)
    {
        if (SoundLibrary.Of(Engine.Current).Get(sound) is { } clip)
            AudioSystem.Of(Engine.Current).PlayClip(clip, Transform.Position, "Effects", 0.8f, 1f + (Hits % 3) * 0.04f, spatialBlend: 0.5f);
    }
}

/// <summary>Runs the showcase: attacks on a beat, the camera rig switching state, and the cut scene now and then.</summary>
public sealed class ShowcaseDirector : Behaviour
{
    [Authored] public Animator? fighter;
    [Authored] public float attackEvery = 1.5f;
    [Authored] public float firstAttack = 0.1f;
    [Authored] public Animator? cameraStates;
    [Authored] public float focusEvery = 5f;
    [Authored] public PlayableDirector? cutScene;
    [Authored] public float cutSceneAt = 6f;
    [Authored] public float cutSceneEvery = 16f;
    [Authored] public Cameras.DollyCart? cart;

    private float _t;
    private float _nextAttack;
    private float _nextFocus;
    private float _nextCut;
    private bool _focus;

    protected internal override void Start()
    {
        _nextAttack = firstAttack;
        _nextFocus = focusEvery;
        _nextCut = cutSceneAt;
    }

    protected internal override void Update()
    {
        _t += Engine.Current.Time.DeltaTime;
        var cutting = cutScene is { State: DirectorState.Playing };
        if (_t >= _nextAttack)
        {
            _nextAttack += attackEvery;
            if (!cutting) fighter?.SetTrigger("Attack");
        }
        if (_t >= _nextFocus)
        {
            _nextFocus += focusEvery;
            _focus = !_focus;
            cameraStates?.SetBool("IsFocusingState", _focus);
        }
        if (_t >= _nextCut && cutScene is { } cs)
        {
            _nextCut += cutSceneEvery;
            cs.Play();
        }
    }

    /// <summary>Timeline signal: the shot's cart starts again from the beginning of its path.</summary>
    public void RestartCart()
    {
        if (cart is not null) cart.position = 0f;
    }

    /// <summary>Timeline signal: plays a sound by name.</summary>
    public void PlaySound(string sound)
    {
        if (SoundLibrary.Of(Engine.Current).Get(sound) is { } clip)
            AudioSystem.Of(Engine.Current).PlayClip(clip, Transform.Position, "Effects", 0.8f, spatialBlend: 0f);
    }
}
