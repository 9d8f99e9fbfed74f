/*
 * Runs the stage in which enemy bases must fall, and the link between a base and its spawner.
 * Setup copies the two templates, scales the copies, then puts a base on each spawner of the map
 * with a ring of protectors around it. From there events drive the stage: damage moves the health
 * bar, and a base entering its death state reaches SpawnerProtector, which stops the spawner and
 * calls OnBaseDeath. The objective text, the win check and the arrow store no count; they read the
 * base spawner's list afresh. Destroy drops the handlers and copies, so Setup must run again
 * before the next stage.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Locations;

namespace Dornak.Features.WarMachines;

/// <summary>
/// Destroy every enemy base. A base stands on each placed spawner, ringed by protectors that pass the damage they
/// take on to it and die with it; each fallen base leaves a bonus, silences the spawner under it and raises the
/// others a level. The player picks a bonus at the start and after every fall but the last. Lost when the machine
/// is destroyed or left.
/// </summary>
public class SurvivalLevelController : LevelController
{
    public const string BasesLeftKey = "BasesLeft";
    public const string EnemiesLeftKey = "EnemiesLeft";
    /// <summary>
    /// Distance on the ground plane from a base's spawner to each protector's home.
    /// </summary>
    public const float ProtectorRadius = 4f;
    /// <summary>A base's loot grows as a stage has fewer bases: times (this − bases).</summary>
    public const int BaseLootBasis = 7;

    [Authored] public EnemySpawner? basePrefab;
    [Authored] public EnemySpawner? baseProtectorsPrefab;

    /// <summary>
    /// The scaled copies of the two templates, held from Setup until Destroy; null in between,
    /// which the members reading them accept.
    /// </summary>
    public EnemySpawner? baseSpawner;
    public EnemySpawner? baseProtectorsSpawner;
    /// <summary>
    /// Full health of the bases together, fixed in Setup; the field below it starts equal and falls
    /// with each hit.
    /// </summary>
    public float basesOverallHp;
    public float basesCurrentOverallHp;

    private readonly GatheredListener _gathered = new();
    /// <summary>
    /// Bases whose damage event carries our handler, kept so that Destroy can take it off again.
    /// </summary>
    private readonly List<Enemy> _damageHeard = new();
    private Action<Enemy, float>? _onDamaged;
    private Action<Enemy>? _onBaseDeath;

    /// <summary>
    /// Three cases: empty without a base spawner, the bases key while one lives, the enemies key
    /// once none does. Value switches on the same count, so label and number agree.
    /// </summary>
    public override string Details => baseSpawner is not { IsAlive: true } ? "" : LivingBases > 0 ? BasesLeftKey : EnemiesLeftKey;

    public override string Value
    {
        get
        {
            if (baseSpawner is not { IsAlive: true }) return "";
            var n = LivingBases;
            // With no base left the number becomes the map's enemy count, to match the enemies
            // key.
            return CountTexts.Of(n > 0 ? n : levelEntity?.EnemiesCount ?? 0);
        }
    }

    /// <summary>Bases on the map not yet in their death state.</summary>
    public int LivingBases
    {
        get
        {
            // Recounted at each read from the spawner's list; a missing spawner counts as 0.
            if (baseSpawner is not { IsAlive: true } s) return 0;
            var n = 0;
            foreach (var e in s.spawnedEnemies)
                if (IsLiving(EnemyOf(e))) n++;
            return n;
        }
    }

    /// <summary>
    /// Also true while there is no base spawner, since the count is then 0; the answer has meaning
    /// only after a completed Setup.
    /// </summary>
    public override bool WinCondition() => LivingBases == 0;

    /// <summary>
    /// A missing or inactive machine loses just as one in its death state does.
    /// </summary>
    public override bool LoseCondition() => Machine is not { IsActive: true } m || m.stateController.CurrentState == StateType.Death;

    /// <summary>
    /// Reads the template and not the copy, so it works before Setup. With 3 spawners and a stage
    /// multiplier of 2, the template's loot is added 6 times.
    /// </summary>
    public override Cost GetLevelRewardPredict(int n)
    {
        var total = base.GetLevelRewardPredict(n);
        if (basePrefab is null) return total;
        return total + basePrefab.lootResources.ToCost() * ((levelEntity?.SpawnersCount ?? 0) * WMBalance.GetStageMultiplier(n, false, CampaignLevel));
    }

    public override void Process()
    {
        var machine = Machine;
        if (machine is null) return;
        Transform? best = null;
        var bestD = float.MaxValue;
        if (baseSpawner is { IsAlive: true } s)
        {
            var from = machine.Transform.Position;
            foreach (var e in s.spawnedEnemies)
            {
                if (EnemyOf(e) is not { } b || !IsLiving(b)) continue;
                var d = StageModeRules.GroundDistanceSquared(from, b.Transform.Position);
                if (d < bestD)
                {
                    bestD = d;
                    best = b.Transform;
                }
            }
        }
        // When no base lives, best stays null and Point hides the arrow.
        StageModeRules.Point(machine, best, bestD);
    }

    public override void Setup()
    {
        var n = LevelNumber;
        var entity = levelEntity;
        _gathered.Listen(entity, OnBonusGathered);
        if (basePrefab is null || baseProtectorsPrefab is null || entity is null)
        {
            Log.Error($"Survival stage '{Name}' has no base or protector template or no map: nothing to destroy");
            return;
        }
        // Scale multiplies in place, so each Setup works on fresh copies and leaves the template
        // objects out of it.
        baseSpawner = Copy(basePrefab);
        baseProtectorsSpawner = Copy(baseProtectorsPrefab);
        baseProtectorsSpawner.Defenders.Add(baseSpawner);
        var d = WMBalance.GetStageDifficultyMultiplier(n);
        var m = WMBalance.GetStageMultiplier(n, false, CampaignLevel);
        // Scaling precedes the spawning and the health total below, which reads the scaled
        // maximum.
        Scale(baseSpawner, d, m, m * (BaseLootBasis - WMBalance.GetBasesCountPerLevel(n)));
        Scale(baseProtectorsSpawner, d, m, m);

        _onDamaged ??= OnBaseDamaged;
        _onBaseDeath ??= OnBaseDeath;
        var placed = entity.Spawners;
        var random = Engine.Current.Random;
        for (var i = 0; i < placed.Count; i++)
        {
            var under = placed[i];
            var at = under.Transform.Position;
            if (baseSpawner.SpawnUnit(at, Quaternion.Identity) is not { } b) continue;
            Warp(b, at);
            var protector = b.GameObject.GetComponent<SpawnerProtector>() ?? b.GameObject.AddComponent<SpawnerProtector>();
            // The base's fall travels through this component: it stops the spawner under the base,
            // then calls OnBaseDeath.
            protector.Init(b, under, _onBaseDeath);
            b.onEnemyDamaged += _onDamaged;
            _damageHeard.Add(b);
            var k = baseProtectorsSpawner.amount;
            // One random turn per base, so the rings differ while the protectors within each stay
            // evenly spaced.
            var theta0 = random.Range(0f, 2f * MathF.PI);
            for (var j = 0; j < k; j++)
            {
                // With 4 protectors and a start angle of 0, the angles are 0, 90, 180 and 270
                // degrees: homes at +Z, +X, -Z and -X of the spawner.
                var theta = theta0 + 2f * MathF.PI * j / k;
                var home = new Vector3(at.X + ProtectorRadius * MathF.Sin(theta), at.Y, at.Z + ProtectorRadius * MathF.Cos(theta));
                if (baseProtectorsSpawner.SpawnUnit(home, Quaternion.Identity) is not { } p) continue;
                p.chillingPosition = home;
                Warp(p, home);
                p.SetParentEnemy(b);
            }
        }
        // Three spawners and a scaled maximum of 500 give 1500, the whole that OnBaseDamaged
        // measures against.
        basesOverallHp = basesCurrentOverallHp = baseSpawner.enemyStats.maxHealth * placed.Count;
        StageModeRules.Bar?.Setup(ProgressBarType.NegativeSmooth, placed.Count);
        OpenChooseBonus();
        InitializeRewards(baseSpawner.lootResources.ToCost() + baseProtectorsSpawner.lootResources.ToCost(), entity.GetBonusReward(n, false));
        entity.RespawnAll();
    }

    public override void Destroy()
    {
        // A zero total also keeps OnBaseDamaged from stepping the bar or dividing by zero.
        basesOverallHp = basesCurrentOverallHp = 0f;
        // The handlers come off before the spawners are cleared, so clearing cannot report damage
        // to this stage.
        if (_onDamaged is not null)
            foreach (var b in _damageHeard)
                if (b.IsAlive) b.onEnemyDamaged -= _onDamaged;
        _damageHeard.Clear();
        if (baseSpawner is { IsAlive: true } bases && baseProtectorsSpawner is { IsAlive: true } protectors)
        {
            bases.Clear();
            protectors.Clear();
            Destroy(bases.GameObject);
            Destroy(protectors.GameObject);
            _gathered.Unlisten();
        }
        // Between stages there is no base spawner: the objective reads empty.
        baseSpawner = baseProtectorsSpawner = null;
    }

    /// <summary>Damage to a base, or passed on to it by a protector: the bar shows the share of all bases' health dealt.</summary>
    public void OnBaseDamaged(Enemy enemy, float damage)
    {
        // With 1500 in total, a first hit of 300 leaves 1200 and the bar gets 300 / 1500 = 0.2.
        basesCurrentOverallHp -= damage;
        if (basesOverallHp > 0f) StageModeRules.Bar?.Step(0, (basesOverallHp - basesCurrentOverallHp) / basesOverallHp);
    }

    /// <summary>A base has entered its death state (its own spawner already silenced).</summary>
    public void OnBaseDeath(Enemy fallen)
    {
        var entity = levelEntity;
        entity?.SetCustomBonus(fallen.Transform.Position);
        // Must come before the loop: the living bases are tied there to the spawners this call
        // puts in place.
        entity?.ChangeSpawnersLevel();
        var remaining = 0;
        if (baseSpawner is { IsAlive: true } s)
        {
            var i = 0;
            foreach (var e in s.spawnedEnemies)
            {
                var b = EnemyOf(e);
                Log.Info("Base " + i.ToString(CultureInfo.InvariantCulture) + (b is null ? ": gone" : ": " + (b.enemyStateController?.CurrentState.ToString() ?? "no state")));
                i++;
                if (!IsLiving(b)) continue;
                // The spawners were replaced by the next level's: each base now guards the new one nearest to it.
                if (entity is not null && Nearest(entity.Spawners, b!.Transform.Position) is { } under
                    && b.GameObject.GetComponent<SpawnerProtector>() is { } protector && _onBaseDeath is not null)
                    protector.Init(b, under, _onBaseDeath);
                remaining++;
            }
        }
        Log.Info("Base destroyed. Remain: " + remaining.ToString(CultureInfo.InvariantCulture));
        StageModeRules.Bar?.Step(1, -1f);
        // The last fall offers no choice, as the stage is then won.
        if (remaining > 0) OpenChooseBonus();
        IncreaseReward1();
    }

    private void OnBonusGathered(WMBonus bonus)
    {
        // Other kinds of pickup, such as a heal, leave the reward as it is.
        if (bonus.applier is CurrenciesBonus) IncreaseReward2();
    }

    private static void OpenChooseBonus()
    {
        if (Service<ChooseBonusWindow>.Get() is { IsAlive: true } window) window.Open();
    }

    private static EnemySpawner? Nearest(IReadOnlyList<EnemySpawner> spawners, Vector3 at)
    {
        // Dead spawners are skipped and a tie keeps the earlier one; null when none is alive, and
        // the base then keeps its old tie.
        EnemySpawner? best = null;
        var bestD = float.MaxValue;
        foreach (var s in spawners)
        {
            if (!s.IsAlive) continue;
            var d = StageModeRules.GroundDistanceSquared(at, s.Transform.Position);
            if (d < bestD)
            {
                bestD = d;
                best = s;
            }
        }
        return best;
    }

    private static EnemySpawner Copy(EnemySpawner template)
    {
        var copy = InstancingUtil.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The object's active state and the spawner's own IsActive switch are separate, and the
        // copy needs both on.
        if (!copy.GameObject.ActiveSelf) copy.GameObject.SetActive(true);
        copy.IsActive = true;
        return copy;
    }

    private static void Scale(EnemySpawner s, float difficulty, float exp, float loot)
    {
        // Current health is scaled along with the maximum to keep their ratio: 100 of 100 at
        // difficulty 1.5 becomes 150 of 150. A second call on the same spawner would compound.
        s.enemyStats.maxHealth *= difficulty;
        s.enemyStats.currentHealth *= difficulty;
        s.enemyStats.damage *= difficulty;
        s.enemyStats.expReward *= exp;
        _ = s.lootResources * loot;
    }

    private static void Warp(Enemy e, Vector3 at)
    {
        // An agent keeps its own position on the navigation mesh, so it is moved through Warp; the
        // transform is set only without one.
        if (e.navMeshAgent is { } agent) agent.Warp(at);
        else e.Transform.Position = at;
    }

    /// <summary>
    /// Checks the entity before its component, and the component before its enemy; null if any of
    /// them is gone.
    /// </summary>
    private static Enemy? EnemyOf(Entity e) =>
        e.IsAlive && e.Has<EnemyComponent>() && e.Get<EnemyComponent>().enemy is { IsAlive: true } enemy ? enemy : null;

    /// <summary>
    /// Either the death state or a booked death rules an enemy out; one without a state controller
    /// counts as living until its death is booked.
    /// </summary>
    private static bool IsLiving(Enemy? e) => e is not null && e.enemyStateController?.CurrentState != StateType.Death && !e.deathBooked;
}

/// <summary>Ties a base to the spawner under it: when the base falls, the spawner goes quiet and the stage hears of it.</summary>
public class SpawnerProtector : Behaviour
{
    public Enemy? unit;
    public EnemySpawner? spawner;
    public Action<Enemy>? callback;

    private Action<Enemy>? _stop;

    public void Init(Enemy baseUnit, EnemySpawner under, Action<Enemy> onFallen)
    {
        // Init runs again on the same base after each spawner change; removing the old handler
        // first keeps a single subscription, so one fall is reported once.
        if (unit is not null && _stop is not null) unit.onEnemyDeathEntered -= _stop;
        unit = baseUnit;
        spawner = under;
        callback = onFallen;
        baseUnit.onEnemyDeathEntered += _stop ??= StopSpawner;
    }

    public void StopSpawner(Enemy enemy)
    {
        // A spawner already gone ends it here, with no callback, which is why OnBaseDeath must tie
        // living bases to the new spawners.
        if (spawner is not { IsAlive: true } s) return;
        s.IsActive = false;
        // Unsubscribed before the callback, so this base cannot report its fall twice.
        if (unit is not null && _stop is not null) unit.onEnemyDeathEntered -= _stop;
        var fallen = unit;
        if (fallen is not null) callback?.Invoke(fallen);
    }
}
