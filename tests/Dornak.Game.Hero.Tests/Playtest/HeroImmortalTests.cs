using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest;

/// <summary>The console's "Hero immortal" in the booted game: while it is on, nothing makes the hero die.</summary>
public sealed class HeroImmortalTests : IDisposable
{
    private readonly BootedGame _game = new("playtest-immortal", seed: 48);

    public HeroImmortalTests() => _game.Named().BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    private DebugConsole Console => DebugConsole.Of(_game.Engine);

    /// <summary>Plays <paramref name="frames"/> frames; false as soon as the hero is down.</summary>
    private bool StaysUp(Player hero, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _game.Engine.RunFrames(1);
            if (hero.IsDead) return false;
        }
        return true;
    }

    [Fact]
    public void An_immortal_hero_survives_strong_enemies_the_damage_and_kill_actions_and_an_emptied_health_and_dies_once_mortal_again()
    {
        var hero = Service<Player>.Get()!;
        ((DebugFlag)Console.Find("Hero immortal")!).Set(true);
        Assert.True(hero.immortality);
        var health = hero.currentHealth.Value;
        // Nothing hurts an immortal hero, and the training base's regeneration keeps working.
        var regen = hero.GetStatValue(StatType.Regen);

        ((DebugNumber)Console.Find("Enemy level")!).Set(40);
        foreach (var kind in new[] { "Place boss wolf", "Place skeleton archer", "Place minion gunner", "Place boss spider" })
            Assert.True(Console.Run(kind));
        Assert.True(StaysUp(hero, 60 * 20));
        Assert.Equal(MathF.Min(health + regen * 20f, hero.MaxHealth), hero.currentHealth.Value, 1);
        Assert.True(Console.Run("Remove placed enemies"));

        foreach (var action in new[] { "Damage hero", "Kill hero", "Kill hero" })
        {
            Assert.True(Console.Run(action));
            Assert.True(StaysUp(hero, 60 * 4), action + " let the immortal hero fall");
        }
        // Whatever empties the health while immortal, the hero stays up (and regenerates as usual).
        hero.currentHealth.Value = 0f;
        Assert.True(StaysUp(hero, 60 * 4));

        ((DebugFlag)Console.Find("Hero immortal")!).Set(false);
        hero.currentHealth.Value = hero.MaxHealth;
        Assert.True(Console.Run("Kill hero"));
        Assert.False(StaysUp(hero, 10));
    }
}
