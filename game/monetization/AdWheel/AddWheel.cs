using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Shops;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.AdWheel;

/// <summary>
/// The ad wheel: slices of resources worth 5 % of a day's estimate each, rebuilt at every opening; a spin (paid by an
/// ad) turns the disc and the reward window shows and credits the slice it stops on.
/// </summary>
public class AddWheel : Behaviour
{
    public const string Reason = RewardedAdButton.ReasonPrefix + nameof(AdsOffer.SpinWheel);

    [Authored] public Template? linePrefab;
    [Authored] public RectTransform? linesParent;
    [Authored] public Image? wheelImage;
    [Authored] public RectTransform? pickerWheelTransform;
    /// <summary>The disc that turns; slices and lines sit on it.</summary>
    [Authored] public RectTransform? wheelCircle;
    [Authored] public Template? wheelPiecePrefab;
    [Authored] public RectTransform? wheelPiecesParent;
    [Authored] public float spinDuration = 12f;
    [Authored] public float wheelSize = 1f;
    [Authored] public Vector2 pieceMinSize = new(81, 146), pieceMaxSize = new(144, 213);
    [Authored] public float defaultPieceChance;
    [Authored] public List<ResourceType> possibleRewards = new()
    {
        ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.MoonEssence, ResourceType.Rune, ResourceType.SmithWheelTicket,
    };

    public readonly List<AdWheelSlice> wheelPieces = new();
    public bool isSpinning;
    public float randomRotateAngle;
    public float currentSpinDuration;
    public UiData? uiData;
    public Player? player;
    public readonly List<GameObject> createdObjects = new();

    /// <summary>The slice the last spin stopped on, and the amount credited for it.</summary>
    public AdWheelSlice? Landed { get; private set; }

    /// <summary>Raised when a spin has ended and its reward was handed to the reward window.</summary>
    public event Action<AdWheelSlice> SpinEnded = static _ => { };

    private Tween _tween;
    private Action? _onLanded;
    private Func<ResourceType, float>? _amountOf;
    private Func<ResourceType, string>? _iconOf;

    protected override void Awake()
    {
        currentSpinDuration = spinDuration;
        _onLanded = OnLanded;
        _amountOf = SetAmountRewardRes;
        _iconOf = IconOf;
    }

    protected override void Start()
    {
        uiData = Service<UiData>.Get();
        player = Service<Player>.Get();
    }

    protected override void OnDestroy()
    {
        _tween.Kill();
        // The ad was watched: a wheel that goes away mid-spin (a location switch) still pays the slice it was going to.
        if (isSpinning && Pending is { } piece)
        {
            isSpinning = false;
            (ResourcesData.Of(player) ?? ResourcesData.Current)?.Add(piece.resourceType, piece.amountRes, Reason);
        }
    }

    /// <summary>A reward's amount now: 5 % of its daily estimate (halves to even); the smith's ticket is 1 once the smith stands.</summary>
    public static float SetAmountRewardRes(ResourceType type) => ChooseRewardWindow.SetAmountRewardRes(type);

    public void SetupAnimationSkip(bool skip) => currentSpinDuration = skip ? 0f : spinDuration;

    public bool HasSlices => wheelPieces.Count > 0;

    private string IconOf(ResourceType type) =>
        (ResourcesData.Of(player ??= Service<Player>.Get()) ?? ResourcesData.Current)?.GetIcon(type) ?? type.ToString();

    /// <summary>Rebuilds the slices from the current estimates (a spin under way keeps turning).</summary>
    public void SetUp()
    {
        if (isSpinning) return;
        AddWheelLayout.Build(wheelPieces, possibleRewards, _amountOf ??= SetAmountRewardRes, _iconOf ??= IconOf);
        var keep = wheelCircle?.Transform.LocalRotation ?? Quaternion.Identity;
        if (wheelCircle is not null) wheelCircle.Transform.LocalRotation = Quaternion.Identity;
        randomRotateAngle = currentSpinDuration * 600f;
        foreach (var o in createdObjects)
            if (o.IsAlive) Destroy(o);
        createdObjects.Clear();
        Generate();
        if (wheelCircle is not null) wheelCircle.Transform.LocalRotation = keep;
    }

    private void Generate()
    {
        if (wheelPiecesParent is null || wheelPiecePrefab is null) return;
        // This build's size: every slice drawn now has it (not the next build's slices only).
        var size = AddWheelLayout.PieceSize(wheelPieces.Count, pieceMinSize, pieceMaxSize);
        for (var i = 0; i < wheelPieces.Count; i++) DrawPiece(wheelPieces[i], i, size);
    }

    private void DrawPiece(AdWheelSlice piece, int index, Vector2 size)
    {
        if (piece.chance == 0 || wheelPiecesParent is null || wheelPiecePrefab is null) return;
        var view = wheelPiecePrefab.Instantiate<WheelPieceView>(wheelPiecesParent.Transform);
        view.GameObject.Name = "Piece " + index;
        view.Transform.LocalRotation = PickerWheel.AboutBack(piece.centerAngle);
        if (view.wedge is { } wedge)
        {
            wedge.Transform.LocalRotation = PickerWheel.AboutBack(-piece.halfAngle);
            wedge.fillAmount = piece.chance / 100f;
            wedge.color = index % 2 == 0 ? new Color(0.93f, 0.88f, 0.76f, 1f) : new Color(0.82f, 0.74f, 0.6f, 1f);
        }
        if (view.child is { } child) child.sizeDelta = size;
        if (view.icon is { } icon)
        {
            icon.sprite = piece.icon;
            icon.RectTransform.sizeDelta = new Vector2(size.X * 0.6f, size.X * 0.6f);
        }
        if (view.text is { } text)
        {
            text.text = piece.amountRes.Format();
            text.color = new Color(0.3f, 0.22f, 0.14f, 1f);
            text.fontSize = 14;
        }
        createdObjects.Add(view.GameObject);
        if (linesParent is null || linePrefab is null || wheelPieces.Count < 2) return;
        var line = linePrefab.Instantiate(linesParent.Transform);
        line.Name = "Line " + index;
        if (line.GetComponent<RectTransform>() is { } rect)
            rect.sizeDelta = new Vector2(1.5f, MathF.Max(wheelPiecesParent.sizeDelta.X, wheelPiecesParent.rect.width) * 0.5f);
        line.Transform.LocalRotation = PickerWheel.AboutBack(piece.rightLineAngle);
        createdObjects.Add(line);
    }

    /// <summary>The slice under an angle of the disc in [0, 360); -1 on a wheel without slices.</summary>
    public int GetIndex(float angle) => AddWheelLayout.GetIndex(wheelPieces, angle);

    /// <summary>Turns the disc to a random end; a wheel already turning, or one without slices, ignores it.</summary>
    public void Spin()
    {
        if (isSpinning || wheelPieces.Count == 0) return;
        isSpinning = true;
        var angle = randomRotateAngle + (float)(Engine.Current.Random.NextDouble() * 360.0);
        var index = GetIndex(WheelLayout.ReadAngle(angle));
        Pending = wheelPieces[index < 0 ? 0 : index];
        if (currentSpinDuration <= 0f || wheelCircle is null)
        {
            if (wheelCircle is not null) wheelCircle.Transform.LocalRotation = PickerWheel.AboutBack(angle);
            OnLanded();
            return;
        }
        // Turned the whole way (not by the shortest route), so the spin shows its length.
        _tween = wheelCircle.Transform.DOLocalRotate(new Vector3(0, 0, -angle), currentSpinDuration, RotateMode.FastBeyond360)
            .SetEase(Ease.OutExpo).SetUpdate(true).OnComplete(_onLanded!);
    }

    /// <summary>The slice the running spin stops on (decided when it starts).</summary>
    public AdWheelSlice? Pending { get; private set; }

    private void OnLanded()
    {
        if (!isSpinning || Pending is not { } piece) return;
        isSpinning = false;
        Pending = null;
        Landed = piece;
        var loot = new ResourcesLoot(piece.resourceType, piece.amountRes);
        // Credited at once, whatever becomes of the reward window: the ad was paid for it.
        if (Service<RewardLootWindow>.Get() is { IsAlive: true } window) window.CollectNowAndShow([loot], Reason);
        else (ResourcesData.Of(player) ?? ResourcesData.Current)?.Add(piece.resourceType, piece.amountRes, Reason);
        SpinEnded(piece);
    }
}
