using System.Globalization;
using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Buildings;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Particles;

namespace Dornak.Features.Fishing;

/// <summary>
/// A lake of the fishing area: a building that stands from the start, with its own zone number (its saved keys and
/// the fish patterns follow it) and its own tries. It starts with 2; once empty it holds 4 again when more than 16 h
/// have passed since its last game; an ad adds 2 at any time. Walking in opens the lake window.
/// </summary>
public class FishingLake : ABuilding, IProcessable, IFishingLake, ISelfBuiltBuilding
{
    /// <summary>The bite hint over the lake.</summary>
    [Authored] public GameObject? infoText;
    [Authored] public int zoneID;
    [Authored] public Transform? pointForPlayer;
    [Authored] public Transform? pointForLooking;
    [Authored] public ParticleSystem? waterRipple;
    [Authored] public ParticleSystem? waterSurfaceSplash;
    /// <summary>The fish tables the lake's zone must be covered by.</summary>
    [Authored] public FishConfig? fishConfig;

    public SavableInt triesSave = null!;
    public SavableLong lastRefresh = null!;
    public LakeWindow? lakeWindow;

    public bool SelfBuilt => true;

    public int tries
    {
        get => triesSave.Value;
        set => triesSave.Value = value;
    }

    public static string TriesKey(int zone) => "tries_" + zone.ToString(CultureInfo.InvariantCulture);
    public static string LastRefreshKey(int zone) => "lake_lastRefresh_" + zone.ToString(CultureInfo.InvariantCulture);

    public override void OnCreate()
    {
        base.OnCreate();
        // A lake whose zone the fish patterns do not cover would fail at its first game: the run is refused as bad
        // content, naming the lake, before anyone fishes there.
        if (fishConfig?.ZoneProblem(zoneID) is { } problem)
            Engine.Current.ReportContentErrorPublic(new ContentException(GameObject.Scene?.Name ?? "scene", GameObject.Name, nameof(zoneID), problem));
        triesSave = new SavableInt(TriesKey(zoneID), FishingRules.FirstTries);
        lastRefresh = new SavableLong(LastRefreshKey(zoneID), 0);
    }

    public override void OnStart()
    {
        base.OnStart();
        lakeWindow = LakeWindow.Current;
        if (!isBuilded.Value) BuildFree();
        TapToggle(false);
    }

    /// <summary>Shows (scale 1) or hides (scale 0) the bite hint.</summary>
    public void TapToggle(bool shown)
    {
        if (infoText is not null) infoText.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    /// <summary>The splash and ripple of a bite, or their end.</summary>
    public void PlayBite(bool on)
    {
        foreach (var p in (ReadOnlySpan<ParticleSystem?>)[waterRipple, waterSurfaceSplash])
        {
            if (p is null) continue;
            if (on) p.Play();
            else p.Stop();
        }
    }

    /// <summary>A game started or ended now: the 16 h of an empty lake count from its last game.</summary>
    public void MarkGame(long now) => lastRefresh.Value = now;

    /// <summary>Seconds until an empty lake refills; 0 once due.</summary>
    public long RemainingSeconds(long now) => Math.Max(0, lastRefresh.Value + FishingRules.RefillSeconds - now);

    public void Process(float deltaTime) => Process(FloatExtension.UtcNowSeconds(), Time.FrameCount);

    /// <summary>An empty lake refills once its wait is over; meanwhile the window bound to it shows the countdown.</summary>
    public void Process(long now, int frame)
    {
        if (tries > 0) return;
        lakeWindow ??= LakeWindow.Current;
        if (now - lastRefresh.Value > FishingRules.RefillSeconds)
        {
            tries = FishingRules.RefilledTries;
            // Only the window showing this lake learns of it: another lake's empty state stays on show.
            if (lakeWindow is { } w && ReferenceEquals(w.lakeData, this)) w.RefreshGameWindow(0);
            if (lakeWindow is not null) lakeWindow.refreshChain.Value = 0;
            return;
        }
        // Only an open window counts down: a closed one does no per-frame work, and opening shows the time at once.
        if (frame % 30 == 0 && lakeWindow is { IsVisible: true, lakeData: { } bound } window && bound.zoneID == zoneID)
            window.RefreshGameWindow(lastRefresh.Value + FishingRules.RefillSeconds - now);
    }

    public void ShowInLakeWindow()
    {
        lakeWindow ??= LakeWindow.Current;
        if (lakeWindow is null) return;
        lakeWindow.SetData(this);
        lakeWindow.RefreshGameWindow(0);
    }

    public override void OnOpenBuilding()
    {
        lakeWindow ??= LakeWindow.Current;
        lakeWindow?.SetData(this);
        OpenOrBuild(WindowType.LakeWindow, true);
    }

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.LakeWindow, false);
}
