using Dornak.Features.Ads;
using System.Numerics;
using Dornak.Features.Markers;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Island;

/// <summary>The shipped island: rewards from the debug console, the camera after the walking stand-in, the lighthouse's arrow.</summary>
public sealed class HomeIslandRewardsTests : IDisposable
{
    // A player whose day already yields gold: the village itself has no enemy groups, so on a fresh island the
    // daily estimate holds no gold until the first bridge, and a choice would offer only wood and stone.
    private readonly BootedGame _game = new("island-rewards", new BootOptions
    {
        Seed = 5, Named = false, Preferences = store => store.SetString("BotRPD_Gold", "2000"),
    });

    public HomeIslandRewardsTests() => _game.BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    private static ResourcesData Wallet => Service<ResourcesData>.Get()!;

    [Fact]
    public void Resource_and_choice_rewards_from_the_console_are_presented_and_claimed()
    {
        var engine = _game.App.Engine;
        var console = DebugConsole.Of(engine);
        var window = Service<RewardLootWindow>.Get()!;

        console.RunWhenRegistered("Reward resources");
        engine.RunFrames(90);
        Assert.Equal(4, window.viewList.Count);
        // Each entry shows its own resource's icon, the moon essence too, never the placeholder.
        Assert.Equal(new[] { "gold", "res_moon_essence", "stone", "wood" }, window.viewList.Select(v => v.icon!.sprite).Order(StringComparer.Ordinal));
        window.btn!.onClick.Invoke();
        Assert.Equal(250f, Wallet[ResourceType.Gold]);
        Assert.Equal(40f, Wallet[ResourceType.Wood]);

        console.RunWhenRegistered("Reward choice");
        engine.RunFrames(30);
        var choose = Service<ChooseRewardWindow>.Get()!;
        Assert.Equal(3, choose.rewardItems.Count);
        var picked = choose.rewardItems[2];
        var before = Wallet[picked.resourceType];
        picked.btnActive!.onClick.Invoke();
        choose.btnClaim!.onClick.Invoke();
        // The rewarded ad plays first: nothing is presented while it runs.
        engine.RunFrames(60);
        Assert.True(Service<RewardedAdButton>.Get()!.IsShowingAd);
        Assert.False(window.isShowed);
        Assert.True(engine.RunUntil(() => window.isShowed, 60 * 15));
        window.btnClose!.onClick.Invoke();
        Assert.Equal(before + picked.amount, Wallet[picked.resourceType]);
        Assert.True(picked.amount > 0f);
    }

    [Fact]
    public void The_camera_follows_the_hero_walked_by_the_keys_and_the_lighthouse_gets_an_arrow_while_off_screen()
    {
        var engine = _game.App.Engine;
        var hero = Service<Dornak.Features.Hero.Player>.Get()!.Transform;
        var camera = GameObject.Find("Game Camera")!.Transform;
        var manager = Service<MarkerManager>.Get()!;
        // The lighthouse's arrow (the buildings that can be built have arrows of their own).
        var marker = Assert.Single(manager.markers, m => m.markable is MarkedPlace);
        var input = InputState.Of(engine);
        // West, away from the lighthouse on the east shore, then back.
        input.SetKeyRaw(Key.A, true);
        var arrowShown = false;
        for (var i = 0; i < 20; i++)
        {
            engine.RunFrames(12);
            arrowShown |= marker.isActive;
        }
        input.SetKeyRaw(Key.A, false);
        engine.RunFrames(240);
        Assert.True(hero.Position.X < -10f, $"the hero stands at {hero.Position}");
        // The camera stands where it looks at the hero from its offset (within the follow's slack).
        var ground = camera.Position - new Vector3(0, 16, -14.4f);
        Assert.InRange(Vector3.Distance(new Vector3(ground.X, 0, ground.Z), new Vector3(hero.Position.X, 0, hero.Position.Z)), 0f, 3f);
        Assert.True(arrowShown);
    }

    [Fact]
    public void The_console_camera_focus_frames_the_lighthouse_and_holds_it_for_its_time()
    {
        var engine = _game.App.Engine;
        var camera = GameObject.Find("Game Camera")!.Transform;
        var lighthouse = GameObject.Find("Lighthouse")!.Transform.Position;
        var follow = Service<Dornak.Features.Cameras.CameraFollowSystem>.Get()!;
        var framed = lighthouse + follow.offset;
        Assert.True(Vector3.Distance(camera.Position, framed) > 5f);
        Assert.True(DebugConsole.Of(engine).Run("Camera focus"));
        engine.RunFrames(90);
        Assert.True(Vector3.Distance(camera.Position, framed) < 0.1f, $"the camera stands at {camera.Position}, not at {framed}");
        engine.RunFrames(120);
        Assert.True(Vector3.Distance(camera.Position, framed) < 0.1f, "the focus let go early");
        engine.RunFrames(120);
        Assert.False(follow.hasTarget);
        Assert.True(Vector3.Distance(camera.Position, framed) > 0.5f, "the camera stays on the lighthouse after the focus");
    }
}
