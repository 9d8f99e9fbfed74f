using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>What the three stage modes share: the HUD's bar, and the navigation arrow towards the nearest target.</summary>
public static class StageModeRules
{
    /// <summary>Targets nearer than this (squared, on the ground plane) need no arrow.</summary>
    public const float ArrowHiddenSquared = 21f;

    public static WmProgressBar? Bar => Service<LevelHudHandler>.Get() is { IsAlive: true, progressBar: { IsAlive: true } bar } ? bar : null;

    public static float GroundDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Points the machine's arrow at <paramref name="nearest"/> (found at squared distance <paramref name="d2"/>), or hides it when there is none or it is near.</summary>
    public static void Point(TankController? machine, Transform? nearest, float d2)
    {
        if (machine is null) return;
        if (nearest is null || d2 < ArrowHiddenSquared)
        {
            if (machine.ArrowEnabled) machine.ArrowEnabled = false;
            return;
        }
        if (!machine.ArrowEnabled) machine.ArrowEnabled = true;
        if (!ReferenceEquals(machine.NavigationTarget, nearest)) machine.NavigationTarget = nearest;
    }

    /// <summary>The arrow towards the nearest start bonus still lying on the map.</summary>
    public static void PointAtBonuses(TankController? machine, LevelEntity? entity)
    {
        if (machine is null) return;
        var from = machine.Transform.Position;
        Transform? best = null;
        var bestD = float.MaxValue;
        if (entity is not null)
        {
            var bonuses = entity.BonusesOnMap;
            for (var i = 0; i < bonuses.Count; i++)
            {
                if (bonuses[i] is not { IsAlive: true, Taken: false } b) continue;
                var d = GroundDistanceSquared(from, b.Transform.Position);
                if (d < bestD)
                {
                    bestD = d;
                    best = b.Transform;
                }
            }
        }
        Point(machine, best, bestD);
    }
}

/// <summary>A mode's hold on its map's pickup event: one handler, taken off when the stage stops or listens again.</summary>
public sealed class GatheredListener
{
    private LevelEntity? _entity;
    private Action<WMBonus>? _handler;

    public void Listen(LevelEntity? entity, Action<WMBonus> handler)
    {
        Unlisten();
        if (entity is null) return;
        _handler = handler;
        _entity = entity;
        entity.BonusGathered += handler;
    }

    public void Unlisten()
    {
        if (_entity is not null && _handler is not null) _entity.BonusGathered -= _handler;
        _entity = null;
        _handler = null;
    }
}

/// <summary>Pick up every bonus on the map: no enemies, no way to lose.</summary>
public class CollectingLevelController : LevelController
{
    public const string DetailsKey = "BonusesLeft";

    private readonly GatheredListener _gathered = new();

    public override string Details => DetailsKey;
    public override string Value => CountTexts.Of(levelEntity?.BonusesOnMapCount ?? 0);

    public override bool WinCondition() => levelEntity is not { IsBonusesOnMap: true };
    public override bool LoseCondition() => false;

    public override void Process() => StageModeRules.PointAtBonuses(Machine, levelEntity);

    public override void Setup()
    {
        var entity = levelEntity;
        entity?.StopSpawners();
        _gathered.Listen(entity, OnGathered);
        StageModeRules.Bar?.Setup(ProgressBarType.Positive, entity?.BonusesOnMapCount ?? 0);
        InitializeRewards(new Cost(), entity?.GetBonusReward(LevelNumber, false) ?? new Cost());
    }

    public override void Destroy() => _gathered.Unlisten();

    private void OnGathered(WMBonus bonus)
    {
        StageModeRules.Bar?.Step(1, -1f);
        IncreaseReward2();
    }
}

/// <summary>Pick up bonuses until the clock runs out: no enemies, no way to lose, won when the time is up.</summary>
public class GoldFeverLevelController : LevelController
{
    public const string DetailsKey = "BonusesTimeLeft";
    public const float DefaultSeconds = 20f;

    [Authored] public float collectingTimer = DefaultSeconds;
    public float currentTime;
    public float lastSecond;

    private readonly GatheredListener _gathered = new();

    public override string Details => DetailsKey;
    public override string Value => CountTexts.Of(levelEntity?.BonusesOnMapCount ?? 0);

    public override bool WinCondition() => currentTime <= 0f;
    public override bool LoseCondition() => false;

    public override void Process()
    {
        currentTime -= FrameTime;
        if (lastSecond - currentTime >= 1f)
        {
            StageModeRules.Bar?.Step(1, collectingTimer > 0f ? (collectingTimer - currentTime) / collectingTimer : 1f);
            lastSecond = currentTime;
        }
        StageModeRules.PointAtBonuses(Machine, levelEntity);
    }

    public override void Setup()
    {
        var entity = levelEntity;
        entity?.StopSpawners();
        _gathered.Listen(entity, OnGathered);
        StageModeRules.Bar?.Setup(ProgressBarType.Timer, (int)MathF.Round(collectingTimer, MidpointRounding.ToEven));
        currentTime = lastSecond = collectingTimer;
        InitializeRewards(new Cost(), entity?.GetBonusReward(LevelNumber, true) ?? new Cost());
    }

    public override void Destroy() => _gathered.Unlisten();

    private void OnGathered(WMBonus bonus) => IncreaseReward2();
}
