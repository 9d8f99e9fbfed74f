using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Skills.Source;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.ActiveSkills;

/// <summary>
/// The shipped game, booted headless: skills learnt and fired from the debug console's "Skills" group; the
/// turret stands in front of the hero, shoots a wolf placed next to it, and goes when its time is up.
/// </summary>
public sealed class SkillsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("skills-play", seed: 29);
    private Engine Engine => _game.Engine;

    public SkillsPlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    private static Turret[] Turrets() => GameObject.FindObjectsOfType<Turret>().Where(t => t.GameObject.ActiveInHierarchy).ToArray();

    [Fact]
    public void A_turret_learnt_and_used_from_the_console_stands_before_the_hero_shoots_a_wolf_and_goes()
    {
        var console = DebugConsole.Of(Engine);
        var skill = ContentDatabase.For(Engine).GetAsset<TurretSkill>("TurretSkill");
        var hero = Service<Player>.Get()!;

        // Not learnt: using it places nothing.
        Assert.True(console.Run("Use Turret"));
        Engine.RunFrames(1);
        Assert.Empty(Turrets());

        Assert.True(console.Run("Learn Turret"));
        Assert.Equal(1, skill.level.Value);
        var wolf = GameObject.FindObjectsOfType<EnemyDebugActions>().Single().Place(EnemyDebugActions.Kinds[0], 1)!;
        hero.immortality = true;

        Assert.True(console.Run("Use Turret"));
        Engine.RunFrames(1);
        var turret = Assert.Single(Turrets());
        var offset = turret.Transform.Position - hero.Transform.Position;
        Assert.Equal(1f, offset.Z, 2);
        Assert.Equal(0f, offset.X, 2);
        Assert.True(skill.onCoolDown);

        // The hero strikes 10 a hit bare-handed; a drop of the turret's 20 is one of its arrows.
        var arrowHit = false;
        var sawArrow = false;
        for (var i = 0; i < 60 * 8 && !arrowHit; i++)
        {
            var health = wolf.Health;
            Engine.RunFrames(1);
            sawArrow |= GameObject.FindObjectsOfType<Arrow>().Any(a => a.arrowMode == ArrowMode.Player);
            arrowHit = MathF.Abs(health - wolf.Health - turret.damage) < 0.01f;
        }
        Assert.True(turret.shots > 0, "the turret never shot");
        Assert.True(sawArrow);
        Assert.True(arrowHit, $"no arrow reached the wolf ({wolf.Health} left)");

        // Its time runs out and it goes.
        Assert.True(Engine.RunUntil(() => Turrets().Length == 0, 60 * 15));
    }

    [Fact]
    public void The_heal_learnt_from_the_console_gives_back_a_tenth_of_the_heros_health()
    {
        var console = DebugConsole.Of(Engine);
        var hero = Service<Player>.Get()!;
        hero.currentHealth.Value = hero.MaxHealth * 0.5f;
        Assert.True(console.Run("Learn Heal"));
        Assert.True(console.Run("Use Heal"));
        Engine.RunFrames(1);
        Assert.Equal(hero.MaxHealth * 0.6f, hero.currentHealth.Value, 2);

        Assert.True(console.Run("Level up Heal"));
        var heal = ContentDatabase.For(Engine).GetAsset<HealSkill>("HealSkill");
        Assert.Equal((2, 0.2f), (heal.level.Value, heal.healAmount));

        // Equipped from the console, it sits in the deck's first socket and on the first HUD button.
        Assert.True(console.Run("Equip Heal"));
        Assert.Equal((true, 0), (heal.isEquiped.Value, heal.index.Value));
        Assert.Same(heal, Service<Dornak.Features.UI.Scripts.SkillsCanvas>.Get()!.View(0)!.activeSkill);
    }
}
