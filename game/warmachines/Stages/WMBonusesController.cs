using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The bonus pickups of one stage map: the start bonuses laid out when the control is switched on, the regular ones
/// that come back at a free point <see cref="timer"/> seconds after being taken, and the effects they put on the
/// driven machine, each taken off again when its time is up or when the control is switched off.
/// </summary>
public class WMBonusesController : Behaviour
{
    public const float DefaultRespawnSeconds = 20f;
    public const int NoLimit = -1;

    /// <summary>Seconds before a taken regular bonus comes back.</summary>
    [Authored] public float timer = DefaultRespawnSeconds;
    /// <summary>At most this many regular bonuses on the map at once; <see cref="NoLimit"/> for as many as there are points.</summary>
    [Authored] public int bonusesAtMoment = NoLimit;
    [Authored] public PositionsList? spawnPoints;
    [Authored] public List<WMBonus?> bonusPrefabs = new();
    [Authored] public PositionsList? startBonusSpawnPoints;
    [Authored] public List<WMBonus?> startBonusPrefabs = new();

    /// <summary>Raised for every pickup the machine takes, before its effect starts.</summary>
    public event Action<WMBonus> BonusGathered = static _ => { };

    /// <summary>Regular bonuses on the map, which come back when taken.</summary>
    public readonly List<WMBonus> currentBonuses = new();
    public readonly List<WMBonus> currentStartBonuses = new();
    /// <summary>Running effects, in the order they were taken.</summary>
    public readonly List<WMBonusInfo> activeBonusEffects = new();
    /// <summary>Every regular and custom bonus placed since the control was switched on.</summary>
    public readonly List<WMBonus> spawnedBonuses = new();
    /// <summary>Seconds each taken regular bonus has waited.</summary>
    public readonly List<float> currentTimers = new();
    /// <summary>Free regular points, the longest free first.</summary>
    public readonly List<Vector3> freePositions = new();

    private bool _isActive;
    private Action<WMBonus>? _gathered;

    private Action<WMBonus> Gathered => _gathered ??= OnMachineGatheredBonus;

    public bool IsActive
    {
        get => _isActive;
        set => SetActive(value);
    }

    /// <summary>Start bonuses and placed bonuses still lying on the map.</summary>
    public int BonusesOnMapCount => Lying(currentStartBonuses) + Lying(spawnedBonuses);

    private static int Lying(List<WMBonus> list)
    {
        var n = 0;
        foreach (var b in list)
            if (Exists(b)) n++;
        return n;
    }

    private static bool Exists(WMBonus? b) => b is not null && b.IsAlive && !b.Taken;

    /// <summary>The stage number the effects are given. No stage runs these maps yet, so it is 0 (no effect reads it).</summary>
    public static int LevelNumber => 0;

    private static TankController? Machine => Service<TankController>.Get() is { IsAlive: true } m ? m : null;

    private void SetActive(bool value)
    {
        ResetAllEffects();
        for (var i = currentBonuses.Count - 1; i >= 0; i--) Remove(currentBonuses[i]);
        currentBonuses.Clear();
        if (value)
        {
            Service<WMBonusesController>.Set(this);
            if (startBonusPrefabs.Count > 0 && startBonusSpawnPoints is { IsEmpty: false } points)
                foreach (var point in points.GetShuffled())
                    if (point is not null && Spawn(startBonusPrefabs, point.Position) is { } bonus) currentStartBonuses.Add(bonus);
        }
        else
        {
            foreach (var b in currentStartBonuses) Remove(b);
            foreach (var b in spawnedBonuses) Remove(b);
            currentStartBonuses.Clear();
            spawnedBonuses.Clear();
            freePositions.Clear();
        }
        currentTimers.Clear();
        _isActive = value;
    }

    private static void Remove(WMBonus? b)
    {
        if (b is not null && b.IsAlive) Destroy(b.GameObject);
    }

    /// <summary>Takes every running effect off the machine, in the order they were taken.</summary>
    public void ResetAllEffects()
    {
        if (Machine is { } machine)
            foreach (var e in activeBonusEffects) e.applier.Disapply(machine);
        activeBonusEffects.Clear();
    }

    /// <summary>One random regular kind at <paramref name="position"/>: it lies on the map until taken and never comes back.</summary>
    public void SetCustomBonus(Vector3 position)
    {
        if (Spawn(bonusPrefabs, position) is { } bonus) spawnedBonuses.Add(bonus);
    }

    /// <summary>The reward of one currency pickup at stage <paramref name="level"/>; empty when the map has none.</summary>
    public Cost GetBonusReward(int level, bool isBonus)
    {
        var currency = FirstCurrency(bonusPrefabs) ?? FirstCurrency(startBonusPrefabs);
        return currency is null ? new Cost() : currency.cost * WMBalance.GetStageMultiplier(level, isBonus, CampaignLevel);
    }

    /// <summary>What the currency pickups of a campaign stage can bring: each regular and each start point once.</summary>
    public Cost GetBonusesPredictableReward(int level)
    {
        var multiplier = WMBalance.GetStageMultiplier(level, false, CampaignLevel);
        var total = new Cost();
        if (FirstCurrency(bonusPrefabs) is { } regular) total += regular.cost * multiplier * (spawnPoints?.PointsCount ?? 0);
        if (FirstCurrency(startBonusPrefabs) is { } start) total += start.cost * multiplier * (startBonusSpawnPoints?.PointsCount ?? 0);
        return total;
    }

    private static int CampaignLevel => Service<StartLevelWindow>.Get() is { IsAlive: true, currentLevel: { } c } ? c.Value : 0;

    private static CurrenciesBonus? FirstCurrency(List<WMBonus?> kinds)
    {
        foreach (var k in kinds)
            if (k?.applier is CurrenciesBonus c) return c;
        return null;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the control: effects run out, then the regular bonuses are laid out or come back.</summary>
    public void Step(float dt)
    {
        if (!_isActive) return;
        RunEffects(dt);
        var points = spawnPoints is null ? 0 : spawnPoints.PointsCount;
        if (bonusesAtMoment != NoLimit && currentBonuses.Count >= bonusesAtMoment || points == 0) return;
        if (currentTimers.Count == 0 && currentBonuses.Count == 0) LayOut(points);
        for (var i = currentTimers.Count - 1; i >= 0; i--)
        {
            var waited = currentTimers[i] + dt;
            if (waited < timer || freePositions.Count == 0)
            {
                currentTimers[i] = waited;
                continue;
            }
            var at = freePositions[0];
            freePositions.RemoveAt(0);
            currentTimers.RemoveAt(i);
            if (Spawn(bonusPrefabs, at) is { } bonus)
            {
                currentBonuses.Add(bonus);
                spawnedBonuses.Add(bonus);
            }
        }
    }

    private void RunEffects(float dt)
    {
        var machine = Machine;
        // Every effect whose time is up goes in this frame; the others keep their order.
        var kept = 0;
        for (var i = 0; i < activeBonusEffects.Count; i++)
        {
            var e = activeBonusEffects[i];
            if (e.timer < float.MaxValue) e.timer -= dt;
            if (e.timer <= 0f)
            {
                if (machine is not null) e.applier.Disapply(machine);
                continue;
            }
            activeBonusEffects[kept++] = e;
        }
        if (kept < activeBonusEffects.Count) activeBonusEffects.RemoveRange(kept, activeBonusEffects.Count - kept);
    }

    private void LayOut(int points)
    {
        var n = bonusesAtMoment == NoLimit ? points : Math.Min(points, bonusesAtMoment);
        freePositions.Clear();
        foreach (var p in spawnPoints!.GetShuffled())
            if (p is not null) freePositions.Add(p.Position);
        for (var index = Math.Min(n, freePositions.Count) - 1; index >= 0; index--)
        {
            var at = freePositions[index];
            freePositions.RemoveAt(index);
            if (Spawn(bonusPrefabs, at) is not { } bonus) continue;
            currentBonuses.Add(bonus);
            spawnedBonuses.Add(bonus);
        }
    }

    private WMBonus? Spawn(List<WMBonus?> kinds, Vector3 at)
    {
        if (kinds.Count == 0) return null;
        var kind = kinds[Engine.Current.Random.Range(0, kinds.Count)];
        if (kind is null) return null;
        var bonus = InstancingUtil.Instantiate(kind, at, Quaternion.Identity);
        bonus.MachineEntered += Gathered;
        return bonus;
    }

    private void OnMachineGatheredBonus(WMBonus bonus)
    {
        BonusGathered(bonus);
        if (bonus.applier is { } applier)
        {
            if (Machine is { } machine) applier.Apply(machine, LevelNumber);
            activeBonusEffects.Add(new WMBonusInfo(bonus.effectDuration, applier));
        }
        var index = currentBonuses.IndexOf(bonus);
        if (index < 0) return;
        freePositions.Add(bonus.Transform.Position);
        currentBonuses.RemoveAt(index);
        currentTimers.Add(0f);
    }
}
