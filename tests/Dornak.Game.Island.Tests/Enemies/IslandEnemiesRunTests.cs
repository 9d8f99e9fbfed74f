/*
 * Boots the island headless with a fixed seed, places one enemy through the debug console and
 * steps the engine until the fight reaches the expected state. The first test follows a whole
 * fight and compares experience, gold and kill counters with values noted beforehand; the second
 * only needs a shooter to wound the hero from a distance. Each wait has a frame limit, so a
 * stalled fight fails instead of hanging.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Enemies;

/// <summary>The shipped game, booted headless: enemies placed from the console fight the hero and pay for their deaths.</summary>
public sealed class IslandEnemiesRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per case, so every enemy kind meets a freshly booted game.
    /// </summary>
    private readonly BootedGame _game = new("enemies", seed: 7);

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Place wolf", "Wolf", 1f)]
    [InlineData("Place skeleton", "Skeleton", 1f)]
    [InlineData("Place spider", "Spider", 1f)]
    [InlineData("Place minion", "Minion", 1f)]
    [InlineData("Place boss skeleton", "Skeleton", 2f)]
    public void A_placed_enemy_chases_the_hero_who_fights_it_alone_until_it_dies_pays_and_fills_the_experience_bar(string action, string kind, float scale)
    {
        Assert.Null(_game.App.Boot());
        var engine = _game.App.Engine;
        Assert.True(engine.RunUntil(Dornak.Features.Locations.StartReadiness.HomeShown, 240));
        engine.RunFrames(10);
        var hero = Service<Player>.Get()!;
        // Keeps the hero from dying during the long fight, which would spoil the counters compared
        // below.
        hero.immortality = true;
        var bar = GameObject.FindObjectsOfType<LevelView>().Single().expImage!;
        // This value and the ones after it are taken before the enemy is placed, so the checks at
        // the end measure only what this one death changed.
        var fill0 = bar.fillAmount;
        var exp0 = hero.exp.Value;
        var level0 = hero.level.Value;
        var need0 = hero.needExp;
        var gold = ResourcesData.Current!.GetResource(ResourceType.Gold);
        var gold0 = gold.GetAmount();
        var gameData = Service<Dornak.Features.Game.GameData>.Get()!;
        var killed0 = gameData.killedWolfs.Value;
        var kills = 0;
        // Held in a variable because the event is static: the same delegate must be removed in the
        // finally block, or it would go on counting in later tests.
        Action<UnitType, bool> killed = (_, _) => kills++;
        Enemy.Killed += killed;
        try
        {
            Assert.True(DebugConsole.Of(engine).Run(action));
            // Single also asserts that the action placed exactly one enemy and that no other was
            // active.
            var enemy = GameObject.FindObjectsOfType<Enemy>().Single();
            Assert.StartsWith(kind, enemy.Name);
            Assert.Equal(scale, enemy.Transform.LocalScale.X, 4);
            Assert.True(enemy.hpBar is not null);

            // It notices the hero and comes for it.
            Assert.True(engine.RunUntil(() => enemy.enemyStateController!.CurrentState is StateType.MoveToPlayer or StateType.Attack, 120));
            Assert.True(enemy.entity.Has<HasTargetMarker>());
            // The hero takes it on by itself (nobody touches the controls) and brings it down.
            Assert.True(engine.RunUntil(() => hero.target == enemy.entity, 600));
            Assert.True(engine.RunUntil(() => enemy.Health < enemy.MaxHealth, 600));
            Assert.True(engine.RunUntil(() => enemy.enemyStateController!.CurrentState == StateType.Death, 60 * 90));
            // Both rewards are read from this enemy's own stats, so the expectation follows the
            // shipped balance instead of fixed numbers.
            var expected = enemy.stats.expReward;
            var paid = enemy.stats.loot.OfType<Dornak.Features.Loot.ResourcesLoot>().Single().amount;
            // 240 more frames let the rewards arrive, the bar move and the body be switched off.
            engine.RunFrames(60 * 4);

            // Decides whether the reward crosses the level threshold. Holding 10 with 100 needed,
            // a reward of 30 leaves 40 at the same level; a reward of 120 gives one level and 30
            // left over. The second branch subtracts one threshold only, so it expects a single
            // level.
            if (exp0 + expected < need0)
            {
                Assert.Equal(exp0 + expected, hero.exp.Value);
                Assert.True(bar.fillAmount > fill0);
            }
            else
            {
                // A boss's experience takes the hero up a level; the bar starts again from what is left.
                Assert.Equal(level0 + 1, hero.level.Value);
                Assert.Equal(exp0 + expected - need0, hero.exp.Value);
                Assert.Equal(hero.exp.Value / hero.needExp, bar.fillAmount, 4);
            }
            Assert.Equal(gold0 + paid * Dornak.Features.Bot.Scripts.IncomeHelper.gameScale, gold.GetAmount());
            Assert.Equal(1, kills);
            // Despite its name, this counter is expected to rise by one for every kind placed
            // here, skeletons and spiders included.
            Assert.Equal(killed0 + 1, gameData.killedWolfs.Value);
            Assert.False(enemy.GameObject.ActiveSelf);
            Assert.Equal(TargetMode.Looking, hero.targetMode);
        }
        finally { Enemy.Killed -= killed; }
        Assert.Null(engine.ContentError);
    }

    [Theory]
    [InlineData("Place skeleton archer")]
    [InlineData("Place spider spitter")]
    [InlineData("Place minion shaman")]
    [InlineData("Place minion gunner")]
    public void A_placed_shooter_hurts_the_hero_from_afar(string action)
    {
        Assert.Null(_game.App.Boot());
        var engine = _game.App.Engine;
        Assert.True(engine.RunUntil(Dornak.Features.Locations.StartReadiness.HomeShown, 240));
        engine.RunFrames(10);
        var hero = Service<Player>.Get()!;
        // Starts from full health, so any later drop below it counts as a hurt; the hero is not
        // made immortal here.
        hero.currentHealth.Value = hero.MaxHealth;
        var full = hero.currentHealth.Value;
        Assert.True(DebugConsole.Of(engine).Run(action));
        var enemy = GameObject.FindObjectsOfType<Enemy>().Single();
        Assert.True(engine.RunUntil(() => enemy.enemyStateController!.CurrentState == StateType.Attack, 600));
        Assert.True(engine.RunUntil(() => hero.currentHealth.Value < full, 60 * 15));
        // From where it stands, not from the hero's side.
        Assert.True(enemy.Transform.Position.FastDistance(hero.Transform.Position) > 2f * 2f);
        Assert.Null(engine.ContentError);
    }
}
