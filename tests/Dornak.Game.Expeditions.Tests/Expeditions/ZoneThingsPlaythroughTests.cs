/*
 * Plays one long session in zone 1, checking the wallet, the fog and the used things after each
 * step, then checks them again after a trip home. The steps must keep their order, because the
 * expected amounts build on each other: silver goes from 0 to 20, 70 and 120 before the shell adds
 * 15. The helpers put the avatar south of a target, hold W through the raw key state and run
 * frames until a condition holds or the wait runs out, which fails the test. Services are looked
 * up at every use, so the same properties work for the second visit's zone and avatar.
 */
using System.Numerics;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>
/// The shipped game, headless, in zone 1: the avatar breaks the fog's two lock crates (energy spent, coins flying into
/// the wallet once, the "-N" and "+N" texts), the fog lifts, a chest opens into its rewards, a cage is freed, the enemy
/// camp blown up, a shell picked up; back home and in again, everything stands as it was left and nothing pays twice.
/// </summary>
public sealed class ZoneThingsPlaythroughTests
{
    private static bool Loaded(string scene) => Engine.Current.Scenes.GetSceneByName(scene)?.IsLoaded == true;
    private static PlayerCharacter Avatar => Service<PlayerCharacter>.Get()!;
    private static LevelObserver Zone => Service<LevelObserver>.Get()!;
    private static InteractionConfirmWindow Confirm => Service<InteractionConfirmWindow>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;
    private static float Energy => Wallet[ResourceType.ExpeditionsEnergy];
    private static float Silver => Wallet[ResourceType.ExpeditionsCoinSilver];

    private static BootedGame Boot(string name) => new BootedGame(name, new BootOptions
    {
        Seed = 87,
        Language = "English",
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    }).Boot(240);

    private static void EnterZone(BootedGame game)
    {
        game.Console("Load location ExpeditionsZone1", 5);
        // Waits for the zone, its HUD and a living avatar together, since scenes and avatar need
        // not be ready in the same frame. The IsAlive pattern also turns down a missing avatar or
        // one that has been destroyed.
        Assert.True(game.RunUntil(() => Loaded("ExpeditionsZone1") && Loaded("ExpeditionsZoneHud") && Service<PlayerCharacter>.Get() is { IsAlive: true }, 600));
        game.RunFrames(10);
    }

    private static Obstacle Crate(string name) => Zone.Obstacles.Single(o => o.GameObject.Name == name);

    /// <summary>
    /// Runs lazily, so a caller must enumerate it in the frame it wants to sample. Inactive numbers
    /// and those without a label are passed over.
    /// </summary>
    private static IEnumerable<string> ShownTexts() =>
        GameObject.FindObjectsOfType<FloatingNumber>().Where(n => n.GameObject.ActiveInHierarchy && n.textLabel is not null).Select(n => n.textLabel!.text);

    /// <summary>Stands south of the obstacle, steps north to face and select it, then waits while the strikes break it.</summary>
    private static void BreakByStriking(BootedGame game, Obstacle obstacle, List<string> seen)
    {
        // The obstacle lies on the avatar's +Z side after the warp, so the step with W turns the
        // avatar toward it. Warping elsewhere would need another key below.
        Avatar.NavMeshAgent!.Warp(obstacle.Transform.Position - new Vector3(0, 0, 2.2f));
        game.RunFrames(2);
        var input = InputState.Of(game.Engine);
        input.SetKeyRaw(Key.W, true);
        Assert.True(game.RunUntil(() => Avatar.CurrentTarget == obstacle, 120), "stepping toward the crate selects it");
        // The key has to be up before the wait, because the strikes come while the avatar stands
        // still.
        input.SetKeyRaw(Key.W, false);
        Assert.True(game.RunUntil(() =>
        {
            // Texts are collected while the strikes go on, because a text may be gone by the time
            // the crate breaks. A text seen in several polls is added several times, so the list
            // can prove that a text appeared but not how often.
            seen.AddRange(ShownTexts());
            return obstacle.IsDestroyed;
        }, 900), "standing still strikes until the crate breaks");
        Assert.False(obstacle.GameObject.ActiveSelf);
    }

    /// <summary>Walks north into the thing's trigger until its confirm window opens, then presses its button.</summary>
    private static void UseByWalkingIn(BootedGame game, AInteractiveThing thing, string title)
    {
        // Starts farther out than for a crate, so that the avatar walks into the trigger from
        // outside.
        Avatar.NavMeshAgent!.Warp(thing.Transform.Position - new Vector3(0, 0, 3.5f));
        game.RunFrames(2);
        var input = InputState.Of(game.Engine);
        input.SetKeyRaw(Key.W, true);
        Assert.True(game.RunUntil(() => Confirm.IsVisible, 240), "walking into " + title + " offers it");
        input.SetKeyRaw(Key.W, false);
        game.RunFrames(2);
        // The title shows which thing made the offer, so the click below cannot quietly confirm a
        // different one.
        Assert.Equal(title, Confirm.nameText!.text);
        game.Click(Confirm.button!);
    }

    [Fact]
    public void Breaking_the_lock_crates_lifts_the_fog_things_are_used_once_and_a_later_visit_finds_them_as_left()
    {
        using var game = Boot("zone-things");
        EnterZone(game);
        // Kept as a baseline, since the energy checks below are differences from whatever the
        // session starts with.
        var energy = Energy;
        Assert.Equal(0f, Silver);
        var fog = Zone.Clouds.Single();
        Assert.False(fog.IsClean);
        var hidden = Crate("Crate H1");
        Assert.Same(fog, hidden.CoveringCloud);

        var seen = new List<string>();
        BreakByStriking(game, Crate("Crate L1"), seen);
        // The crate costs 20 in all while a floating text reads -10, which fits two strikes of 10
        // each.
        Assert.Equal(energy - 20, Energy);
        Assert.Contains("<sprite=\"ExpeditionsEnergy\" index=0> -10", seen);
        Assert.Contains("<sprite=\"ExpeditionsCoinSilver\" index=0> +20", seen);
        // Silver above zero may mean that just the first coins have landed. The extra frames after
        // this let the rest arrive before the exact amount is checked.
        Assert.True(game.RunUntil(() => Silver > 0, 240), "the coins land in the wallet");
        game.RunFrames(120);
        Assert.Equal(20f, Silver);
        // One broken crate out of two must leave the fog in place; breaking the second lifts it.
        Assert.False(fog.IsClean);

        BreakByStriking(game, Crate("Crate L2"), seen);
        // Checked with no frames run in between: the fog counts as clean as soon as the last crate
        // breaks, while the coins still need the wait below.
        Assert.True(fog.IsClean);
        Assert.All(fog.Elements, e => Assert.False(e.IsEnabled));
        game.RunFrames(240);
        // The two crates were the zone's first quest (20 energy back) and lifting the fog its second (30 silver).
        Assert.Equal(40f + 30f, Silver);
        // Two crates cost 20 each and the quest returns 20, so a start of 100 would end at 80.
        Assert.Equal(energy - 40 + 20, Energy);
        Assert.True(hidden.IsUncovered);

        var gold = Wallet[ResourceType.Gold];
        var chest = Zone.Chests.Single();
        UseByWalkingIn(game, chest, "Chest");
        var presentation = Service<RewardPresentationWindow>.Get()!;
        Assert.True(game.RunUntil(() => presentation.IsVisible, 240), "the lid opens into the rewards");
        // The chest adds 50 silver to the 70 already there, giving 120. Both this and the gold are
        // in the wallet once the window shows, before any click on its button.
        Assert.Equal(90f + 30f, Silver);
        Assert.Equal(gold + 250, Wallet[ResourceType.Gold]);
        Assert.Equal(0, Zone.ChestsLeft);
        for (var i = 0; i < 3; i++) game.Click(presentation.nextButton!);
        game.RunFrames(20);
        Assert.False(presentation.IsVisible);

        var cage = Zone.IslandersReleases.Single();
        UseByWalkingIn(game, cage, "Cage");
        // Confirming starts a sequence, and the cage counts as achieved at some point during it,
        // so the test waits for the flag instead of a fixed number of frames.
        Assert.True(game.RunUntil(() => cage.IsAchieved, 600), "the islanders cheer, vanish and the cage counts");
        Assert.All(cage.islanders, i => Assert.True(i.IsDisappeared));

        var camp = Zone.EnemiesDestructors.Single();
        UseByWalkingIn(game, camp, "Enemy camp");
        Assert.True(game.RunUntil(() => camp.IsAchieved, 600), "the blast plays out");
        Assert.True(camp.HasExploded);

        var shell = Zone.CollectableThings.Single();
        var silverBefore = Silver;
        UseByWalkingIn(game, shell, "Shell");
        // The shell's silver is there right after the confirming click, with no wait for flying
        // coins as with the crates.
        Assert.Equal(silverBefore + 15, Silver);
        game.RunFrames(30);
        // Copies the amounts as plain numbers, so they outlast the zone and can be compared after
        // the return.
        var kept = (Energy, Silver, Gold: Wallet[ResourceType.Gold]);

        game.Click(GameObject.FindObjectsOfType<ZoneHud>().Single().quitButton!);
        Assert.True(game.RunUntil(game.HomeLoaded, 600));
        game.RunFrames(30);
        // The chest, cage and camp variables above belong to the first visit. From here on, things
        // are looked up again through Zone, so the checks read the newly loaded zone.
        EnterZone(game);
        game.RunFrames(120);
        Assert.False(Crate("Crate L1").GameObject.ActiveSelf);
        Assert.False(Crate("Crate L2").GameObject.ActiveSelf);
        Assert.True(Zone.Clouds.Single().IsClean);
        Assert.True(Zone.Clouds.Single().IsAchieved);
        // Passes both when the used chest is missing from the list and when it is listed but no
        // longer alive. The shell is checked the same way.
        Assert.DoesNotContain(Zone.Chests, c => c.IsAlive);
        Assert.DoesNotContain(Zone.CollectableThings, c => c.IsAlive);
        Assert.All(Zone.IslandersReleases.Single().islanders, i => Assert.True(i.IsDisappeared));
        Assert.False(Zone.IslandersReleases.Single().IsQuestionMarkShown);
        Assert.True(Zone.EnemiesDestructors.Single().IsAchieved);
        Assert.False(Zone.EnemiesDestructors.Single().IsQuestionMarkShown);
        Assert.Equal(0, Zone.ChestsLeft);
        Assert.Equal(kept.Silver, Silver);
        Assert.Equal(kept.Gold, Wallet[ResourceType.Gold]);
        Assert.True(Energy >= kept.Energy, "coming back pays nothing and spends nothing (the restore may add)");
    }
}
