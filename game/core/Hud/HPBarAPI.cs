using System.Globalization;
using Dornak.Features.Processing;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>
/// The world-space health bar of enemies, resource nodes and other damageable objects: an immediate
/// fill, a trailing fill that drains after a short wait, the loot the object drops, and an automatic
/// hide two seconds after the last damage.
/// </summary>
public class HPBarAPI : Behaviour, IProcessable
{
    public static readonly Color HealthColor = new(1f, 0.2f, 0.2f, 1f);

    [Authored] public Canvas? canvasC;
    [Authored] public Image? hpSlider;
    [Authored] public Image? hpSlider2;
    [Authored] public Text? costView;
    [Authored] public Text? hp;
    [Authored] public Text? level;
    [Authored] public float maxHP;
    [Authored] public RectTransform? canvas;
    public bool isInited;
    public float remainingTimeToChange;
    public float remainingTimeToHide;
    public float speed = 0.5f;
    public Transform? cameraTransform;

    // The health figure is written as characters into the label's own buffer, made with the bar: a crowd's first hits
    // and every new figure after them make no text.
    private const int FigureRoom = 16;

    protected override void Awake()
    {
        canvas ??= GetComponent<RectTransform>();
        hp?.ReserveChars(FigureRoom);
    }

    private float Immediate => hpSlider?.fillAmount ?? 0f;
    private float Trailing => hpSlider2?.fillAmount ?? 0f;

    /// <summary>A bar with the object's loot, health text when <paramref name="withHP"/>, and its level when above 0; full health.</summary>
    public void Init(Cost loot, bool withHP, int level)
    {
        if (costView is not null) costView.text = loot.ToString();
        if (hp is not null) hp.GameObject.SetActive(withHP);
        if (withHP && hpSlider is not null) hpSlider.color = HealthColor;
        if (level > 0 && this.level is not null) this.level.text = level.ToString(CultureInfo.CurrentCulture);
        UpdateValue(1f, false, 0f);
    }

    /// <summary>A bar with the object's loot and both fills at <paramref name="fraction"/>.</summary>
    public void Init(Cost loot, float fraction)
    {
        if (costView is not null) costView.text = loot.ToString();
        if (hpSlider is not null) hpSlider.fillAmount = fraction;
        if (hpSlider2 is not null) hpSlider2.fillAmount = fraction;
        _fillsSettled = false;
    }

    public void UpdateCost(Cost loot)
    {
        if (costView is not null) costView.text = loot.ToString();
    }

    public void UpdateValue(float fraction, bool isRegen, float newMaxHp)
    {
        if (newMaxHp != 0f) maxHP = newMaxHp;
        fraction = MathF.Max(0f, fraction);
        if (hp is not null) hp.SetCompact(fraction * maxHP);
        _fillsSettled = false;
        if (isRegen)
        {
            if (hpSlider is not null) hpSlider.fillAmount = fraction;
            return;
        }
        float drainTime;
        if (Immediate == Trailing)
        {
            remainingTimeToChange = 0.25f;
            drainTime = 0.4f;
        }
        else drainTime = 0.65f;
        speed = (Trailing - fraction) / drainTime;
        if (hpSlider is not null) hpSlider.fillAmount = fraction;
        SetShow(true);
        remainingTimeToHide = 2f;
    }

    // True while both fills are known to be equal: only this bar writes them, so until it writes one again the
    // trailing fill has nothing to catch up and a frame need not read either. Most bars on an island sit idle
    // like this, and every bar is processed every frame.
    private bool _fillsSettled;
    private Image? _settledFill, _settledTrail;

    public void Process(float deltaTime)
    {
        remainingTimeToChange -= deltaTime;
        remainingTimeToHide -= deltaTime;
        var settled = _fillsSettled && ReferenceEquals(_settledFill, hpSlider) && ReferenceEquals(_settledTrail, hpSlider2);
        if (!settled && hpSlider2 is not null)
        {
            if (remainingTimeToChange <= 0f && Trailing > Immediate) hpSlider2.fillAmount = MathF.Max(Immediate, Trailing - speed * deltaTime);
            if (Trailing < Immediate) hpSlider2.fillAmount = Immediate;
            _fillsSettled = Trailing == Immediate;
            _settledFill = hpSlider;
            _settledTrail = hpSlider2;
        }
        SetShow(remainingTimeToHide > 0f && Trailing > 0f);
    }

    public void SetShow(bool value, float remainingTime)
    {
        remainingTimeToHide = remainingTime;
        SetShow(value);
    }

    // The object shown and hidden, looked up again only when the canvas field is given another canvas (a
    // component's object never changes): every bar asks it every frame.
    private RectTransform? _targetOf;
    private GameObject? _target;

    public void SetShow(bool value)
    {
        if (_target is null || !ReferenceEquals(_targetOf, canvas))
        {
            _targetOf = canvas;
            _target = canvas is not null ? canvas.GameObject : GameObject;
        }
        var target = _target;
        if (target.ActiveSelf != value) target.SetActive(value);
        if (cameraTransform is null && canvasC?.worldCamera is { } cam)
        {
            cameraTransform = cam.Transform;
            isInited = true;
        }
        if (value && isInited && canvas is not null && cameraTransform is not null) canvas.Transform.Rotation = cameraTransform.Rotation;
    }
}
