using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.UI;

namespace Dornak.Features.Fishing;

/// <summary>
/// The fishing screen over a lake: the hero stands at the lake with the rod out, the HUD steps aside, and bites come
/// every one to two seconds, each leaving the start button usable for four. Closing it frees the hero; a game still
/// running then counts as lost.
/// </summary>
public class FishingWindow : AWindow
{
    public static readonly int Fishing = Animator.StringToHash("Fishing");
    public const float BiteSeconds = 4f;

    [Authored] public FishingController? fishingController;
    /// <summary>Shown after a lost game.</summary>
    [Authored] public GameObject? floatingText;
    /// <summary>The HUD hidden while fishing.</summary>
    [Authored] public List<Canvas> canvases = new();
    [Authored] public List<GameObject> hudObjects = new();
    public FishingLake? lakeData;
    public Player? player;

    /// <summary>Where the bite cycle is: waiting for a bite, a bite on, or not running.</summary>
    public BitePhase bitePhase = BitePhase.None;
    public float biteTimer;

    public enum BitePhase { None, Waiting, Bite }

    public static FishingWindow? Current => Service<FishingWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        Service<FishingWindow>.Set(this);
        if (fishingController is not null) fishingController.fishingWindow ??= this;
        Enabled = false;
    }

    public void SetData(FishingLake lake) => lakeData = lake;

    public override void Open()
    {
        player ??= Service<Player>.Get();
        var controller = fishingController;
        if (controller?.startButton is { } start) start.interactable = false;
        if (controller is not null)
        {
            controller.Enabled = true;
            controller.lakeData = lakeData;
            if (controller.fishButton is { } reel) reel.Transform.LocalScale = Vector3.Zero;
            if (controller.startButton is { } s) s.Transform.LocalScale = Vector3.One;
            controller.slider?.SetValue(0f);
        }
        if (player is { IsAlive: true } hero)
        {
            if (hero.entity.IsAlive)
            {
                if (!hero.entity.Has<BlockPlayerMarker>()) hero.entity.Add(new BlockPlayerMarker());
                if (!hero.entity.Has<DisabledTargetMarker>()) hero.entity.Add(new DisabledTargetMarker());
            }
            hero.animator?.SetBool(Fishing, true);
            if (hero.navMeshAgent is { } agent) agent.Enabled = false;
            if (lakeData is { } lake)
            {
                if (lake.pointForPlayer is { } at) hero.Transform.Position = at.Position;
                if (lake.pointForLooking is { } look) hero.Transform.LookAt(new Vector3(look.Position.X, hero.Transform.Position.Y, look.Position.Z));
            }
            hero.fishingRod?.SetActive(true);
        }
        ShowLostText(false);
        bitePhase = BitePhase.None;
        base.Open();
        Enabled = true;
        ShowHud(false);
    }

    public void ShowLostText(bool shown) => floatingText?.SetActive(shown);

    private bool _hudHidden;

    private void ShowHud(bool on)
    {
        _hudHidden = !on;
        foreach (var c in canvases) if (c is { IsAlive: true }) c.Enabled = on;
        foreach (var o in hudObjects) if (o is { IsAlive: true }) o.SetActive(on);
    }

    protected override void Update()
    {
        if (!IsVisible) return;
        var controller = fishingController;
        switch (bitePhase)
        {
            case BitePhase.None:
                if (controller is { gameActive: false } && lakeData is { tries: > 0 })
                {
                    bitePhase = BitePhase.Waiting;
                    biteTimer = Engine.Current.Random.Range(1f, 2f);
                }
                break;
            case BitePhase.Waiting:
                biteTimer -= Time.DeltaTime;
                if (biteTimer > 0f) break;
                bitePhase = BitePhase.Bite;
                biteTimer = BiteSeconds;
                lakeData?.TapToggle(true);
                if (controller?.startButton is { } start && controller.lostFadeLeft <= 0f) start.interactable = true;
                SoundManager.Play(SoundsConstants.Fishing_waterBubbling, Transform.Position);
                lakeData?.PlayBite(true);
                break;
            case BitePhase.Bite:
                biteTimer -= Time.DeltaTime;
                // A started game ends the bite at once: its hint went with the start.
                if (biteTimer > 0f && controller is not { gameActive: true }) break;
                lakeData?.TapToggle(false);
                if (controller?.startButton is { } s) s.interactable = false;
                bitePhase = BitePhase.None;
                break;
        }
    }

    /// <summary>Whether a bite is on now (the start button usable).</summary>
    public bool BiteOn => bitePhase == BitePhase.Bite;

    public override void Close()
    {
        // A closed screen has nothing to give back (a close-all also reaches windows that are not open): the HUD
        // it did not hide stays as others left it.
        if (!_hudHidden)
        {
            base.Close();
            Enabled = false;
            return;
        }
        lakeData?.TapToggle(false);
        player ??= Service<Player>.Get();
        if (player is { IsAlive: true } hero)
        {
            if (hero.entity.IsAlive)
            {
                hero.entity.Remove<BlockPlayerMarker>();
                hero.entity.Remove<DisabledTargetMarker>();
            }
            if (hero.navMeshAgent is { } agent)
            {
                agent.Enabled = true;
                agent.Warp(hero.Transform.Position);
            }
            hero.animator?.SetBool(Fishing, false);
            hero.fishingRod?.SetActive(false);
        }
        lakeData?.PlayBite(false);
        if (fishingController is { gameActive: true } c) c.FinishGame(false);
        if (fishingController is { } fc) fc.closeIn = -1f;
        bitePhase = BitePhase.None;
        base.Close();
        Enabled = false;
        ShowHud(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<FishingWindow>.Get(), this)) Service<FishingWindow>.Set(null);
    }
}
