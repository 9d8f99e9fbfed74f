/*
 * Exercises the expedition obstacles and the fog they hold in place, by striking obstacles in a
 * test zone and reading back durability, wallet, saved store and screen state. The rig in _z
 * supplies the zone, the wallet and the clock, and a test usually fills the energy first, adds its
 * obstacles, steps a frame, then strikes. Breaking an obstacle only creates a debt of coins, which
 * is settled when the particle flight lands or is cut short. Saved state is tied to position, so
 * tests imitate a revisit by adding an obstacle at the same coordinates.
 */
using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>Strikes against durability and energy, the coins of a broken obstacle and when they are paid, fog and its lock obstacles, revisits.</summary>
public sealed class ObstacleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so wallet, store and scene
    /// objects held by this rig are not carried from one case to the next.
    /// </summary>
    private readonly ZoneThingsRig _z = new();

    public void Dispose() => _z.Dispose();

    /// <summary>
    /// Compares the three colour channels to three decimals and leaves alpha out, so a difference
    /// in opacity alone does not fail a test.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }

    /// <summary>
    /// Reads the wallet anew at each use, so the same name gives the balance before and after a
    /// strike.
    /// </summary>
    private float Energy => _z.Held(ResourceType.ExpeditionsEnergy);
    private float Silver => _z.Held(ResourceType.ExpeditionsCoinSilver);

    /// <summary>
    /// A strike takes the least of three numbers: its own strength, the durability left and the
    /// energy held in whole units. With 12 energy and strikes of 10, the first takes 10 (25 to 15),
    /// the second only the remaining 2 (15 to 13) and the third nothing. With 1000 energy the third
    /// strike takes 5, because only 5 durability is left, which leaves 1000 - 25 = 975. A fraction
    /// such as the 0.5 of 4.5 stays in the wallet.
    /// </summary>
    public static TheoryData<float, int[], int[], float> Strikes => new()
    {
        // energy held, strikes offered, durability after each, energy left
        { 1000f, new[] { 10, 10, 10 }, new[] { 15, 5, 0 }, 975f },
        { 4.5f, new[] { 10 }, new[] { 21 }, 0.5f },
        { 0f, new[] { 10, 10 }, new[] { 25, 25 }, 0f },
        { 12f, new[] { 10, 10, 10 }, new[] { 15, 13, 13 }, 0f },
        // 2.5 rounds to even: 2 is spent.
        { 2.5f, new[] { 10 }, new[] { 23 }, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_strike_takes_what_the_obstacle_still_needs_and_the_wallet_holds(float held, int[] strikes, int[] durabilities, float left)
    {
        // Energy is set before the handler is attached below, so this change is not counted among
        // those caused by strikes.
        _z.Hold(ResourceType.ExpeditionsEnergy, held);
        var o = _z.AddObstacle(new Vector3(3, 0, 4));
        _z.Frame();
        var changes = new List<float>();
        _z.Wallet.GetResource(ResourceType.ExpeditionsEnergy).ValueChangedDelta += changes.Add;
        for (var i = 0; i < strikes.Length; i++)
        {
            o.Hit(strikes[i]);
            Assert.Equal(durabilities[i], o.CurrentDurability);
            Assert.Equal(durabilities[i], o.energyRequireBubble!.ShownDurability);
        }
        Assert.Equal(left, Energy, 3);
        // Every strike on an intact obstacle reaches the wallet entry, a strike that takes nothing as a change of 0.
        Assert.Equal(strikes.Length, changes.Count);
        // The key carries the obstacle's position (3, 0, 4) with two decimals. The default of -1
        // can't be mistaken for a durability, so the check also proves that a value was written,
        // even in the row where no strike takes anything and 25 is expected.
        Assert.Equal(durabilities[^1], _z.W.T.Store.GetInt("Expeditions_obstacle__3_00_ 0_00_ 4_00___durability", -1));
    }

    [Fact]
    public void A_strike_that_takes_nothing_flashes_the_bubble_red_for_a_moment_and_shows_no_spent_text()
    {
        _z.Hold(ResourceType.ExpeditionsEnergy, 0);
        var o = _z.AddObstacle(new Vector3(3, 0, 4));
        _z.Frame();
        o.Hit(10);
        // Samples the flash early, at 0.1 seconds; the next step brings the total to 0.5 seconds,
        // by which time the text must be white again.
        _z.Seconds(0.1f);
        AssertColor(EnergyRequireBubble.ErrorColor, o.energyRequireBubble!.energyCostText!.color);
        _z.Seconds(0.4f);
        AssertColor(Color.White, o.energyRequireBubble.energyCostText.color);
        Assert.Empty(_z.FloatingTexts());
    }

    /// <summary>
    /// The lock wins over a full wallet: 100 energy would pay for both strikes, yet durability
    /// stays at 25 and nothing is spent.
    /// </summary>
    [Fact]
    public void A_locked_obstacle_takes_no_damage_and_every_strike_flashes_the_error()
    {
        _z.Hold(ResourceType.ExpeditionsEnergy, 100);
        var o = _z.AddObstacle(new Vector3(3, 0, 4));
        _z.Frame();
        o.Lock();
        o.Hit(10);
        o.Hit(10);
        Assert.Equal(25, o.CurrentDurability);
        Assert.Equal(100f, Energy);
        _z.Seconds(0.1f);
        AssertColor(EnergyRequireBubble.ErrorColor, o.energyRequireBubble!.energyCostText!.color);
    }

    [Fact]
    public void Without_a_wallet_a_strike_still_wears_the_obstacle_down()
    {
        // With no wallet registered there is no balance to limit the strike, so it takes its full
        // 10 and 25 falls to 15.
        Service<ResourcesData>.Set(null);
        var o = _z.AddObstacle(new Vector3(3, 0, 4));
        _z.Frame();
        o.Hit(10);
        Assert.Equal(15, o.CurrentDurability);
    }

    /// <summary>
    /// The scale multiplies the payment only. Both rows owe 25 coins and show +25, while the wallet
    /// receives 25 x 1 = 25 or 25 x 2 = 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 25f)]
    [InlineData(2f, 50f)]
    public void A_broken_obstacle_pays_its_coins_when_the_flight_lands_and_shows_the_unscaled_amount(float scale, float paid)
    {
        Dornak.Features.Bot.Scripts.IncomeHelper.gameScale = scale;
        _z.AddParticlesHandler();
        _z.Hold(ResourceType.ExpeditionsEnergy, 100);
        var o = _z.AddObstacle(new Vector3(3, 0, 4));
        var destroyed = 0;
        o.DestructionEvent += _ => destroyed++;
        _z.Frame();
        // Strikes of 10, 10 and 10 meet durabilities of 25, 15 and 5, so they spend 10, 10 and 5.
        // The last one breaks the obstacle and raises the destruction event once.
        o.Hit(10);
        o.Hit(10);
        o.Hit(10);
        Assert.True(o.IsDestroyed);
        Assert.Equal(75f, Energy);
        Assert.Equal(1, destroyed);
        Assert.True(o.IsAchieved);
        Assert.False(o.GameObject.ActiveSelf);
        // The break itself credits nothing. Until the flight lands the coins exist only as
        // CoinsOwed, which holds the unscaled amount.
        Assert.Equal(0f, Silver);
        Assert.Equal(25, o.CoinsOwed);
        Assert.Contains(_z.FloatingTexts(), t => t.text == "<sprite=\"ExpeditionsCoinSilver\" index=0> +25");
        // The filter on the minus sign keeps the energy texts and drops the coin text, which
        // carries a plus.
        Assert.Equal(new[] { "<sprite=\"ExpeditionsEnergy\" index=0> -10", "<sprite=\"ExpeditionsEnergy\" index=0> -10", "<sprite=\"ExpeditionsEnergy\" index=0> -5" },
            _z.FloatingTexts().Where(t => t.text.Contains("-")).Select(t => t.text));

        // Two seconds are enough for the flight to land, which moves the debt into the wallet and
        // clears CoinsOwed.
        _z.Seconds(2f);
        Assert.Equal(paid, Silver);
        Assert.Equal(0, o.CoinsOwed);
        // A strike on a broken obstacle must neither spend energy nor pay a second time.
        o.Hit(10);
        _z.Seconds(1f);
        Assert.Equal(paid, Silver);
        Assert.Equal(75f, Energy);
    }

    /// <summary>
    /// Breaks a 10-energy obstacle with one strike and returns while its 10 coins are still owed
    /// and the wallet holds no silver. The particles handler has to be added before the strike,
    /// because without one a broken obstacle owes nothing and there would be no flight to
    /// interrupt.
    /// </summary>
    private Obstacle BreakWithFlightInAir()
    {
        _z.AddParticlesHandler();
        _z.Hold(ResourceType.ExpeditionsEnergy, 100);
        var o = _z.AddObstacle(new Vector3(3, 0, 4), energyToDestroy: 10);
        _z.Frame();
        o.Hit(10);
        _z.Frame();
        Assert.Equal(0f, Silver);
        return o;
    }

    [Fact]
    public void A_flight_cut_short_by_a_location_switch_still_pays_once()
    {
        var o = BreakWithFlightInAir();
        // Single fails unless exactly one flight carries a callback, so the object destroyed next
        // is certain to be the one that pays.
        var flight = GameObject.FindObjectsOfType<ResourceParticles>().Single(f => f.HasCallback);
        EngineObject.Destroy(flight.GameObject);
        _z.Frame();
        Assert.Equal(10f, Silver);
        // Destroying the obstacle after its flight checks that its own teardown doesn't pay the
        // settled debt again.
        EngineObject.Destroy(o.GameObject);
        _z.Seconds(1f);
        Assert.Equal(10f, Silver);
    }

    [Fact]
    public void Quitting_while_the_coins_fly_pays_them_once()
    {
        BreakWithFlightInAir();
        _z.Engine.Quit();
        Assert.Equal(10f, Silver);
    }

    [Fact]
    public void Coins_of_a_run_that_stopped_mid_flight_are_paid_once_on_the_next_visit()
    {
        BreakWithFlightInAir();
        // The process dies: nothing more runs. The next run starts from what the store held.
        var saved = new Dictionary<string, object>(_z.W.T.Store.All);
        // The wallet is left uninitialised until the saved entries are in the new store;
        // initialising it earlier would have it start without them.
        var next = new WalletWorld(initializeWallet: false);
        foreach (var (k, v) in saved)
        {
            // The store has a setter for each type, so every value is written back through the one
            // that matches its runtime type.
            if (v is int i) next.T.Store.SetInt(k, i);
            else if (v is float f) next.T.Store.SetFloat(k, f);
            else if (v is string s) next.T.Store.SetString(k, s);
        }
        Dornak.Features.Utils.ResourcesInitializer.Initialize(next.Wallet);
        // Using declarations are disposed in reverse order, so the rig goes before the world it
        // was built on.
        using var nextWorld = next;
        using var later = new ZoneThingsRig(next);
        // Loading the wallet doesn't settle the debt. Payment waits until the obstacle with the
        // saved state is back in the zone.
        Assert.Equal(0f, later.Held(ResourceType.ExpeditionsCoinSilver));
        // The same position leads to the same saved entries, so this obstacle comes back as broken
        // with 10 coins owed. Its first frame hides it and pays them.
        var again = later.AddObstacle(new Vector3(3, 0, 4), energyToDestroy: 10);
        later.Frame();
        Assert.False(again.GameObject.ActiveSelf);
        Assert.Equal(10f, later.Held(ResourceType.ExpeditionsCoinSilver));
        EngineObject.Destroy(again.GameObject);
        later.Frame();
        // A third visit finds the debt already cleared in the store, so the balance stays at 10.
        var third = later.AddObstacle(new Vector3(3, 0, 4), energyToDestroy: 10);
        later.Frame();
        Assert.Equal(10f, later.Held(ResourceType.ExpeditionsCoinSilver));
    }

    /// <summary>
    /// Contrast with the tests that add the particles handler: here no flight can carry the coins,
    /// and the obstacle keeps no debt for a later visit either.
    /// </summary>
    [Fact]
    public void Without_a_particles_holder_a_broken_obstacle_credits_nothing_and_owes_nothing()
    {
        _z.Hold(ResourceType.ExpeditionsEnergy, 100);
        var o = _z.AddObstacle(new Vector3(3, 0, 4), energyToDestroy: 10);
        _z.Frame();
        o.Hit(10);
        _z.Seconds(1f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(0f, Silver);
        Assert.Equal(0, o.CoinsOwed);
    }

    [Fact]
    public void On_a_revisit_broken_obstacles_vanish_without_paying_and_their_fog_lifts_again_at_once()
    {
        _z.AddParticlesHandler();
        _z.Hold(ResourceType.ExpeditionsEnergy, 100);
        var a = _z.AddObstacle(new Vector3(3, 0, 4), energyToDestroy: 10);
        var b = _z.AddObstacle(new Vector3(-3, 0, 4), energyToDestroy: 10);
        // Both obstacles hold this fog. Breaking the first leaves it in place, and breaking the
        // second lifts it within the same strike, with no frame in between.
        var fog = _z.AddCloud(new Vector3(0, 0, 20), a, b);
        _z.Frame();
        a.Hit(10);
        Assert.False(fog.IsClean);
        b.Hit(10);
        Assert.True(fog.IsClean);
        Assert.True(fog.IsAchieved);
        _z.Seconds(2f);
        Assert.Equal(20f, Silver);
        // Removing the objects and adding new ones at the same positions plays the part of leaving
        // the zone and returning.
        foreach (var go in new[] { a.GameObject, b.GameObject, fog.GameObject }) EngineObject.Destroy(go);
        _z.Frame();

        var a2 = _z.AddObstacle(new Vector3(3, 0, 4), energyToDestroy: 10);
        var b2 = _z.AddObstacle(new Vector3(-3, 0, 4), energyToDestroy: 10);
        var fog2 = _z.AddCloud(new Vector3(0, 0, 20), a2, b2);
        var cleanings = 0;
        fog2.CleaningEvent += _ => cleanings++;
        // The fog is clean and its collider off as soon as it is added, but CleaningEvent comes no
        // earlier than the handler attached above, which is why that handler still hears it once.
        Assert.True(fog2.IsClean);
        Assert.False(fog2.Elements.Single().collider!.Enabled);
        _z.Frame();
        Assert.False(a2.GameObject.ActiveSelf);
        Assert.False(b2.GameObject.ActiveSelf);
        Assert.True(a2.IsAchieved);
        Assert.True(fog2.IsAchieved);
        Assert.Equal(1, cleanings);
        _z.Seconds(2f);
        Assert.Equal(20f, Silver);
    }

    [Fact]
    public void A_fog_without_lock_obstacles_lifts_only_when_unlocked_or_forced_and_a_locked_fog_waits_for_its_unlock()
    {
        var free = _z.AddCloud(new Vector3(0, 0, 20));
        _z.Frame();
        Assert.False(free.IsClean);
        // A lock also holds back ForceClear; the fog lifts at the Unlock that follows.
        free.Lock();
        free.ForceClear();
        Assert.False(free.IsClean);
        free.Unlock();
        Assert.True(free.IsClean);

        _z.Hold(ResourceType.ExpeditionsEnergy, 100);
        var rock = _z.AddObstacle(new Vector3(30, 0, 0), energyToDestroy: 10);
        var held = _z.AddCloud(new Vector3(30, 0, 30), rock);
        _z.Frame();
        // Locked before its obstacle breaks, this fog has its condition met by the strike but
        // stays until Unlock, which lifts it without another strike.
        held.Lock();
        rock.Hit(10);
        Assert.False(held.IsClean);
        held.Unlock();
        Assert.True(held.IsClean);
        Assert.False(held.Elements.Single().IsEnabled);
    }

    [Fact]
    public void An_obstacle_under_fog_stays_out_of_the_nearby_list_until_the_fog_lifts()
    {
        var avatar = _z.AddAvatar(new Vector3(0, 0, 0));
        _z.Hold(ResourceType.ExpeditionsEnergy, 100);
        var lockRock = _z.AddObstacle(new Vector3(40, 0, 0), energyToDestroy: 10);
        // The cloud stands near the hidden obstacle, while the rock that holds it is 40 units from
        // the avatar, so the rock itself does not appear in the nearby list.
        var fog = _z.AddCloud(new Vector3(0, 0, 7f), lockRock);
        var hidden = _z.AddObstacle(new Vector3(0, 0, 4.9f));
        var near = _z.AddObstacle(new Vector3(0, 0, -2f));
        _z.Frame();
        _z.Frame();
        Assert.Same(fog, hidden.CoveringCloud);
        Assert.Equal(new[] { near }, avatar.obstaclesDistanceSorted);

        var uncovered = 0;
        hidden.UncoveringEvent += _ => uncovered++;
        // The uncovering event is raised during this strike. The avatar's list is read after one
        // more frame and is sorted by distance: 2 for near, then 4.9 for hidden.
        lockRock.Hit(10);
        Assert.Equal(1, uncovered);
        _z.Frame();
        Assert.Equal(new[] { near, hidden }, avatar.obstaclesDistanceSorted);
    }

    [Fact]
    public void Selecting_tints_and_grows_the_obstacle_and_deselecting_puts_it_back()
    {
        var o = _z.AddObstacle(new Vector3(3, 0, 4));
        var stone = new GameObject("Stone");
        stone.Transform.SetParent(o.Transform);
        o.meshRenderer = stone.AddComponent<MeshRenderer>();
        _z.Frame();
        o.Select();
        _z.Seconds(0.3f);
        Assert.Equal(1.2f, stone.Transform.LocalScale.X, 3);
        // The test never adds this component to the stone itself, so finding it here shows that
        // the outline colour is written to the renderer's own object. Deselecting clears the
        // outline by bringing its alpha to 0.
        var block = stone.GetComponent<Dornak.Platform.Particles.MaterialProperties>()!;
        Assert.Equal(o.selectionOutlineColor, block.GetColor("_OutlineColor"));
        o.Deselect();
        _z.Seconds(0.3f);
        Assert.Equal(1f, stone.Transform.LocalScale.X, 3);
        Assert.Equal(0f, block.GetColor("_OutlineColor").A);
    }
}
