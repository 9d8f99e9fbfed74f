using System.Numerics;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.UI;

/// <summary>Turns its transform about its local axes by direction × speed degrees a second.</summary>
public class Rotator : Behaviour
{
    [Authored] public Vector3 direction;
    [Authored] public float speed;

    protected override void Update()
    {
        var d = direction * (speed * Time.DeltaTime);
        if (d == Vector3.Zero) return;
        Transform.LocalRotation *= MathUtil.Euler(d.X, d.Y, d.Z);
    }
}

/// <summary>A named ease, or an authored curve when switched on.</summary>
[ContentType]
public sealed class TweenerEasingData
{
    public bool enabledAnimationCurve;
    public AnimationCurve? animationCurve;
    public Ease ease = Ease.OutQuad;

    public Tween DoEase(Tween tween) =>
        enabledAnimationCurve && animationCurve is not null ? tween.SetEase(animationCurve) : tween.SetEase(ease);
}

/// <summary>Presses a button down to <see cref="pressedScale"/> and lets it spring back on release.</summary>
public class ButtonScaleAnimator : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Authored] public float pressDuration = 0.08f;
    [Authored] public float releaseDuration = 0.15f;
    [Authored] public Vector3 pressedScale = new(0.9f);
    [Authored] public Vector3 initialScale = Vector3.One;
    [Authored] public TweenerEasingData pressEase = new();
    [Authored] public TweenerEasingData releaseEase = new();
    [Authored] public Transform? target;
    public Tween tweenerCore;

    protected override void Awake()
    {
        target ??= Transform;
        // A button on the same object takes the pointer itself (one handler per event): follow its
        // press and release instead, so the animation runs whichever component comes first.
        if (GetComponent<Button>() is { } button)
        {
            button.onPointerDown.AddListener(Press);
            button.onPointerUp.AddListener(Release);
        }
    }

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    public void Press()
    {
        tweenerCore.Complete();
        tweenerCore = pressEase.DoEase(target!.DOScale(pressedScale, pressDuration));
    }

    public void Release()
    {
        tweenerCore.Complete();
        tweenerCore = releaseEase.DoEase(target!.DOScale(initialScale, releaseDuration));
    }
}

/// <summary>Keeps one world size whatever its parent's scale.</summary>
public class UniformScaler : Behaviour
{
    [Authored] public float fixeScale = 1f;
    public Transform? parent;

    protected override void OnEnable()
    {
        parent = Transform.Parent;
        if (parent is null) return;
        var p = parent.LocalScale;
        Transform.LocalScale = new Vector3(fixeScale / p.X, fixeScale / p.Y, fixeScale / p.Z);
    }
}

/// <summary>
/// A window section (header and body) shown only while it holds views; hidden it takes no room in
/// its layout. Sections start hidden whatever the scene says.
/// </summary>
public class ViewContainer : Behaviour
{
    [Authored] public RectTransform? root;
    [Authored] public CanvasGroup? headerCanvasGroup;
    [Authored] public CanvasGroup? canvasGroup;
    [Authored] public LayoutElement? headerElement;
    [Authored] public LayoutElement? element;
    public bool isActive;
    public int viewNums;

    protected override void Awake()
    {
        isActive = true;
        SetActive(false);
    }

    public void SetActive(bool active)
    {
        var show = active && viewNums != 0;
        if (show == isActive) return;
        if (headerElement is not null) headerElement.ignoreLayout = !show;
        if (element is not null) element.ignoreLayout = !show;
        headerCanvasGroup?.SetActive(show);
        canvasGroup?.SetActive(show);
        isActive = show;
    }

    public void AddView()
    {
        viewNums += 1;
        if (viewNums > 0) SetActive(true);
    }

    /// <summary>One view fewer; the count never drops below 0, so an extra removal cannot make later adds fail to show the section.</summary>
    public void RemoveView()
    {
        if (viewNums <= 0) return;
        viewNums -= 1;
        if (viewNums == 0) SetActive(false);
    }

    public void Reset()
    {
        viewNums = 0;
        SetActive(false);
    }
}

/// <summary>Applies a named style to its context on its first frame.</summary>
public class StyleApplicator : Behaviour
{
    [Authored] public StyleContext? style;
    [Authored] public string styleValue = "Default";

    protected override void Start() => (style ?? GetComponent<StyleContext>())?.ApplyStyle(styleValue);
}

/// <summary>A button that resumes a paused game: time scale 1, paused audio resumed, then it hides itself.</summary>
public class UnPauseOnClick : Behaviour
{
    /// <summary>Resumes the paused audio; the sound feature sets it.</summary>
    public static Action? ResumeAudio { get => Statics.ResumeAudio; set => Statics.ResumeAudio = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action? ResumeAudio;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(OnClick);
        GameObject.SetActive(false);
    }

    private void OnClick()
    {
        Time.TimeScale = 1f;
        ResumeAudio?.Invoke();
        GameObject.SetActive(false);
    }
}

/// <summary>Animation-clip events, raised for the hero and the units that subscribe.</summary>
public class AnimatorCallbackHandler : Behaviour
{
    public event Action? TrailEndEvent;
    public event Action? TrailStartEvent;
    public event Action? OnAttackEvent;
    public event Action? OnAttackEndEvent;
    public event Action? LFootEvent;
    public event Action? RFootEvent;
    public event Action? ActionCompletedEvent;

    public void TrailEnd() => TrailEndEvent?.Invoke();
    public void TrailStart() => TrailStartEvent?.Invoke();
    public void OnAttack() => OnAttackEvent?.Invoke();
    public void OnAttackEnd() => OnAttackEndEvent?.Invoke();
    public void LFoot() => LFootEvent?.Invoke();
    public void RFoot() => RFootEvent?.Invoke();
    public void ActionCompleted() => ActionCompletedEvent?.Invoke();
}

/// <summary>A haptic preset as an asset; <see cref="Invoke"/> plays it.</summary>
public class HapticInvoker : Asset
{
    [Authored] public HapticPreset type;

    public void Invoke() => Haptics.Play(type);
}

/// <summary>A placeholder scene component with an empty frame callback.</summary>
public class TestAgent : Behaviour
{
    protected override void Update() { }
}

/// <summary>
/// Keeps the fast-items panel locked until the hero owns a shovel and a crowbar, or a weapon; then
/// it unlocks for good.
/// </summary>
// The name is the one scene data uses.
#pragma warning disable CS8981, IDE1006
public class lockfastitems : Behaviour
#pragma warning restore CS8981, IDE1006
{
    [Authored] public CanvasGroup? cg;
    public bool locked = true;

    protected override void Update()
    {
        if (!locked) return;
        var inventory = Services.Service<Equipment.Scripts.Inventory>.Get();
        if (inventory is null || !Unlocks(inventory)) return;
        locked = false;
        if (cg is null) return;
        cg.interactable = true;
        cg.blocksRaycasts = true;
        cg.alpha = 1f;
    }

    public static bool Unlocks(Equipment.Scripts.Inventory inventory)
    {
        bool shovel = false, crowbar = false;
        foreach (var t in inventory.tools)
        {
            if (t.configType == Equipment.Scripts.ItemConfigType.Shovel) shovel = true;
            else if (t.configType == Equipment.Scripts.ItemConfigType.Crowbar) crowbar = true;
        }
        if (shovel && crowbar) return true;
        foreach (var e in inventory.eItems)
            if (e.configType == Equipment.Scripts.ItemConfigType.Weapon) return true;
        return false;
    }
}
