using Dornak.Features.Cameras;
using Dornak.Features.DailyQuests.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The shipped island's daily board in its tracking variant, played through: its HUD button shows the season reward,
/// the tracked quest's map button sends the camera to its building, claimed quests and console experience fill the
/// season bar to 400, the full bar pays the season item once, and a new day resets the quests but not the bar.
/// </summary>
public sealed class DailyBoardPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("dailyboard", new BootOptions
    {
        Seed = 33,
        Language = "English",
        Cohorts = new Dictionary<string, int> { ["DailyQuestsReworked"] = 1 },
        Preferences = store =>
        {
            store.SetInt(DebugConsole.PreferenceKey, 1);
            store.SetString(DailyBoardSeason.UnlockedKey, "True");
        },
    });

    public DailyBoardPlaythroughTests()
    {
        _game.Named().BootUntil(_game.HomeLoaded, 600);
        Service<Player>.Get()!.immortality = true;
    }

    public void Dispose() => _game.Dispose();

    private Engine Engine => _game.Engine;

    private static QuestView? RowOf(QuestWindow w, string name) =>
        w.views.FirstOrDefault(v => v.GameObject.ActiveSelf && v.quest?.Name == name);

    private static int SeasonItems() =>
        Service<Inventory>.Get()!.eItems.Count(i => i is { level: 100, rarity: Rarity.Legendary, itemClassType: ItemClassType.Electro, itemType: ItemType.Weapon });

    [Fact]
    public void Claimed_quests_fill_the_season_bar_the_full_bar_pays_once_and_the_map_button_moves_the_camera()
    {
        var board = Service<QuestWindow>.Get()!;
        var button = Service<QuestsButton>.Get()!;
        Assert.True(Engine.RunUntil(() => board.isInitialized, 600), "the board is built once the daily estimate is ready");
        Assert.True(button.GameObject.ActiveSelf, "an unlocked board shows its HUD button");
        Assert.Equal((ItemConfigType.Weapon, Rarity.Legendary, ItemClassType.Electro, 100),
            (board.item!.configType, board.item.rarity, board.item.itemClassType, board.item.level));
        Assert.NotEqual("", board.Season.rewardItem.Value);

        // The tracked row beside the HUD: the untouched quest of the best priority, done at the trader.
        _game.RunFrames(61);
        Assert.Equal("21 d 0 h", button.timer!.text);
        var tracked = board.trackedQuestView!;
        Assert.True(tracked.GameObject.ActiveInHierarchy, "the tracked quest shows beside the HUD");
        Assert.Equal("PlayGacha", board.trackedQuest!.Name);
        Assert.True(tracked.trackBuildButton!.GameObject.ActiveSelf, "a quest done at a building offers its map button");
        var camera = Service<CameraFollowSystem>.Get()!;
        _game.Click(tracked.trackBuildButton, 2);
        var trader = Service<Dornak.Features.Buildings.CameraFocuses>.Get()!.TraiderTransform!.Position + QuestView.cameraOffset;
        Assert.Equal(trader, tracked.trackBuildPosition!.Value);
        Assert.True(camera.hasTarget && camera.target == trader, "the camera heads for the trader");

        // The board from its HUD button: six quests, an empty bar.
        _game.Click("Daily Quests Button", 40);
        Assert.True(board.IsVisible);
        Assert.Equal(6, board.views.Count(v => v.GameObject.ActiveSelf));
        Assert.Equal("0/400", board.progress!.text);
        Assert.StartsWith("ENDs IN: 21 d", board.durationTimerText!.text);
        Assert.StartsWith("Refresh in ", board.refreshTimerText!.text);

        _game.Console("Daily board: complete all", 2);
        var before = SeasonItems();
        foreach (var name in new[] { "Cut trees", "Collect stones", "Kill enemies", "RollWheel", "PlayGacha", "TrainingCamp" })
        {
            var row = RowOf(board, name)!;
            Assert.True(row.claimRewardButton!.interactable, name + " can be claimed");
            _game.Click(row.claimRewardButton, 2);
            Assert.True(row.quest!.IsRewardClaimed, name + " was claimed");
        }
        Assert.Equal("100/400", board.progress.text);
        Assert.Equal(100, board.Season.Completed);

        // The console's experience completes the bar; the season item is paid and shown once.
        _game.Console("Daily board: add experience", 2);
        _game.Console("Daily board: add experience", 2);
        Assert.Equal(before, SeasonItems());
        _game.Console("Daily board: add experience", 2);
        Assert.Equal("400/400", board.progress.text);
        Assert.Equal(before + 1, SeasonItems());
        Assert.True(board.Season.IsClaimed);
        var popup = Service<NewItem>.Get()!;
        Assert.True(popup.IsVisible, "the season item is shown: " + string.Join(",", AWindow.Visible.Select(w => w.GetType().Name)));
        Assert.True(board.planeGo!.ActiveSelf, "the board marks the reward as received");
        _game.Click(popup.button!, 40);
        _game.Console("Daily board: add experience", 2);
        Assert.Equal(before + 1, SeasonItems());

        // A new UTC day resets the quests, not the bar; with the reward paid the next season waits for that day.
        _game.Press(Key.Escape, 30);
        var started = board.Season.Started.Value;
        _game.Clock.AdvanceSeconds(3600 * 16);
        _game.RunFrames(61);
        Assert.All(board.quests, q => Assert.False(q.IsRewardClaimed));
        Assert.Equal(400, board.Season.Completed);
        Assert.Equal(started, board.Season.Started.Value);

        // A day after the season's start the next season begins: an empty bar and a reward still to earn.
        _game.Clock.AdvanceSeconds(3600 * 9);
        _game.RunFrames(61);
        Assert.True(board.Season.Started.Value > started);
        Assert.Equal(0, board.Season.Completed);
        Assert.False(board.Season.IsClaimed);
        Assert.True(button.GameObject.ActiveSelf, "the new season shows the button again");
        Assert.Equal(6, board.quests.Count);
    }
}
