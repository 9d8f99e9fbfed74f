using System.Globalization;
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Shops;

/// <summary>The view of one drawn slice: its node, its inner rectangle (which carries the size), icon and text.</summary>
public class WheelPieceView : Behaviour
{
    // Written with the slice's template (tools/scenes/make_smith.py).
    [Authored] public RectTransform? child;
    [Authored] public Image? wedge;
    [Authored] public Image? icon;
    [Authored] public Text? text;
}

/// <summary>
/// The wheel of fortune: ordinary slices that stand for an item type and one special slice that raises the rarity of
/// the pending result and spins again. Slices and dividers are drawn on the disc; the face behind it takes the colour
/// of the pending rarity. A spin is a rotation tween the player watches, ending on the slice <see cref="GetIndex"/> names.
/// </summary>
public class PickerWheel : Behaviour
{
    [Authored] public Image? wheelImage;
    /// <summary>The disc that turns; slices and lines sit on it.</summary>
    [Authored] public RectTransform? wheelCircle;
    [Authored] public RectTransform? wheelPiecesParent;
    [Authored] public RectTransform? linesParent;
    [Authored] public float spinDuration = 12f;
    [Authored] public List<WheelPiece> wheelPieces = new();
    [Authored] public WheelPiece special = new();
    [Authored] public Vector2 pieceMinSize = new(81, 146);
    [Authored] public Vector2 pieceMaxSize = new(144, 213);
    /// <summary>The two shades the ordinary slices alternate.</summary>
    [Authored] public Color[] sliceColors = { new(0.93f, 0.88f, 0.76f, 1f), new(0.82f, 0.74f, 0.6f, 1f) };
    [Authored] public Color lineColor = new(0.25f, 0.18f, 0.1f, 1f);
    /// <summary>One slice, and the divider between two (tools/scenes/make_smith.py).</summary>
    [Authored] public Template? pieceTemplate;
    [Authored] public Template? lineTemplate;

    public Rarity rarity = Rarity.Common;
    public bool isSpinning;
    public float randomRotateAngle;
    public float defaultPieceChance;
    public float currentSpinDuration;
    /// <summary>Special-slice chance in percent per pending rarity; a rarity the table lacks has none.</summary>
    public Dictionary<Rarity, float> chances = new();
    public readonly List<GameObject> createdObjects = new();

    /// <summary>The result: the landed slice's item type and the rarity reached.</summary>
    public event Action<ItemType, Rarity> onWheel = static (_, _) => { };

    private SpinPlan? _plan;
    private int _step;
    private Tween _tween;
    private Action<SystemLanguage>? _onLanguage;

    /// <summary>The spin being shown, if any.</summary>
    public SpinPlan? Current => _plan;

    protected override void Awake()
    {
        currentSpinDuration = spinDuration;
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        _tween.Kill();
    }

    public float SpecialChanceAt(Rarity r) => chances.TryGetValue(r, out var c) ? c : 0f;

    /// <summary>Shares and angles for the current rarity, without drawing.</summary>
    public void Layout()
    {
        defaultPieceChance = WheelLayout.Apply(wheelPieces, special, SpecialChanceAt(rarity));
        randomRotateAngle = currentSpinDuration * 600f;
    }

    /// <summary>Rebuilds the slices for the current rarity.</summary>
    public void SetUp()
    {
        Layout();
        foreach (var o in createdObjects)
            if (o.IsAlive) Destroy(o);
        createdObjects.Clear();
        Generate();
    }

    public int GetIndex(float angle) => WheelLayout.GetIndex(wheelPieces, special, angle);

    private void Generate()
    {
        if (wheelPiecesParent is null) return;
        var size = WheelLayout.PieceSize(wheelPieces.Count + 1, pieceMinSize, pieceMaxSize);
        for (var i = 0; i < wheelPieces.Count; i++) DrawPiece(wheelPieces[i], i, size);
        DrawPiece(special, wheelPieces.Count, size);
    }

    private void DrawPiece(WheelPiece piece, int index, Vector2 size)
    {
        if (piece.chance == 0 || wheelPiecesParent is null) return;
        var isSpecial = index == wheelPieces.Count;
        var uiData = Service<UiData>.Get();
        var tint = isSpecial && uiData is not null ? uiData.GetRarity(Next(rarity)).color : Color.White;

        if (pieceTemplate is null) return;
        var view = pieceTemplate.Instantiate<WheelPieceView>(wheelPiecesParent.Transform);
        view.GameObject.Name = "Piece " + index;
        view.Transform.LocalRotation = AboutBack(piece.centerAngle);
        // The wedge starts at the slice's left edge and fills clockwise over its width.
        if (view.wedge is { } wedge)
        {
            wedge.Transform.LocalRotation = AboutBack(-piece.halfAngle);
            wedge.fillAmount = piece.chance / 100f;
            wedge.color = isSpecial ? tint : sliceColors.Length == 0 ? Color.White : sliceColors[index % sliceColors.Length];
        }
        var ink = new Color(0.3f, 0.22f, 0.14f, 1f);
        if (view.child is { } child) child.sizeDelta = size;
        if (view.icon is { } icon)
        {
            icon.color = isSpecial ? Color.White : ink;
            icon.sprite = piece.icon;
            icon.RectTransform.sizeDelta = new Vector2(size.X, size.X);
        }
        if (view.text is { } text)
        {
            text.color = isSpecial ? tint : ink;
            text.RectTransform.Stretch(-10, 0, -10, size.X);
        }
        Label(view, isSpecial);
        createdObjects.Add(view.GameObject);

        if (linesParent is null || lineTemplate is null) return;
        var line = lineTemplate.Instantiate(linesParent.Transform);
        line.Name = "Line " + index;
        var lineRect = line.GetComponent<RectTransform>()!;
        lineRect.sizeDelta = new Vector2(1.5f, Radius);
        line.Transform.LocalRotation = AboutBack(piece.rightLineAngle);
        line.GetComponent<Image>()!.color = lineColor;
        createdObjects.Add(line);
    }

    private float Radius => wheelPiecesParent is null ? 0f : MathF.Max(wheelPiecesParent.sizeDelta.X, wheelPiecesParent.rect.width) * 0.5f;

    private void Label(WheelPieceView view, bool isSpecial)
    {
        if (view.text is null) return;
        var index = int.Parse(view.GameObject.Name.AsSpan("Piece ".Length), CultureInfo.InvariantCulture);
        view.text.text = isSpecial
            ? LocalizeTextStyle.GetLocalizedString("smith_wheel_special")
            : LocalizeTextStyle.GetLocalizedString("slot_" + wheelPieces[index].itemType);
    }

    /// <summary>The slices' texts in the chosen language.</summary>
    public void Relabel()
    {
        foreach (var o in createdObjects)
            if (o.IsAlive && o.GetComponent<WheelPieceView>() is { } v)
                Label(v, v.GameObject.Name == "Piece " + wheelPieces.Count);
    }

    /// <summary>A turn about the backward axis: clockwise on screen by <paramref name="degrees"/>.</summary>
    public static Quaternion AboutBack(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathF.PI / 180f);

    /// <summary>The angle the pointer reads on the disc now, in [0, 360).</summary>
    public float DiscAngle()
    {
        if (wheelCircle is null) return 0f;
        var q = wheelCircle.Transform.LocalRotation;
        var a = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>Tints the face with the pending rarity's colour.</summary>
    public void UpdateWheel()
    {
        if (wheelImage is not null && Service<UiData>.Get() is { } ui) wheelImage.color = ui.GetRarity(rarity).color;
    }

    /// <summary>Raises the pending rarity by one without redrawing.</summary>
    public void UpgradeWheel() => rarity = Next(rarity);

    public void SetupAnimationSkip(bool skipAnimation) => currentSpinDuration = skipAnimation ? 0 : spinDuration;

    private static Rarity Next(Rarity r) => r >= Rarity.Immortal ? Rarity.Immortal : r + 1;

    /// <summary>
    /// Decides a whole spin from the current rarity: draws an end angle in [base, base + 360), and while it lands on the
    /// special slice raises the rarity and draws again. The wheel's own layout is left as it was.
    /// </summary>
    public SpinPlan Plan(IRandomSource random)
    {
        var start = rarity;
        var plan = new SpinPlan { startRarity = start };
        var r = start;
        var duration = currentSpinDuration;
        try
        {
            while (true)
            {
                rarity = r;
                Layout();
                var a = duration * 600f + (float)(random.NextDouble() * 360.0);
                plan.angles.Add(a);
                var index = GetIndex(WheelLayout.ReadAngle(a));
                if (index == wheelPieces.Count && r < Rarity.Immortal)
                {
                    r = Next(r);
                    continue;
                }
                plan.itemType = wheelPieces.Count == 0 ? ItemType.Weapon : wheelPieces[Math.Min(index, wheelPieces.Count - 1)].itemType;
                plan.rarity = r;
                return plan;
            }
        }
        finally
        {
            rarity = start;
            Layout();
        }
    }

    /// <summary>Whether this wheel, played from the plan's rarity, lands where the plan says (a wheel authored differently since would not).</summary>
    public bool Matches(SpinPlan plan)
    {
        if (plan.angles.Count == 0) return false;
        var keep = rarity;
        try
        {
            var r = plan.startRarity;
            for (var i = 0; i < plan.angles.Count; i++)
            {
                rarity = r;
                Layout();
                var index = GetIndex(WheelLayout.ReadAngle(plan.angles[i]));
                var last = i == plan.angles.Count - 1;
                if (!last)
                {
                    if (index != wheelPieces.Count) return false;
                    r = Next(r);
                    continue;
                }
                return index < wheelPieces.Count && wheelPieces[index].itemType == plan.itemType && r == plan.rarity;
            }
            return false;
        }
        finally
        {
            rarity = keep;
            Layout();
        }
    }

    /// <summary>Draws and plays a spin unless one runs.</summary>
    public void Spin()
    {
        if (isSpinning) return;
        Play(Plan(Engine.Current.Random));
    }

    /// <summary>Shows a decided spin; the result comes through <see cref="onWheel"/> when the last turn ends.</summary>
    public void Play(SpinPlan plan)
    {
        if (isSpinning) return;
        isSpinning = true;
        _plan = plan;
        _step = 0;
        rarity = plan.startRarity;
        UpdateWheel();
        SetUp();
        Turn();
    }

    private void Turn()
    {
        var plan = _plan!;
        var a = plan.angles[_step];
        if (currentSpinDuration <= 0 || wheelCircle is null)
        {
            if (wheelCircle is not null) wheelCircle.Transform.LocalRotation = AboutBack(a);
            Landed();
            return;
        }
        // From the disc's orientation read as a small angle, so it turns the whole way to the end angle.
        wheelCircle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DiscAngle() * MathF.PI / 180f);
        _tween = wheelCircle.Transform.DOLocalRotate(new Vector3(0, 0, -a), currentSpinDuration, RotateMode.FastBeyond360)
            .SetEase(Ease.OutExpo).SetUpdate(true).OnComplete(Landed);
    }

    /// <summary>Ends the spin being shown at once, with the result it was going to show.</summary>
    public void Finish()
    {
        if (!isSpinning || _plan is null) return;
        _tween.Kill();
        _step = _plan.angles.Count - 1;
        rarity = _plan.rarity;
        if (wheelCircle is not null) wheelCircle.Transform.LocalRotation = AboutBack(_plan.angles[_step]);
        Landed();
    }

    private void Landed()
    {
        var plan = _plan;
        if (plan is null) return;
        if (_step < plan.angles.Count - 1)
        {
            _step++;
            rarity = Next(rarity);
            UpdateWheel();
            SetUp();
            Turn();
            return;
        }
        var landed = plan.rarity;
        _plan = null;
        rarity = Rarity.Common;
        isSpinning = false;
        UpdateWheel();
        SetUp();
        onWheel(plan.itemType, landed);
        VardelosAnalytics.Report("PlayerBehaviour", new Dictionary<string, object?>
        {
            ["SpinWheel"] = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", plan.itemType, landed),
        });
    }
}
