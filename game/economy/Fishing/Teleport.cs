using System.Numerics;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Fishing;

/// <summary>
/// One end of a portal pair: walking into a built one plays its effect and then puts the hero at its exit point,
/// also when he walked out before the effect ended. The village's end ("BaseTeleport") stands from the start.
/// </summary>
public class Teleport : ABuilding, ISelfBuiltBuilding
{
    public const string BaseName = "BaseTeleport";
    public const float EffectSeconds = 1.5f;

    /// <summary>Where the hero arrives.</summary>
    [Authored] public Transform? posOut;
    /// <summary>The portal's effect object.</summary>
    [Authored] public GameObject? vfx;
    /// <summary>Seconds until the hero is moved; below 0 when no move is pending.</summary>
    public float warpIn = -1f;

    public bool SelfBuilt => GameObject.Name == BaseName;

    public override void OnStart()
    {
        base.OnStart();
        if (GameObject.Name == BaseName && !isBuilded.Value) BuildFree();
    }

    public override void OnOpenBuilding()
    {
        if (isBuilded.Value) Process();
        else ShowBuildWindow(true);
    }

    public override void OnCloseBuilding()
    {
        if (!isBuilded.Value) ShowBuildWindow(false);
    }

    /// <summary>The effect, then the move.</summary>
    public void Process()
    {
        if (warpIn >= 0f) return;
        if (vfx is not null)
        {
            var t = vfx.Transform;
            t.DOComplete();
            t.DOPunchScale(t.LocalScale * 1.5f, EffectSeconds, 1, 2f);
        }
        warpIn = EffectSeconds;
    }

    protected override void Update()
    {
        if (warpIn < 0f) return;
        warpIn -= Time.DeltaTime;
        if (warpIn >= 0f) return;
        var hero = player ?? Service<Player>.Get();
        if (hero is not { IsAlive: true } || posOut is null) return;
        if (hero.navMeshAgent is { Enabled: true } agent) agent.Warp(posOut.Position);
        else hero.Transform.Position = posOut.Position;
    }
}
