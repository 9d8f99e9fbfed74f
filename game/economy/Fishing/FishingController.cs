using System.Globalization;
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Fishing;

/// <summary>
/// The hold-to-reel game: a started game spends one of the lake's tries and puts a fish on the track. Held while the
/// fish rests, the reel pulls it toward the catch end; held while it pulls (red), the reel only slows it and strains the
/// line. It is won at the catch end, lost at the far end or when the line's tension fills. The reel is the reel
/// button held with the mouse, or Space.
/// </summary>
public class FishingController : Behaviour
{
    public const string FirstFishKey = "FirstFishInGame";
    public const string TicketReason = "FishTicket";
    public const string ReportEvent = "Fishing";
    public static readonly Vector2 RopeStart = new(-216.45f, 78.4f);
    public static readonly Vector3 FishStart = new(-50f, 0f, 0f);

    [Authored] public RectTransform? fishParent;
    [Authored] public Template? fishTemplate;
    [Authored] public FishConfig? fishConfig;
    /// <summary>The catch end of the track, in the fish's local x.</summary>
    [Authored] public float minPosition = -250f;
    /// <summary>The escape end of the track.</summary>
    [Authored] public float maxPosition = 250f;
    [Authored] public SoundsConstants soundFishActiveOn = SoundsConstants.Fishing_fishActiveOn;
    [Authored] public SoundsConstants soundWin = SoundsConstants.Fishing_win;
    [Authored] public SoundsConstants soundLose = SoundsConstants.Fishing_lose;
    [Authored] public SoundsConstants soundTap = SoundsConstants.Fishing_tap;
    [Authored] public SoundsConstants soundWaterBubbling = SoundsConstants.Fishing_waterBubbling;
    /// <summary>The line from the rod's tip to the fish (drawn level, at the track's height).</summary>
    [Authored] public RectTransform? rope;
    /// <summary>Reel speed before scaling.</summary>
    [Authored] public float baseFishingSpeed = 0.16f;
    [Authored] public FishingLineProgress? slider;
    [Authored] public Button? startButton;
    [Authored] public PointerDownUpHandler? fishButton;
    [Authored] public FishingWindow? fishingWindow;

    public FishingLake? lakeData;
    public Fish? fish;
    public bool gameActive;
    /// <summary>The reel button is held (the mouse on it, or Space).</summary>
    public bool buttonDown;
    private bool _pointerDown;
    public float winHelper = FishingRules.WinHelper;
    public float changedFishingSpeed;
    public float baseFishingSpeedReal;
    public float baseFishSpeedReal;
    public float fishMovementSpeed;
    public float currentActiveStateTimer, currentPassiveStateTimer;
    public int fishPatternActiveCycles, fishPatternPassiveCycles;
    public int fishPatternActiveCyclesCounter, fishPatternPassiveCyclesCounter;
    public Player? player;
    public SavableBool isFirstOpen = null!;
    /// <summary>The rope's two ends, as last drawn; both zero when emptied.</summary>
    public Vector2 ropeFrom, ropeTo;
    /// <summary>Seconds the start button stays unusable while a lost fish swims away; then usable again.</summary>
    public float lostFadeLeft;
    /// <summary>Unscaled seconds until the window closes itself after the lake's last try; below 0 when not pending.</summary>
    public float closeIn = -1f;
    private const float LostFadeSeconds = 1f;
    private float _lostFrom;
    private const float CloseAfterLastTry = 2f;

    /// <summary>How the last game ended.</summary>
    public FishingEnd lastEnd;

    /// <summary>Raised at the end of every game with whether it was won.</summary>
    public event Action<bool>? Finished;

    private Action? _startGame, _down, _up;

    protected override void Awake()
    {
        Service<FishingController>.Set(this);
        isFirstOpen = new SavableBool(FirstFishKey, true);
        // Read now: a savable's first read declares its key to the cloud saves, and the HUD ad offer asks this one at
        // its first appearance.
        _ = isFirstOpen.Value;
        // Switched on by the fishing screen when it opens; off again once nothing is left to play out.
        Enabled = false;
    }

    protected override void Start()
    {
        player ??= Service<Player>.Get();
        if (startButton is not null)
        {
            _startGame ??= StartGame;
            startButton.onClick.AddListener(_startGame);
        }
        if (fishButton is not null)
        {
            _down ??= OnReelDown;
            _up ??= OnReelUp;
            fishButton.onPointerDown += _down;
            fishButton.onPointerUp += _up;
        }
        if (fishConfig is not null) Service<FishConfig>.Set(fishConfig);
    }

    private void OnReelDown()
    {
        SoundManager.Play(soundTap, Transform.Position);
        _pointerDown = true;
    }

    private void OnReelUp()
    {
        _pointerDown = false;
        SoundManager.Stop(soundTap);
    }

    private float FishingSkill => (player ??= Service<Player>.Get())?.GetStatValue(StatType.FishingSkill) ?? 0f;

    /// <summary>The fish of the equipped bait's weight table (the first ever fish is always the common one).</summary>
    public ResourceType TakeRandomFishType()
    {
        var tier = FishingRules.BaitTier((player ??= Service<Player>.Get())?.Inventory?.tools);
        var weights = fishConfig?.Weights(tier);
        if (weights is null) return ResourceType.FishCommon;
        var r = Engine.Current.Random.Range(0f, FishingRules.Total(weights));
        return FishingRules.Pick(weights, r);
    }

    /// <summary>Starts a game on the lake: nothing while it has no tries left; a ticket is spent when one is held.</summary>
    public void StartGame()
    {
        if (lakeData is not { } lake || lake.tries <= 0 || gameActive) return;
        var wallet = ResourcesData.Of(player ??= Service<Player>.Get());
        if (wallet is not null && wallet[ResourceType.FishingTicket] > 0f) wallet.Add(ResourceType.FishingTicket, -1f, TicketReason);
        lake.MarkGame(FloatExtension.UtcNowSeconds());
        fishingWindow?.ShowLostText(false);
        lake.tries -= 1;
        CreateFish();
        gameActive = true;
        currentActiveStateTimer = currentPassiveStateTimer = 0f;
        slider?.SetValue(0f);
        SetShown(fishButton?.Transform, true);
        SetShown(startButton?.Transform, false);
        lake.TapToggle(false);
    }

    private static void SetShown(Transform? t, bool shown)
    {
        if (t is not null) t.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    public void CreateFish()
    {
        changedFishingSpeed = baseFishingSpeed;
        baseFishingSpeedReal = baseFishingSpeed * FishingRules.SpeedScale;
        if (fish is { IsAlive: true } old) Destroy(old.GameObject);
        fish = fishTemplate is not null && fishParent is not null ? fishTemplate.Instantiate<Fish>(fishParent.Transform) : new GameObject("Fish").AddComponent<Fish>();
        fish.fishConfig ??= fishConfig;
        var type = isFirstOpen.Value ? ResourceType.FishCommon : TakeRandomFishType();
        fish.Init(type, lakeData?.zoneID ?? 0);
        baseFishSpeedReal = fish.baseFishSpeed * FishingRules.SpeedScale;
        fish.Place(new Vector2(FishStart.X, FishStart.Y));
        fishMovementSpeed = fish.GetMovementSpeed(baseFishSpeedReal, FishingSkill);
        SetActive(true);
        fishPatternActiveCycles = fish.pattern.activeStates.Count - 1;
        fishPatternPassiveCycles = fish.pattern.passiveStates.Count - 1;
        fishPatternActiveCyclesCounter = fishPatternPassiveCyclesCounter = 0;
        SoundManager.Play(soundFishActiveOn, Transform.Position);
        Shake();
        isFirstOpen.Value = false;
    }

    private void SetActive(bool active)
    {
        if (fish is null) return;
        fish.isMoveState = active;
        if (fish.image is not null) fish.image.color = active ? FishingRules.Red : Color.White;
    }

    private void Shake()
    {
        if (fish is null) return;
        var t = fish.Transform;
        t.DOKill();
        t.DOShakeRotation(1f, 40f, 10, 90f, true);
    }

    protected override void Update()
    {
        var held = _pointerDown || Input.GetKey(Key.Space);
        if (held != buttonDown)
        {
            buttonDown = held;
            if (!_pointerDown) { if (held) SoundManager.Play(soundTap, Transform.Position); else SoundManager.Stop(soundTap); }
        }
        if (lostFadeLeft > 0f)
        {
            lostFadeLeft -= Time.DeltaTime;
            if (lostFadeLeft <= 0f) EndLostFade();
            else SwimOff(LostFadeSeconds - lostFadeLeft);
        }
        if (closeIn >= 0f)
        {
            closeIn -= Time.UnscaledDeltaTime;
            if (closeIn < 0f) CloseAfterLastGame();
        }
        Step(Time.DeltaTime, Time.FrameCount);
        if (!gameActive && lostFadeLeft <= 0f && closeIn < 0f && fishingWindow is not { IsVisible: true } && !held) Enabled = false;
    }

    /// <summary>One frame of the game: the fish's phase, its move, the rope, and the end tests.</summary>
    public void Step(float dt, int frame)
    {
        if (!gameActive) return;
        if (fishingWindow is not { IsVisible: true } || fish is not { IsAlive: true } f)
        {
            gameActive = false;
            return;
        }
        if (frame % 60 == 0)
        {
            changedFishingSpeed += winHelper;
            baseFishingSpeedReal = changedFishingSpeed * FishingRules.SpeedScale;
        }
        var x = f.X;
        if (f.isMoveState)
        {
            var duration = Phase(f.pattern.activeStates, fishPatternActiveCyclesCounter);
            if (currentActiveStateTimer <= duration)
            {
                x += (buttonDown ? fishMovementSpeed - baseFishingSpeedReal : fishMovementSpeed) * dt;
                currentActiveStateTimer += dt;
            }
            else
            {
                fishPatternActiveCyclesCounter = fishPatternActiveCyclesCounter >= fishPatternActiveCycles ? 0 : fishPatternActiveCyclesCounter + 1;
                SetActive(false);
                currentActiveStateTimer = 0f;
            }
        }
        else
        {
            var duration = Phase(f.pattern.passiveStates, fishPatternPassiveCyclesCounter);
            if (currentPassiveStateTimer <= duration)
            {
                if (buttonDown) x -= baseFishingSpeedReal * dt;
                currentPassiveStateTimer += dt;
            }
            else
            {
                fishPatternPassiveCyclesCounter = fishPatternPassiveCyclesCounter >= fishPatternPassiveCycles ? 0 : fishPatternPassiveCyclesCounter + 1;
                SetActive(true);
                SoundManager.Play(soundFishActiveOn, Transform.Position);
                Shake();
                currentPassiveStateTimer = 0f;
            }
        }
        f.X = x;
        DrawRope(new Vector2(x, -4f));
        slider?.Step(dt, buttonDown, f.isMoveState);
        if (x <= minPosition) End(FishingEnd.Caught);
        else if (x >= maxPosition) End(FishingEnd.Escaped);
        else if (slider is not null && slider.value >= 1f)
        {
            SoundManager.Play(soundLose, Transform.Position);
            End(FishingEnd.Snapped);
        }
    }

    private void End(FishingEnd how) => Finish(how == FishingEnd.Caught, how);

    private static float Phase(List<float> durations, int index) => index >= 0 && index < durations.Count ? durations[index] : 0f;

    private void DrawRope(Vector2 to)
    {
        ropeFrom = RopeStart;
        ropeTo = to;
        if (rope is null) return;
        // A thin bar from the rod's tip, turned toward the fish.
        var d = to - RopeStart;
        rope.anchoredPosition = RopeStart;
        rope.sizeDelta = new Vector2(d.Length(), rope.sizeDelta.Y);
        rope.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }

    /// <summary>Ends the game: the result is reported; a catch is credited and shown; a lost fish swims off.</summary>
    public void FinishGame(bool isWin) => Finish(isWin, isWin ? FishingEnd.Caught : FishingEnd.Given);

    private void Finish(bool isWin, FishingEnd how)
    {
        gameActive = false;
        lastEnd = how;
        ropeFrom = ropeTo = Vector2.Zero;
        if (rope is not null) rope.sizeDelta = new Vector2(0f, rope.sizeDelta.Y);
        SetShown(startButton?.Transform, true);
        SetShown(fishButton?.Transform, false);
        var lake = lakeData;
        lake?.MarkGame(FloatExtension.UtcNowSeconds());
        slider?.SetValue(0f);
        var type = fish?.fishType ?? ResourceType.FishCommon;
        var skill = FishingSkill;
        VardelosAnalytics.Report(ReportEvent, new Dictionary<string, object?>
        {
            ["Fishes"] = new Dictionary<string, object?>
            {
                [string.Format(CultureInfo.InvariantCulture, "{0}/{1}", type, lake?.zoneID ?? 0)] =
                    string.Format(CultureInfo.InvariantCulture, "{0}/{1}", isWin ? "True" : "False", skill),
            },
        });
        if (isWin)
        {
            SoundManager.Play(soundWin, Transform.Position);
            if (fish is { } caught)
            {
                var reward = caught.lootReward;
                reward.Collect(player ??= Service<Player>.Get());
                LootChain.ShowReward(Service<NewItem>.Get(), reward, player);
                Destroy(caught.GameObject);
            }
            fish = null;
        }
        else
        {
            fishingWindow?.ShowLostText(true);
            if (startButton is not null) startButton.interactable = false;
            SoundManager.Play(soundWaterBubbling, Transform.Position);
            if (fish is { IsAlive: true } lost)
            {
                lost.Transform.DOKill();
                lost.isMoveState = false;
                _lostFrom = lost.X;
            }
            lostFadeLeft = LostFadeSeconds;
        }
        Finished?.Invoke(isWin);
        if (lake is not null && lake.tries <= 0 && fishingWindow is { IsVisible: true })
        {
            if (startButton is not null) startButton.interactable = false;
            closeIn = CloseAfterLastTry;
        }
    }

    /// <summary>A lost fish swims to the far end in half a second, then fades out in the next half.</summary>
    private void SwimOff(float elapsed)
    {
        if (fish is not { IsAlive: true } f) return;
        if (elapsed < 0.5f) f.X = _lostFrom + (maxPosition - _lostFrom) * (elapsed / 0.5f);
        else
        {
            f.X = maxPosition;
            if (f.image is { } img) img.color = new Color(1f, 1f, 1f, Math.Clamp(1f - (elapsed - 0.5f) / 0.5f, 0f, 1f));
        }
    }

    private void EndLostFade()
    {
        if (fish is { IsAlive: true } f) Destroy(f.GameObject);
        fish = null;
        if (startButton is not null) startButton.interactable = true;
    }

    private void CloseAfterLastGame()
    {
        if (fishingWindow is { IsVisible: true } w) w.Close();
        if (startButton is not null) startButton.interactable = true;
    }

    protected override void OnDestroy()
    {
        if (fishButton is not null)
        {
            if (_down is not null) fishButton.onPointerDown -= _down;
            if (_up is not null) fishButton.onPointerUp -= _up;
        }
        if (ReferenceEquals(Service<FishingController>.Get(), this)) Service<FishingController>.Set(null);
    }
}

/// <summary>How a game ended: the fish caught, swum off, the line snapped, or the game given up (the window closed).</summary>
public enum FishingEnd { None, Caught, Escaped, Snapped, Given }
