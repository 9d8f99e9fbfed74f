using System.Numerics;
using Dornak.Features.Attack.Providers;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hero;

/// <summary>
/// The shipped game, booted headless: the hero walks up to the village's training dummy and strikes it with
/// its bare instrument, then with a sword and a pistol equipped from the debug console's "Weapons" group.
/// </summary>
public sealed class WeaponsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("weapons-play", seed: 21);
    private Engine Engine => _game.Engine;

    public WeaponsPlaythroughTests() => _game.BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    /// <summary>Holds the walking keys until the hero stands within <paramref name="reach"/> of <paramref name="at"/>.</summary>
    private void WalkTo(Player hero, Vector3 at, float reach)
    {
        var input = InputState.Of(Engine);
        for (var i = 0; i < 600; i++)
        {
            var d = at - hero.Transform.Position;
            d.Y = 0;
            if (d.Length() <= reach) break;
            input.SetKeyRaw(Key.D, d.X > 0.3f);
            input.SetKeyRaw(Key.A, d.X < -0.3f);
            input.SetKeyRaw(Key.W, d.Z > 0.3f);
            input.SetKeyRaw(Key.S, d.Z < -0.3f);
            Engine.RunFrames(1);
        }
        foreach (var k in new[] { Key.A, Key.D, Key.W, Key.S }) input.SetKeyRaw(k, false);
        Engine.RunFrames(2);
    }

    [Fact]
    public void The_hero_strikes_the_training_dummy_bare_then_with_a_sword_and_a_pistol_from_the_console()
    {
        var hero = Service<Player>.Get()!;
        var dummy = GameObject.FindObjectsOfType<TrainingDummy>().Single();
        var pointer = Service<TargetPointer>.Get()!;
        var console = DebugConsole.Of(Engine);
        Assert.False(pointer.Shown);

        WalkTo(hero, dummy.Transform.Position, 1.3f);
        Assert.True(Engine.RunUntil(() => dummy.hits >= 2, 60 * 5));
        Assert.Equal(dummy.GameObject.GetEntity(), hero.target);
        Assert.True(pointer.Shown);
        Assert.Same(hero.defaultInstrument, hero.currentInstrument);
        // Bare: the hero's attack 10 a hit (no critical chance at the base).
        Assert.Equal(10f * dummy.hits, dummy.totalDamage, 2);
        Assert.Contains(GameObject.FindObjectsOfType<FloatingNumber>(), n => n.GameObject.ActiveSelf && n.textLabel!.text == "10");

        // A sword from the console: its model hangs in the hand and strikes 25 a hit.
        Assert.True(console.Run("Equip sword"));
        Engine.RunFrames(1);
        Assert.IsType<MeleeInstrument>(hero.currentInstrument);
        Assert.NotSame(hero.defaultInstrument, hero.currentInstrument);
        Assert.False(hero.visualPlayerEquipment.visualSlots[0].defaultItem!.ActiveSelf);
        Assert.NotNull(hero.visualPlayerEquipment.visualSlots[0].currentObject);
        var before = (dummy.hits, dummy.totalDamage);
        Assert.True(Engine.RunUntil(() => dummy.hits >= before.hits + 2, 60 * 5));
        Assert.Equal(25f * (dummy.hits - before.hits), dummy.totalDamage - before.totalDamage, 2);

        // A pistol: bullets fly from its muzzle and strike 18 a hit on arrival.
        Assert.True(console.Run("Equip pistol"));
        Engine.RunFrames(1);
        var gun = Assert.IsType<ShootingInstrument>(hero.currentInstrument);
        before = (dummy.hits, dummy.totalDamage);
        var sawBullet = false;
        for (var i = 0; i < 60 * 6 && dummy.hits < before.hits + 2; i++)
        {
            Engine.RunFrames(1);
            sawBullet |= gun.weapon!.bulletsPool!.activeObjects.Count > 0;
        }
        Assert.True(dummy.hits >= before.hits + 2, $"{dummy.hits - before.hits} pistol hits");
        Assert.True(sawBullet);
        Assert.Equal(18f * (dummy.hits - before.hits), dummy.totalDamage - before.totalDamage, 2);

        // Back to bare hands: the stick comes back and the reach with the pistol's range goes.
        Assert.True(console.Run("Unequip weapon"));
        Engine.RunFrames(2);
        Assert.Same(hero.defaultInstrument, hero.currentInstrument);
        Assert.True(hero.visualPlayerEquipment.visualSlots[0].defaultItem!.ActiveSelf);
        Assert.Equal(1.5f, hero.GetStatValue(Dornak.Features.Attack.Scripts.StatType.AttackRadius));
        Assert.Equal(2f, hero.GetStatValue(Dornak.Features.Attack.Scripts.StatType.EnemyAggroRadius));
    }
}
