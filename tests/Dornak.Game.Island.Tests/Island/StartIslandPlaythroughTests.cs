using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Tutorial;
using Dornak.Platform;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The start-island tutorial of the shipped game, played headless in the "Tutorial" cohort: the landing ship brings
/// the hero in with the HUD hidden, he walks off, takes the weapon lying ready, dies and restarts with one boost of
/// each kind, reaches the end, and the end window takes him to the village with nothing and the HUD back; the next
/// start goes straight to the village. A restored level-5 save with items keeps every item.
/// </summary>
public sealed class StartIslandPlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("startisland");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot(int cohort, Action<Dornak.Platform.IPreferenceStore>? prefs = null)
    {
        var game = new BootedGame("startisland", new BootOptions
        {
            DataDir = _dir,
            Cohorts = new Dictionary<string, int> { ["Tutorial"] = cohort },
            Preferences = prefs,
        });
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }


    private static int Boosts(Player hero, StatType type) =>
        hero.GetStat(type)!.StatModifiers.Count(m => m is Dornak.Features.Utils.StatModifier { sourceName: StartIsland.BoostSource });

    private static bool OnStartIsland(Player hero) => hero.Transform.Position.X < -500f;

    [Fact]
    public void A_due_player_lands_fights_dies_restarts_reaches_the_end_and_is_home_with_nothing_then_starts_in_the_village()
    {
        using (var game = Boot(1))
        {
            var hero = Service<Player>.Get()!;
            var island = Service<StartIsland>.Get()!;
            var ship = Service<LandingShip>.Get()!;
            var hud = Service<TutorialUI>.Get()!;
            var inventory = Service<Inventory>.Get()!;

            Assert.False(island.TutorialPlayed);
            Assert.True(island.Running);
            Assert.True(OnStartIsland(hero));
            Assert.False(hud.Shown);
            Assert.Equal(1, Boosts(hero, StatType.Speed));
            Assert.Equal(1, Boosts(hero, StatType.AttackSpeed));
            Assert.Empty(inventory.eItems);

            Assert.True(game.RunUntil(() => ship.Landed, 900), "the ship never landed");
            var landedAt = hero.Transform.Position;

            // Off the ship and north to the weapon lying ready.
            Assert.True(game.Walk([Key.W], () => inventory.eItems.Any(i => i.itemType == ItemType.Weapon), 600, settleFrames: 5), "the ready weapon was not picked up");
            Assert.True(hero.Transform.Position.Z > landedAt.Z + 5f, $"landed at {landedAt}, now at {hero.Transform.Position}");
            var weapon = inventory.eItems.Single(i => i.itemType == ItemType.Weapon);
            Assert.Equal(Rarity.Legendary, weapon.rarity);
            Assert.Equal(1, game.Store.GetInt(prepareloot.UsedKey));
            // The island's spawners (outside the farm zones) have put their enemies out.
            var spawners = GameObject.FindObjectsOfType<Dornak.Features.Enemies.EnemySpawner>()
                .Where(s => s.Transform.Position.X < -500f).ToList();
            Assert.NotEmpty(spawners);
            Assert.All(spawners, s => Assert.Equal(-1, s.zoneId));
            Assert.Contains(spawners, s => s.countEnemies > 0);

            // A death in the run restarts it: back on the ship, at full health, one boost of each kind.
            hero.ApplyDamage(1e9f, DamageType.Normal, null);
            Assert.True(game.RunUntil(() => hero.state == PlayerState.Death, 30), "the hero did not die");
            Assert.True(game.RunUntil(() => hero.state != PlayerState.Death, 400), "the hero never came back");
            game.RunFrames(2);
            Assert.True(OnStartIsland(hero));
            Assert.False(ship.Landed);
            Assert.True(hero.Transform.Position.Z < landedAt.Z - 3f, "the hero is not back on the sailing ship");
            Assert.Equal(hero.MaxHealth, hero.currentHealth.Value);
            Assert.Equal(1, Boosts(hero, StatType.Speed));
            Assert.Equal(1, Boosts(hero, StatType.AttackSpeed));
            Assert.False(hud.Shown);

            Assert.True(game.RunUntil(() => ship.Landed, 900), "the ship never landed again");
            Assert.True(game.Walk([Key.W], () => !island.Running || game.Engine.Time.FrameCount < 0, 1500, settleFrames: 5) || !island.Running,
                "the end of the run was not reached");

            // The end window: the hero is home with an empty inventory, and the HUD comes back when it has faded.
            Assert.True(game.RunUntil(() => hud.Shown, 400), "the HUD never came back");
            Assert.False(OnStartIsland(hero));
            Assert.True(hero.Transform.Position.Length() < 1f);
            Assert.Null(hero.Transform.Parent);
            Assert.Empty(inventory.eItems);
            Assert.Equal(0, Boosts(hero, StatType.Speed));
            Assert.Equal(0, Boosts(hero, StatType.AttackSpeed));
            Assert.Equal(1, island.tutorialPlayed.Value);
            Assert.True(island.TutorialPlayed);
            Assert.False(island.startIslandWindow!.GameObject.ActiveSelf);
        }

        using (var game = Boot(1))
        {
            var hero = Service<Player>.Get()!;
            Assert.False(OnStartIsland(hero));
            Assert.True(Service<TutorialUI>.Get()!.Shown);
            Assert.False(Service<StartIsland>.Get()!.Running);
            Assert.Equal(0, Boosts(hero, StatType.Speed));
        }
    }

    [Fact]
    public void A_restored_level_5_save_with_items_in_the_tutorial_cohort_keeps_every_item_and_starts_in_the_village()
    {
        int items;
        using (var game = Boot(0))
        {
            Assert.False(OnStartIsland(Service<Player>.Get()!));
            var before = Service<Inventory>.Get()!.eItems.Count;
            game.Console("Add item to inventory");
            game.Console("Add item to inventory");
            items = Service<Inventory>.Get()!.eItems.Count;
            Assert.True(items >= before + 2);
        }

        using (var game = Boot(1, store => store.SetInt(Player.LevelKey, 5)))
        {
            var hero = Service<Player>.Get()!;
            Assert.Equal(5, hero.level.Value);
            Assert.False(OnStartIsland(hero));
            Assert.Equal(items, Service<Inventory>.Get()!.eItems.Count);
            Assert.Equal(1, Service<StartIsland>.Get()!.tutorialPlayed.Value);
            Assert.True(Service<TutorialUI>.Get()!.Shown);
            Assert.Equal(0, Boosts(hero, StatType.Speed));
        }
    }
}
