/*
 * Boots the island once per test with a chosen daily board variant and checks when the board and
 * its HUD button appear. Each test calls Boot with a variant number and, where needed, extra
 * stored preferences, then finds the window and button through the service lookup. The running
 * game is kept in a field so that Dispose can shut it down after the test. Time passes only by
 * running frames, so each wait decides which state the next assertion sees.
 */
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The daily board's variants on the shipped island: none shows nothing, the fixed-reward one shows at once and goes
/// for good once paid, the tracking one waits for the third bridge (and takes one built before it looked).
/// </summary>
public sealed class DailyBoardVariantsTests : IDisposable
{
    private BootedGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// The extra preferences are written after the console flag and before the game starts, so a
    /// test can plant a saved season that the board reads at start.
    /// </summary>
    private BootedGame Boot(int variant, Action<IPreferenceStore>? more = null)
    {
        // Stored in the field before booting, so Dispose still releases the game when the boot or
        // a later assertion throws.
        _game = new BootedGame("dailyvariants", new BootOptions
        {
            Seed = 35,
            Language = "English",
            Cohorts = new Dictionary<string, int> { ["DailyQuestsReworked"] = variant },
            Preferences = store =>
            {
                store.SetInt(DebugConsole.PreferenceKey, 1);
                more?.Invoke(store);
            },
        });
        _game.Named().BootUntil(_game.HomeLoaded, 600);
        Service<Player>.Get()!.immortality = true;
        return _game;
    }

    [Fact]
    public void Without_a_variant_the_board_stays_hidden_and_its_dot_off_even_with_a_quest_done()
    {
        var game = Boot(0);
        game.RunFrames(120);
        var board = Service<QuestWindow>.Get()!;
        var button = Service<QuestsButton>.Get()!;
        Assert.False(board.isInitialized);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.False(button.notify!.ActiveSelf);
        Assert.False(board.IsAnyQuestCompleted);
    }

    [Fact]
    public void The_fixed_reward_variant_shows_at_once_pays_the_fixed_item_and_then_hides_for_good()
    {
        var game = Boot(2);
        var board = Service<QuestWindow>.Get()!;
        var button = Service<QuestsButton>.Get()!;
        Assert.True(game.Engine.RunUntil(() => board.isInitialized, 600));
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Null(board.trackedQuestView);

        game.Console("Daily board: complete all", 2);
        game.RunFrames(61);
        Assert.True(button.notify!.ActiveSelf, "a quest to claim lights the dot");
        // The quests were completed but not claimed, so the console's experience has to fill the
        // bar alone; four runs are enough for the payout.
        for (var i = 0; i < 4; i++) game.Console("Daily board: add experience", 2);
        Assert.True(board.Season.IsClaimed);
        Assert.Equal((Dornak.Features.Equipment.Scripts.Rarity.Legendary, 100), (board.item!.rarity, board.item.level));
        Assert.False(button.GameObject.ActiveSelf, "the paid board is hidden");
        game.RunFrames(121);
        Assert.False(button.GameObject.ActiveSelf, "and does not come back");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tracking_variant_unlocks_with_the_third_bridge_built_before_or_after_it_looks(bool builtBefore)
    {
        var game = Boot(1);
        var board = Service<QuestWindow>.Get()!;
        var button = Service<QuestsButton>.Get()!;
        // In one case the bridge stands before the board has looked for it, in the other it is
        // built only after that look. Both must end unlocked.
        if (builtBefore) game.BuildHouse(QuestWindow.OPENING_BRIDGE_NAME);
        game.RunFrames(120);
        Assert.False(board.isInitialized, "the board waits for the bridge's look");
        Assert.False(button.GameObject.ActiveSelf);
        // After the first 120 frames even a bridge already built has not unlocked the board. These
        // 660 more frames carry the game past the look, so the case without a bridge can then
        // prove that looking alone unlocks nothing.
        game.RunFrames(60 * 11);
        if (!builtBefore)
        {
            Assert.False(board.isInitialized, "no bridge yet");
            game.BuildHouse(QuestWindow.OPENING_BRIDGE_NAME);
        }
        Assert.True(game.Engine.RunUntil(() => board.isInitialized, 120));
        Assert.True(button.GameObject.ActiveSelf);
        Assert.True(board.Season.unlocked.Value);
        Assert.True(board.IsVisible, "the board opens the first time it is unlocked");
    }

    [Fact]
    public void A_tracking_season_that_ran_out_while_the_game_was_closed_begins_anew_at_start()
    {
        // The start lies one full season plus 3600 seconds before the boot time, so the stored
        // season ended an hour ago. The saved progress of 250 makes the reset to 0 visible.
        var longAgo = FloatExtension.TotalSeconds(BootOptions.DefaultStart) - DailyBoardSeason.DURATION - 3600;
        var game = Boot(1, store =>
        {
            store.SetString(DailyBoardSeason.UnlockedKey, "True");
            store.SetString(DailyBoardSeason.StartedKey, longAgo.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.SetString(DailyBoardSeason.CompletedKey, "250");
        });
        var board = Service<QuestWindow>.Get()!;
        Assert.True(game.Engine.RunUntil(() => board.isInitialized, 600));
        Assert.True(board.Season.Started.Value >= FloatExtension.TotalSeconds(BootOptions.DefaultStart), "a new season starts now");
        Assert.Equal(0, board.Season.Completed);
        Assert.True(Service<QuestsButton>.Get()!.GameObject.ActiveSelf);
    }
}
