using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Skills.Source;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest;

/// <summary>
/// The turret skill fired with its key, as a player does: equipped in the second socket, key 2 places the turret
/// one unit north of the hero, where the player can see it over the hero, in an empty field and in a crowd.
/// </summary>
public sealed class TurretKeyTests : IDisposable
{
    private readonly BootedGame _game = new("playtest-turret-key", seed: 48);
    private Engine Engine => _game.Engine;

    public TurretKeyTests()
    {
        var prefs = _game.Engine.GetModule<IPreferenceStore>()!;
        prefs.SetInt("Turret_level", 1);
        prefs.SetString("Turret_isEquiped", "True");
        prefs.SetInt("Turret_index", 1);
        _game.Named().BootUntil(_game.HomeLoaded, 600);
    }

    public void Dispose() => _game.Dispose();

    private static Turret[] Turrets() => GameObject.FindObjectsOfType<Turret>().Where(t => t.GameObject.ActiveInHierarchy).ToArray();

    /// <summary>The highest point on screen any of the object's meshes reaches (screen y grows upward).</summary>
    private static float TopOnScreen(GameObject go) => go.GetComponentsInChildren<MeshRenderer>()
        .Max(r => Camera.Main!.WorldToScreenPoint(r.Transform.Position + new Vector3(0, MathF.Abs(r.Transform.LossyScale.Y), 0)).Y);

    [Fact]
    public void Key_2_places_a_turret_one_unit_north_of_the_hero_that_shows_above_the_hero_in_an_empty_field_and_in_a_crowd()
    {
        var skill = ContentDatabase.For(Engine).GetAsset<TurretSkill>("TurretSkill");
        var hero = Service<Player>.Get()!;
        hero.immortality = true;
        Assert.Same(skill, Service<Dornak.Features.UI.Scripts.SkillsCanvas>.Get()!.View(1)!.activeSkill);

        _game.Press(Key.Alpha2, 1);
        var turret = Assert.Single(Turrets());
        Assert.True(skill.onCoolDown);
        var offset = turret.Transform.Position - hero.Transform.Position;
        Assert.Equal(new Vector3(0, 0, 1), offset);
        // Standing right behind the hero as the camera looks, the turret still rises above the hero and its bar.
        var bar = hero.healthImage!.Transform.Position;
        Assert.True(TopOnScreen(turret.GameObject) > Camera.Main!.WorldToScreenPoint(bar).Y + 10f, "the turret hides behind the hero");

        // In a crowd: once the cooldown is over, the key places another among the wolves.
        var enemies = GameObject.FindObjectsOfType<EnemyDebugActions>().Single();
        for (var i = 0; i < 4; i++) enemies.Place(EnemyDebugActions.Kinds[0], 1);
        Assert.True(Engine.RunUntil(() => !skill.onCoolDown, 60 * 40));
        var before = Turrets().Length;
        _game.Press(Key.Alpha2, 1);
        Assert.Equal(before + 1, Turrets().Length);
        Assert.Equal(hero.Transform.Position + Vector3.UnitZ, skill.lastTurret!.Transform.Position);
    }
}
