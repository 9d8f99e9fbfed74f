/*
 * Runs squad bots, a wounded squad member and a drivable car in a hero world, with the bot system
 * registered on the same engine. Targets are entities built by small helpers, and bots enter the
 * system through a BotProvider, which gives their entity its BotComponent. The member and the car
 * share one pattern: a touch, called by hand, blocks the hero and starts a timer, and moving the
 * stick cancels it. The stick is a virtual axis that keeps its value, so a test that pushes it for
 * a tap must also set it back to zero. The last test runs the bot, the car and a mover together
 * and measures what they allocate.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.WarMachines.Props;

/// <summary>The squad prototypes: the bots' following and target choice, freeing a member, the car's fuel and getting in.</summary>
public sealed class SquadTests : IDisposable
{
    private readonly HeroWorld _w = new();
    /// <summary>
    /// Held in a field because the target test calls FindTarget directly on the same instance that
    /// is registered with the engine.
    /// </summary>
    private readonly BotSystem _bots = new();
    private EcsWorld World => _w.World;

    /// <summary>
    /// The test framework builds a new instance for each case, so world and systems start fresh.
    /// The field initialisers have run by now, which is why the engine can be used here.
    /// </summary>
    public SquadTests()
    {
        EcsModule.For(_w.Engine).CreateSystems().Add(new ProcessSystem()).Add(_bots).Start();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// An enemy carries two components: it is a general attack target and also an EnemyComponent. A
    /// dead one can therefore be met through either, and must be refused through both.
    /// </summary>
    private Entity Enemy(Vector3 at, float health = 100f)
    {
        var go = new GameObject("Enemy");
        go.Transform.Position = at;
        var enemy = go.AddComponent<Enemy>();
        enemy.stats.currentHealth = health;
        var e = World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go, position = at, targetType = TargetType.Default });
        e.Add(new EnemyComponent { enemy = enemy });
        return e;
    }

    /// <summary>
    /// Has no EnemyComponent, so it can be found solely as a general target, filtered by its type.
    /// </summary>
    private Entity Prop(Vector3 at, TargetType type = TargetType.Default)
    {
        var go = new GameObject("Prop");
        go.Transform.Position = at;
        var e = World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go, position = at, targetType = type });
        return e;
    }

    // enemy's distance (0: none), its health, the other target's distance (0: none), its type; which is chosen
    public static TheoryData<float, float, float, TargetType, string> Choices => new()
    {
        { 6f, 100f, 5f, TargetType.Default, "prop" },
        { 5f, 100f, 5f, TargetType.Default, "enemy" },
        { 5f, 100f, 6f, TargetType.Default, "enemy" },
        // a dead enemy is no target, also not as a Default one
        { 5f, 0f, 6f, TargetType.Default, "prop" },
        { 5f, 0f, 0f, TargetType.Default, "none" },
        { 9f, 100f, 0f, TargetType.Default, "none" },
        { 0f, 100f, 8f, TargetType.OnlySquad, "prop" },
        { 0f, 100f, 3f, TargetType.OnlyPlayer, "none" },
        { 8f, 100f, 8.5f, TargetType.Default, "enemy" },
    };

    /// <summary>
    /// Reach is 8 and includes its edge: a prop or an enemy at exactly 8 is taken, an enemy at 9 is
    /// not. On a tie, such as 5 against 5, the enemy wins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void A_bot_takes_the_nearest_enemy_in_reach_unless_another_target_is_strictly_nearer(float enemyAt, float health, float propAt, TargetType type, string chosen)
    {
        // A distance of 0 creates no entity. Enemy and prop lie on different axes, so they never
        // coincide, and their distance from the origin is simply the number given.
        var enemy = enemyAt > 0f ? Enemy(new Vector3(enemyAt, 0, 0), health) : default;
        var prop = propAt > 0f ? Prop(new Vector3(0, 0, propAt), type) : default;
        var found = _bots.FindTarget(Vector3.Zero, 8f);
        // The default entity stands for "none", so the comparison below also checks that no target
        // was returned.
        var expected = chosen switch { "enemy" => enemy, "prop" => prop, _ => default };
        Assert.Equal(expected, found);
    }

    /// <summary>
    /// Builds a bot without a weapon, for the walking test. The provider goes on after the bot is
    /// configured and before activation, so the system first sees the bot with its agent, distances
    /// and offset in place.
    /// </summary>
    private Bot Bot(Vector3 at, float cooldown = 1f)
    {
        var go = new GameObject("Bot");
        go.SetActive(false);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 3f;
        var bot = go.AddComponent<Bot>();
        bot.navMeshAgent = agent;
        bot.followDistance = 3f;
        bot.attackDistance = 8f;
        bot.cooldown = cooldown;
        bot.toPlayerRange = new Vector3(1, 0, 0);
        go.AddComponent<BotProvider>();
        go.SetActive(true);
        return bot;
    }

    [Fact]
    public void A_bot_5_m_away_walks_to_the_hero_and_his_offset_and_stops_setting_destinations_by_3_5_m()
    {
        var hero = _w.AddHero(new Vector3(0, 0, 0));
        var bot = Bot(new Vector3(0, 0, -5));
        _w.Frames(3);
        Assert.True(bot.navMeshAgent!.HasPath || bot.navMeshAgent.PathPending);
        // The destination is the hero's position plus toPlayerRange, here (0, 0, 0) + (1, 0, 0).
        Assert.Equal(new Vector3(1, 0, 0), bot.navMeshAgent.Destination);

        // The old path is dropped first, so any path found afterwards must come from a newly set
        // destination. At 3.5 m the bot is still beyond its followDistance of 3, yet none is
        // expected.
        bot.navMeshAgent.ResetPath();
        bot.navMeshAgent.Warp(new Vector3(0, 0, -3.5f));
        _w.Frames(3);
        Assert.False(bot.navMeshAgent.HasPath || bot.navMeshAgent.PathPending);
        _ = hero;
    }

    [Fact]
    public void A_new_bot_with_a_target_fires_on_its_first_standing_frame_and_then_at_its_cadence()
    {
        _w.AddHero(new Vector3(0, 0, 0));
        var go = new GameObject("Bot");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 0, -1);
        var gunGo = new GameObject("Gun");
        gunGo.Transform.SetParent(go.Transform, false);
        var gun = gunGo.AddComponent<Weapon>();
        gun.playSound = false;
        // A bullet this slow covers about a centimetre during the test and can't reach the enemy 5
        // m away, so fired bullets stay in the active list and can be counted.
        gun.bulletSpeed = 0.01f;
        var bullet = new GameObject("Bullet");
        bullet.SetActive(false);
        gun.bulletPrefab = bullet.AddComponent<Bullet>();
        gun.bulletLocators.Add(new Weapon.BulletLocator { spawnLocator = gunGo.Transform });
        var bot = go.AddComponent<Bot>();
        bot.weapon = gun;
        bot.cooldown = 1f;
        // The bot stands 1 m from the hero, well inside this distance, so it has no reason to walk
        // and can shoot.
        bot.followDistance = 3f;
        go.AddComponent<BotProvider>();
        go.SetActive(true);
        bot.target = Enemy(new Vector3(0, 0, 4));
        // A pool that doesn't exist yet counts as no shots.
        int Fired() => gun.bulletsPool?.activeObjects.Count ?? 0;

        _w.Frames(1);
        Assert.Equal(0, Fired());
        _w.Frames(1);
        Assert.Equal(1, Fired());
        // With a cooldown of 1 s, 0.9 s after the first shot is too early for another; the next
        // 0.2 s bring the total to 1.1 s and allow exactly one more.
        _w.Seconds(0.9f);
        Assert.Equal(1, Fired());
        _w.Seconds(0.2f);
        Assert.Equal(2, Fired());
    }

    // speed, seconds, fuel used
    [Theory]
    [InlineData(5f, 20f, 10f)]
    [InlineData(0f, 20f, 0f)]
    [InlineData(4f, 1f, 0.4f)]
    public void The_car_uses_a_tenth_of_a_unit_of_fuel_per_metre(float speed, float seconds, float used)
    {
        // Fuel is summed frame by frame, as a drive would use it: 5 m/s for 20 s is 1200 frames
        // and 100 m, which costs 10 units.
        var total = 0f;
        // Rounding keeps a product just under a whole number from losing a frame in the cast. The
        // type is written in full because the method named Car in this class hides it in an
        // expression.
        for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++) total += Dornak.Features.WarMachines.Car.FuelUse(speed, 1f / 60f);
        Assert.Equal(used, total, 3);
    }

    /// <summary>
    /// Reuses the collider once it is there, so repeated touches in a test don't pile up further
    /// colliders on the hero.
    /// </summary>
    private Collider HeroCollider(Player hero) => hero.GameObject.GetComponent<SphereCollider>() ?? hero.GameObject.AddComponent<SphereCollider>();
    /// <summary>
    /// The value holds until it is set again. A tap is therefore 1, one frame for the systems to
    /// read it, then 0.
    /// </summary>
    private void Stick(float v) => InputState.Of(_w.Engine).SetVirtualAxis("Vertical", v);
    /// <summary>
    /// The marker on the hero's entity is the lock that the member and the car put on while he
    /// waits beside them.
    /// </summary>
    private static bool Blocked(Player hero) => hero.entity.Has<BlockPlayerMarker>();

    [Fact]
    public void Standing_by_a_wounded_member_frees_it_a_tap_of_the_stick_cancels_and_the_freed_one_becomes_a_bot()
    {
        var hero = _w.AddHero(new Vector3(0, 0, 0));
        _w.StartSystems(windows: false);
        var go = new GameObject("Squad Member");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 0, 1.5f);
        go.AddComponent<NavMeshAgent>();
        go.AddComponent<Bot>();
        var provider = go.AddComponent<BotProvider>();
        // While the provider is disabled the entity gets no BotComponent, so the wounded member
        // takes no part in the bot system. Freeing it is expected to bring the component.
        provider.Enabled = false;
        var help = new GameObject("Help");
        var timeObj = new GameObject("Time");
        timeObj.SetActive(false);
        var member = go.AddComponent<SquadBot>();
        member.healTime = 2f;
        member.provider = provider;
        member.help = help;
        member.timeObj = timeObj;
        go.SetActive(true);
        _w.Frames(2);
        Assert.False(go.GetEntity().Has<BotComponent>());

        // One call is enough to start the healing; the timer then runs on with the frames, without
        // further touches.
        member.OnTouchStay(HeroCollider(hero));
        Assert.True(Blocked(hero));
        Assert.True(timeObj.ActiveSelf);
        Assert.False(help.ActiveSelf);
        _w.Seconds(1f);
        Stick(1f);
        _w.Frames(1);
        Stick(0f);
        Assert.False(member.healing);
        Assert.False(Blocked(hero));
        Assert.True(help.ActiveSelf);

        // Healing starts over after the cancel. If the first second had been kept, the 1.9 s below
        // would make 2.9 s and the member would already be free; instead it takes the full 2 s,
        // reached by 2.05 s.
        member.OnTouchStay(HeroCollider(hero));
        _w.Seconds(1.9f);
        Assert.False(member.isFree);
        _w.Seconds(0.15f);
        Assert.True(member.isFree);
        Assert.False(Blocked(hero));
        Assert.False(timeObj.ActiveSelf);
        Assert.True(go.GetEntity().Has<BotComponent>());
        // A touch on a member already freed must not lock the hero again.
        member.OnTouchStay(HeroCollider(hero));
        Assert.False(Blocked(hero));
    }

    /// <summary>
    /// The fuel argument sets the tank size and so how far a drive can go: at a tenth of a unit per
    /// metre, 1 unit lasts 10 m and 1000 units 10 km.
    /// </summary>
    private Car Car(Vector3 at, float fuel)
    {
        var go = new GameObject("Car");
        go.SetActive(false);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        var car = go.AddComponent<Car>();
        car.navMeshAgent = agent;
        car.maxFuel = fuel;
        car.getInTime = 1f;
        car.gearPerTime = 0.25f;
        car.gear = new GameObject("Gear");
        car.gear.SetActive(false);
        car.activeModel = new GameObject("Active");
        car.notActiveModel = new GameObject("Idle");
        car.timeCanvas = new GameObject("Gauge");
        car.activeArea = new GameObject("Area");
        go.SetActive(true);
        return car;
    }

    [Fact]
    public void A_tap_of_the_stick_while_waiting_by_the_car_cancels_getting_in_and_lets_the_hero_go()
    {
        var hero = _w.AddHero(new Vector3(0, 0, 0));
        _w.StartSystems(windows: false);
        var car = Car(new Vector3(2, 0, 0), 10f);
        _w.Frames(2);
        car.OnTouchStay(HeroCollider(hero));
        Assert.True(Blocked(hero));
        Assert.True(car.timeCanvas!.ActiveSelf);
        // Half of the 1 s getInTime, so the tap comes while the hero is still waiting.
        _w.Seconds(0.5f);
        Stick(1f);
        _w.Frames(1);
        Stick(0f);
        Assert.False(car.inRange);
        Assert.False(car.IsUsing);
        Assert.False(Blocked(hero));
        Assert.False(car.timeCanvas.ActiveSelf);
    }

    [Fact]
    public void Getting_in_hides_the_hero_in_the_car_driving_burns_the_fuel_and_an_empty_car_puts_him_out_refilled()
    {
        var hero = _w.AddHero(new Vector3(0, 0, 0));
        _w.StartSystems(windows: false);
        var car = Car(new Vector3(2, 0, 0), 1f);
        _w.Frames(2);
        car.OnTouchStay(HeroCollider(hero));
        // Slightly longer than getInTime, so boarding has gone through.
        _w.Seconds(1.1f);
        Assert.True(car.IsUsing);
        Assert.True(car.activeModel!.ActiveSelf);
        Assert.False(car.notActiveModel!.ActiveSelf);
        Assert.True(GameObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name.StartsWith("Gear", StringComparison.Ordinal)) >= 1);
        // The hero is hidden by shrinking his scale to zero, which needs this extra time. His
        // block is gone by then, as the stick now has to drive the car.
        _w.Seconds(0.6f);
        Assert.Equal(0f, hero.Transform.LocalScale.X, 3);
        Assert.False(Blocked(hero));

        Stick(1f);
        _w.Seconds(1f);
        Assert.True(car.currentFuel < 1f);
        Assert.True(car.Transform.Position.Z > 1f);
        // The stick is held for 4 s in total, enough to cover the 10 m that one unit of fuel
        // allows and so to run the car dry.
        _w.Seconds(3f);
        Stick(0f);
        Assert.False(car.IsUsing);
        // The full amount again, equal to maxFuel: the car is refilled when it puts the hero out.
        Assert.Equal(1f, car.currentFuel);
        Assert.True(car.notActiveModel.ActiveSelf);
        _w.Seconds(0.6f);
        Assert.Equal(1f, hero.Transform.LocalScale.X, 3);
        Assert.False(Blocked(hero));
    }

    [Fact]
    public void A_following_and_shooting_bot_a_driven_car_and_a_turning_mover_allocate_nothing_a_frame()
    {
        var hero = _w.AddHero(new Vector3(0, 0, 0));
        _w.StartSystems(windows: false);
        var go = new GameObject("Bot");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 0, -1);
        var gunGo = new GameObject("Gun");
        gunGo.Transform.SetParent(go.Transform, false);
        var gun = gunGo.AddComponent<Weapon>();
        gun.playSound = false;
        gun.bulletSpeed = 30f;
        var bullet = new GameObject("Bullet");
        bullet.SetActive(false);
        gun.bulletPrefab = bullet.AddComponent<Bullet>();
        gun.bulletLocators.Add(new Weapon.BulletLocator { spawnLocator = gunGo.Transform });
        go.AddComponent<NavMeshAgent>();
        var bot = go.AddComponent<Bot>();
        bot.navMeshAgent = go.GetComponent<NavMeshAgent>();
        bot.weapon = gun;
        bot.cooldown = 0.3f;
        go.AddComponent<BotProvider>();
        go.SetActive(true);
        // The huge health keeps the enemy alive under constant fire, so the bot has a target
        // through the whole measurement.
        Enemy(new Vector3(0, 0, 5), 1e9f);

        var car = Car(new Vector3(3, 0, 0), 1000f);
        var mover = new GameObject("Mover").AddComponent<TransformAgent>();
        _w.Frames(2);
        car.OnTouchStay(HeroCollider(hero));
        // Covers the 1 s of getting in and the shrinking of the hero, so neither falls into the
        // measured frames.
        _w.Seconds(1.7f);
        Assert.True(car.IsUsing);
        // The hero rides along hidden; held still here, since a walking hero's saved place (the hero system's, every
        // 60 frames) is a text of its own and not what this measures.
        hero.entity.Add(new BlockPlayerMarker());

        var frame = 0;
        void Step()
        {
            // At 0.03 radians a step the stick goes round once in about 209 steps, so the 240
            // measured ones take the car through every heading.
            var a = frame++ * 0.03f;
            InputState.Of(_w.Engine).SetVirtualAxis("Horizontal", MathF.Cos(a) * 0.7f);
            InputState.Of(_w.Engine).SetVirtualAxis("Vertical", MathF.Sin(a) * 0.7f);
            // A new direction every 90 steps, each 2.7 radians on from the last, makes the mover
            // begin fresh turns during the measurement too.
            if (frame % 90 == 0) mover.SetDirection(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)));
            _w.Frame();
        }
        // The 600 steps beforehand let pools and buffers reach their working size, so that what is
        // measured is the steady state.
        var bytes = SteadyAllocation.Bytes(Step, 240, warmUp: 600);
        Assert.Equal(0, bytes);
        // Together with the fuel check below, this shows that the bot fired and the car drove; a
        // count of zero bytes from idle objects would mean nothing.
        Assert.True(gun.bulletsPool!.activeObjects.Count + gun.bulletsPool.cachedObjects.Count > 0);
        Assert.True(car.currentFuel < 1000f);
    }
}
