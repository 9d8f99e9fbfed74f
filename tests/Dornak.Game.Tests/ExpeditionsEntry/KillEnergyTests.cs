/*
 * Drives CoreEnergyManager.Receive with fixed rolls and checks both of its results: the floating
 * number request left in the default ECS world and the energy added to the wallet. The tests set
 * the two daily pools by hand before a roll where the amount depends on them. The world is built
 * before the manager, with a hero standing at a known point, because the text's position is
 * measured from him.
 */
using System.Numerics;
using Dornak.Features.Expeditions;
using Dornak.Features.Hud;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.ExpeditionsEntry;

/// <summary>What a kill's energy shows and credits: the sprite "+N" over the hero, before the wallet changes.</summary>
public sealed class KillEnergyTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly CoreEnergyManager _energy;

    public KillEnergyTests()
    {
        _w.AddHero(new Vector3(3f, 0f, -2f));
        _energy = new GameObject("Energy").AddComponent<CoreEnergyManager>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the pending requests without removing them, so it can be called in the middle of a
    /// Receive and again afterwards.
    /// </summary>
    private static List<SpawnFloatingNumberComponent> Requests()
    {
        var world = EcsWorld.Default;
        var pool = world.GetPool<SpawnFloatingNumberComponent>();
        var list = new List<SpawnFloatingNumberComponent>();
        foreach (var e in world.Filter<SpawnFloatingNumberComponent>().End()) list.Add(pool.Get(e));
        return list;
    }

    [Theory]
    // main pool, additional pool, roll -> the text shown
    [InlineData(380f, 220f, 15, "<sprite=\"ExpeditionsEnergy\" index=0> +15")]
    [InlineData(380f, 220f, 100, "<sprite=\"ExpeditionsEnergy\" index=0> +100")]
    [InlineData(0f, 220f, 50, "<sprite=\"ExpeditionsEnergy\" index=0> +10")]
    public void The_income_shows_the_sprite_text_white_four_units_over_the_hero_at_five_units(float main, float additional, int roll, string text)
    {
        _energy.mainEnergyDailyPool.Value = main;
        _energy.additionalEnergyDailyPool.Value = additional;

        // With the main pool empty, a roll of 50 shows only +10, while rolls that the main pool
        // covers show in full.
        _energy.Receive(roll);

        var shown = Assert.Single(Requests());
        Assert.Equal(text, shown.text);
        // The hero stands at height 0, so four units above him is y = 4 with x and z unchanged.
        Assert.Equal(new Vector3(3f, 4f, -2f), shown.position);
        Assert.Equal(Color.White, shown.color);
        Assert.Equal(5f * Dornak.Features.Enemies.Enemy.FontPointsPerUnit, shown.size);
        // Ties the same size to the hero's number size as well, so changing one of the two
        // constants alone fails here.
        Assert.Equal(5f * Dornak.Features.Hero.Player.FloatingNumberSize / 2.2f, shown.size, 3);
    }

    [Fact]
    public void The_text_is_posted_before_the_energy_is_credited()
    {
        // Starts at -1 so that a callback that never ran differs from one that ran and found 0
        // requests.
        var shownWhenCredited = -1;
        _w.Wallet.GetResource(ResourceType.ExpeditionsEnergy).ValueChanged += () => shownWhenCredited = Requests().Count;

        _energy.Receive(30);

        Assert.Equal(1, shownWhenCredited);
        Assert.Equal(30f, _w.Wallet[ResourceType.ExpeditionsEnergy]);
    }

    [Fact]
    public void Empty_pools_show_and_credit_nothing_but_remember_the_try()
    {
        _energy.mainEnergyDailyPool.Value = 0f;
        _energy.additionalEnergyDailyPool.Value = 0f;
        // Moves time on from the set-up, so the stamp checked at the end can match now only if
        // this Receive wrote it.
        _w.T.Clock.AdvanceSeconds(100);

        Assert.Equal(0f, _energy.Receive(100));

        Assert.Empty(Requests());
        Assert.Equal(0f, _w.Wallet[ResourceType.ExpeditionsEnergy]);
        Assert.Equal(FloatExtension.UtcNowSeconds(), _energy.lastSuccess.Value);
    }
}
