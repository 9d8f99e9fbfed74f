/*
 * Compares the hero's bonuses before and after the Main location is loaded again within one
 * running game. The console first grants medals and buys two talents, then a snapshot is taken,
 * the location is reloaded, and a second snapshot must equal the first.
 */
using Dornak.Features.Hero;
using Dornak.Features.Medals;
using Dornak.Features.Services;
using Dornak.Features.Talents;

namespace Dornak.Game.Tests.Progression;

/// <summary>The island loaded again (as after a cloud restore): the windows start again and every medal and talent bonus is on the new hero once.</summary>
public sealed class BonusesReloadTests : IDisposable
{
    private readonly BootedGame _game = new("bonuses-reload", new BootOptions { Seed = 63, Language = "English" });

    public BonusesReloadTests() => _game.Boot(120);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The tuple compares by value, so one equality covers both counts and the attack stat. Bonuses
    /// applied twice would give 48 medal modifiers, not 24.
    /// </summary>
    private static (int Medals, int Talents, float Attack) Bonuses()
    {
        var mods = Service<Player>.Get()!.PlayerStats.stats.Values.SelectMany(s => s.StatModifiers).ToList();
        return (mods.Count(m => m.SourceName.EndsWith(" Medal", StringComparison.Ordinal)), mods.Count(m => m.SourceName == "Talents"),
            Service<Player>.Get()!.GetStatValue(Dornak.Features.Attack.Scripts.StatType.Attack));
    }

    [Fact]
    public void After_the_island_reloads_each_bonus_is_on_the_hero_once()
    {
        _game.Console("Add resources");
        _game.Console("Medal simulation: gold");
        _game.Console("Buy the cheapest talent");
        _game.Console("Buy the cheapest talent");
        var before = Bonuses();
        Assert.Equal(24, before.Medals);
        Assert.Equal(2, before.Talents);

        var oldTree = GraphView.Current;
        _game.Console("Load location Main", 10);
        // Waiting for a tree other than the old one keeps the check from passing on objects that
        // predate the reload.
        Assert.True(_game.RunUntil(() => GraphView.Current is { } t && !ReferenceEquals(t, oldTree) && MedalsWindow.Current is not null
            && Service<Player>.Get() is { IsAlive: true }, 600));
        _game.RunFrames(30);
        Assert.Equal(before, Bonuses());
    }
}
