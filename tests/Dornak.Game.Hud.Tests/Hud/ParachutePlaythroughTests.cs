using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Parachute;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>
/// The shipped island in the item parachute's test: a parachute comes down beside the hero, the hero walks into it,
/// its window shows the item, an ad takes the item into the inventory once with the new-item pop-up; the next
/// parachute is looked at, left, and runs out.
/// </summary>
public sealed class ParachutePlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("parachute", new BootOptions
    {
        Seed = 11,
        Cohorts = new Dictionary<string, int> { ["AdsItemParachute"] = 1 },
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public ParachutePlaythroughTests() => _game.BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    private static DropboxDropper Dropper => GameObject.FindObjectOfType<DropboxDropper>()!;

    private Dropbox DropAndLand()
    {
        _game.Console("Drop a parachute now", 5);
        var box = Dropper.spawnedDropbox!;
        Assert.True(box.IsAlive);
        Assert.True(box.Transform.Position.Y > 10f);
        _game.RunFrames(150);
        Assert.Equal(Dropbox.LandingHeight, box.Transform.Position.Y, 2);
        return box;
    }

    private void Touch(Dropbox box)
    {
        var hero = Service<Player>.Get()!;
        var crate = box.Transform.Position;
        hero.WarpTo(new Vector3(crate.X, 0f, crate.Z));
        _game.RunFrames(10);
    }

    [Fact]
    public void A_parachute_is_claimed_with_an_ad_once_and_the_next_one_runs_out()
    {
        var dropper = Dropper;
        Assert.True(dropper.IsActiveAndEnabled);
        // The countdown runs in game time, between 2 and 5 minutes.
        Assert.True(dropper.counting);
        Assert.InRange(dropper.SecondsToNext, 60f, 300f);
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));

        var box = DropAndLand();
        var hero = Service<Player>.Get()!;
        // Beside the hero, not on it: nothing opens until the hero walks in.
        var window = Service<DropboxWindow>.Get()!;
        Assert.False(window.IsVisible);
        Assert.True(box.lifetimeBar!.ActiveSelf);
        Assert.Equal(1, _game.Store.GetInt(ParachuteCounters.DroppedKey));

        Touch(box);
        Assert.True(window.IsVisible);
        var item = box.item!.item;
        Assert.Equal(item.icon, window.icon!.sprite);
        Assert.False(string.IsNullOrEmpty(window.itemName!.text));
        Assert.Equal(1, _game.Store.GetInt(ParachuteCounters.CollectedKey));

        var inventory = Service<Inventory>.Get()!;
        var before = inventory.eItems.Count;
        _game.Click(window.showButton!, 5);
        Assert.True(_game.RunUntil(() => inventory.eItems.Count > before, 60 * 15));
        _game.RunFrames(30);
        Assert.Equal(before + 1, inventory.eItems.Count);
        var landed = inventory.eItems[^1];
        Assert.Equal((item.rarity, item.configType, 1), (landed.rarity, landed.configType, landed.level));
        Assert.True(Service<NewItem>.Get()!.IsVisible);
        Assert.False(box.IsAlive);
        Assert.Equal(1, _game.Store.GetInt(ParachuteCounters.ClaimedKey));
        _game.RunFrames(300);
        Assert.Equal(before + 1, inventory.eItems.Count);
        Service<NewItem>.Get()!.Close();
        // A pay-out that comes after the parachute is gone finds no parachute to give from, and gives nothing.
        Assert.Null(Service<IAdParachute>.Get());
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
        var paid = _game.Store.GetInt(RewardedAdButton.CounterPrefix + nameof(AdsOffer.AdsItemParachute));
        _game.Console("Ad " + AdsOffer.AdsItemParachute, 60 * 8);
        Assert.Equal(paid + 1, _game.Store.GetInt(RewardedAdButton.CounterPrefix + nameof(AdsOffer.AdsItemParachute)));
        Assert.Equal(before + 1, inventory.eItems.Count);

        _game.RunFrames(30);

        // The next one is looked at twice and closed: with its lifetime it stays, counted once, until its bar runs out.
        var next = DropAndLand();
        Touch(next);
        Assert.True(window.IsVisible);
        _game.Click(window.closeButton!, 30);
        Assert.False(window.IsVisible);
        Assert.True(next.IsAlive);
        hero.WarpTo(hero.Transform.Position + new Vector3(6f, 0f, 0f));
        _game.RunFrames(10);
        Touch(next);
        Assert.True(window.IsVisible);
        Assert.Equal(2, _game.Store.GetInt(ParachuteCounters.CollectedKey));
        _game.Click(window.closeButton!, 30);
        var left = next.LifetimeLeft;
        Assert.InRange(left, 1f, 90f);
        var fill = next.filler!.LocalScale.X;
        Assert.True(_game.RunUntil(() => !next.IsAlive, (int)(left * 60) + 120));
        Assert.True(fill < 1f);
        Assert.Equal(before + 1, inventory.eItems.Count);
        Assert.Equal(1, _game.Store.GetInt(ParachuteCounters.ClaimedKey));
        // The next countdown starts once it is gone, and a parachute comes down by itself 2 to 5 minutes of game
        // time later (quarter-second frames keep the walk short).
        _game.RunFrames(2);
        Assert.True(dropper.counting);
        var waited = 0f;
        while (dropper.spawnedDropbox is null && waited < 400f)
        {
            _game.Engine.Frame(0.25f);
            waited += Time.DeltaTime;
        }
        Assert.NotNull(dropper.spawnedDropbox);
        Assert.InRange(waited, 119f, 301f);
        Assert.Equal(3, _game.Store.GetInt(ParachuteCounters.DroppedKey));
    }
}
