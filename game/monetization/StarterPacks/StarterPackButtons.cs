using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.StarterPacks;

/// <summary>
/// A pack's buy button in the starter-pack window, with the pack's configuration (its product, the building it
/// waits for, how long it stays, its show condition), its price, its countdown and, when dynamic, its first three
/// rewards.
/// </summary>
public sealed class StarterPackIAPBtn : Behaviour
{
    [Authored] public string productId = "";
    [Authored] public string buildName = "";
    [Authored] public long durationActiveTime = 86400;
    [Authored] public StarterPackShowCondition showCondition = new();
    /// <summary>The window's start-up pass leaves this pack to its own owner (the ad-coin shop's pack).</summary>
    [Authored] public bool initManually;
    [Authored] public Button? btnBuy;
    [Authored] public Text? txtTimeWait;
    [Authored] public Text? txtCost;
    [Authored] public bool dynamic;
    [Authored] public LootableView? res1;
    [Authored] public LootableView? res2;
    [Authored] public LootableView? res3;

    public StarterPack? starterPack;
    private long _shownLeft = long.MinValue;

    protected override void Awake() => EnsurePack();

    /// <summary>The pack this button configures; made on first use, since the button's page may wake only when shown.</summary>
    public StarterPack EnsurePack() => starterPack ??= new StarterPack(productId, buildName, durationActiveTime, showCondition);

    /// <summary>Shows the first three rewards of the pack when the button is dynamic.</summary>
    public void Init()
    {
        if (!dynamic || starterPack is null) return;
        var hero = Service<Player>.Get();
        var views = new[] { res1, res2, res3 };
        for (var i = 0; i < views.Length && i < starterPack.loot.Count; i++)
            views[i]?.SetData(starterPack.loot[i], hero);
    }

    /// <summary>The pack's time left at <paramref name="diff"/>; the text is rewritten only when the second changes.</summary>
    public void UpdateTime(long diff)
    {
        if (starterPack is null || txtTimeWait is null) return;
        var left = starterPack.TimeLeft(diff);
        if (left == _shownLeft) return;
        _shownLeft = left;
        ShowTime(txtTimeWait, starterPack, diff);
    }

    public void SetShown(bool shown) => GameObject.SetActive(shown);

    /// <summary>
    /// The pack's time left written into the label as characters: a pack's countdown runs for hours, past the texts
    /// kept made, and both of its buttons show it.
    /// </summary>
    internal static void ShowTime(Text label, StarterPack pack, long now)
    {
        Span<char> chars = stackalloc char[64];
        if (pack.startedActiveTime.Value.TryWriteTimeString(pack.durationActiveTime, now, chars, out var n)) label.SetText(chars[..n]);
        else label.text = pack.startedActiveTime.Value.TimeString(pack.durationActiveTime, now);
    }
}

/// <summary>
/// A pack's HUD button: its countdown, a press reopens the window on its pack, and while shown it pulses three
/// times and again every 20 s.
/// </summary>
public sealed class ShowStarterPackBtn : Behaviour
{
    public const float PulseEvery = 20f;

    [Authored] public string productId = "";
    [Authored] public Text? txtTime;
    public Button? btnShow;
    public StarterPackCanvas? starterPackCanvas;
    public StarterPack? starterPack;
    public Tween scaleTween;
    public Tween delayTween;

    private Action? _press;
    private Action? _pulse;
    private long _shownLeft = long.MinValue;
    private Vector3 _restScale = Vector3.One;

    /// <summary>How many pulses have started since the button was shown (the attention it draws).</summary>
    public int Pulses { get; private set; }

    protected override void Awake() => _restScale = Transform.LocalScale;

    protected override void Start()
    {
        btnShow ??= GetComponent<Button>();
        starterPackCanvas ??= Service<StarterPackCanvas>.Get();
        _press ??= Press;
        btnShow?.onClick.AddListener(_press);
    }

    private void Press()
    {
        if (starterPack is null) return;
        (starterPackCanvas ?? Service<StarterPackCanvas>.Get())?.OpenPack(starterPack.productId);
    }

    public void UpdateTime(long diff)
    {
        if (starterPack is null || txtTime is null) return;
        var left = starterPack.TimeLeft(diff);
        if (left == _shownLeft) return;
        _shownLeft = left;
        StarterPackIAPBtn.ShowTime(txtTime, starterPack, diff);
    }

    public void StartTween()
    {
        delayTween.Kill();
        _pulse ??= Pulse;
        Pulse();
        delayTween = Tweens.DelayedCall(PulseEvery, _pulse, true).SetLoops(-1);
    }

    private void Pulse()
    {
        if (!IsAlive) return;
        scaleTween.Kill();
        Transform.LocalScale = _restScale;
        Pulses++;
        scaleTween = Transform.DOScale(0.1f, 0.3f).SetRelative().SetLoops(6, LoopType.Yoyo).SetEase(Ease.InCubic).SetUpdate(true);
    }

    public void SetShown(bool shown)
    {
        if (!shown)
        {
            scaleTween.Kill();
            delayTween.Kill();
            Transform.LocalScale = _restScale;
        }
        GameObject.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        scaleTween.Kill();
        delayTween.Kill();
        if (_press is not null) btnShow?.onClick.RemoveListener(_press);
    }
}

/// <summary>The pet a pack holds, shown turning behind its rewards: one figure per pet class, the others hidden.</summary>
public sealed class StarterPackPreview : Behaviour
{
    public sealed class PetsDictionary : SerializedMap<Equipment.Scripts.PetClassType, GameObject> { }

    [Authored] public bool rotationMode;
    [Authored] public Transform? cam;
    [Authored] public float changeTime = 1f;
    [Authored] public Transform? point;
    [Authored] public float angle;
    [Authored] public float timer;
    [Authored] public float direction = 1f;
    [Authored] public PetsDictionary viewsMap = new();

    protected override void Awake() => Service<StarterPackPreview>.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<StarterPackPreview>.Get(), this)) Service<StarterPackPreview>.Set(null);
    }

    /// <summary>Shows the figure of <paramref name="type"/> alone; null hides them all.</summary>
    public void Show(Equipment.Scripts.PetClassType? type)
    {
        foreach (var (pet, view) in viewsMap)
            view?.SetActive(type is { } t && pet == t);
    }

    protected override void LateUpdate()
    {
        if (!rotationMode || cam is null || MathF.Abs(timer) < 1e-5f) return;
        var step = MathF.Min(timer, Time.DeltaTime);
        var degrees = step * direction * angle / changeTime;
        // Turned about the world's up axis through this object.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var pivot = Transform.Position;
        cam.Position = pivot + Vector3.Transform(cam.Position - pivot, turn);
        cam.Rotation = turn * cam.Rotation;
        timer -= step;
    }
}
