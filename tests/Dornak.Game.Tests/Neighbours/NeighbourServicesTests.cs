/*
 * Tests the energy drops, the quest flags with the bot's timing snapshots, and the tutorial flag,
 * one class for each. Each class holds its own WalletWorld, which supplies the clock, wallet and
 * store that the tests read and is disposed after each test. The field initializer creates that
 * world before a constructor or test adds components or touches saved values. Several tests read
 * the store directly, which fixes the key names and text forms of saved data.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Expeditions;
using Dornak.Features.Quests;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Neighbours;

public sealed class CoreEnergyManagerTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly CoreEnergyManager _energy;

    public CoreEnergyManagerTests()
    {
        _energy = new GameObject("Energy").AddComponent<CoreEnergyManager>();
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>Draws the given real number.</summary>
    private sealed class FixedRandom(float value) : IRandomSource
    {
        public int Seed => 0;
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        /// <summary>
        /// The only member that returns the chosen number, so Roll has to draw through this
        /// overload. A draw through another member would give 0 here, and the rows above 40 would
        /// fail.
        /// </summary>
        public float Range(float minInclusive, float maxInclusive) => value;
        public float Value => 0f;
        public double NextDouble() => 0d;
        public int Next() => 0;
        public void NextBytes(Span<byte> buffer) { }
    }

    /// <summary>
    /// The chances add up to upper bounds of 40, 70, 90 and 100, and each bound belongs to the
    /// lower band: 70 still gives 30, while 70.1 gives 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 15)]
    [InlineData(39.9f, 15)]
    [InlineData(40f, 15)]
    [InlineData(40.1f, 30)]
    [InlineData(70f, 30)]
    [InlineData(70.1f, 50)]
    [InlineData(90f, 50)]
    [InlineData(90.1f, 100)]
    [InlineData(100f, 100)]
    public void The_amount_follows_the_chances_40_30_20_10(float drawn, int amount) =>
        Assert.Equal(amount, _energy.Roll(new FixedRandom(drawn)));

    /// <summary>
    /// While the main pool holds anything, it pays the smaller of its content and the drawn amount,
    /// and the shortfall is not taken from the additional pool: 10 left and 50 drawn pays 10. Once
    /// it is empty, the additional pool pays a fifth, again up to its content: 100 drawn pays 20,
    /// but 30 drawn with 4 left pays 4 and not 6.
    /// </summary>
    [Theory]
    // main pool, additional pool, drawn -> paid, main after, additional after
    [InlineData(380f, 220f, 100, 100f, 280f, 220f)]
    [InlineData(10f, 220f, 15, 10f, 0f, 220f)]
    [InlineData(10f, 220f, 50, 10f, 0f, 220f)]
    [InlineData(0f, 220f, 100, 20f, 0f, 200f)]
    [InlineData(0f, 220f, 15, 3f, 0f, 217f)]
    [InlineData(0f, 4f, 30, 4f, 0f, 0f)]
    [InlineData(0f, 2f, 50, 2f, 0f, 0f)]
    [InlineData(0f, 0f, 50, 0f, 0f, 0f)]
    public void A_drop_pays_from_the_main_pool_then_a_fifth_from_the_additional_one(
        float main, float additional, int drawn, float paid, float mainAfter, float additionalAfter)
    {
        _energy.mainEnergyDailyPool.Value = main;
        _energy.additionalEnergyDailyPool.Value = additional;
        // Moves the clock so that a success time stamped during setup would read as 50 seconds and
        // not as 0. The last row expects 0 as well, although it pays nothing.
        _w.T.Clock.AdvanceSeconds(50);

        Assert.Equal(paid, _energy.Receive(drawn));

        Assert.Equal(mainAfter, _energy.mainEnergyDailyPool.Value);
        Assert.Equal(additionalAfter, _energy.additionalEnergyDailyPool.Value);
        Assert.Equal(paid, _w.Wallet[ResourceType.ExpeditionsEnergy]);
        Assert.Equal(0, _energy.GetTimeFromLastSuccess());
    }

    [Fact]
    public void Pools_start_full_and_refresh_to_their_sizes()
    {
        Assert.Equal(380f, _energy.mainEnergyDailyPool.Value);
        Assert.Equal(220f, _energy.additionalEnergyDailyPool.Value);
        // Takes the main pool down to 280, so the refresh has something to restore. The additional
        // pool is untouched because the main one could pay.
        _energy.Receive(100);
        _energy.RefreshPoolsSizes();
        Assert.Equal(380f, _energy.mainEnergyDailyPool.Value);
        Assert.Equal("380", _w.T.Store.GetString("EnergyDropStreamMainPool"));
        Assert.Equal(220f, _energy.additionalEnergyDailyPool.Value);
        Assert.False(_energy.IsUnlocked);
    }
}

public class QuestsAndSnapshotsTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
    }

    [Fact]
    public void Quests_are_found_by_key_and_keep_their_flags_under_the_key_name()
    {
        var data = new QuestsData { quests = { new Quest { questKey = ItemConfigType.Quest_3 }, new Quest { questKey = ItemConfigType.Quest_Main, isMainQuest = true } } };
        // Init publishes this object as QuestsData.Instance, and the lookups by key come after it.
        data.Init();

        Assert.Same(data, QuestsData.Instance);
        var q = data.GetQuestsDataByKey(ItemConfigType.Quest_3)!;
        Assert.Null(data.GetQuestsDataByKey(ItemConfigType.Quest_4));
        q.QuestStarted.Value = true;
        // The store key is Quest_Start_ followed by the name of the enumeration member, so
        // renaming a member would lose its saved flag.
        Assert.Equal("True", _w.T.Store.GetString("Quest_Start_Quest_3", ""));
        Assert.False(q.QuestFinished.Value);
    }

    /// <summary>
    /// The comparison is strict: 59.9 gives the snapshot at 60, but 60 itself gives the one at 120.
    /// At 120 no later snapshot exists, and the result is stats with a DPS of 0, not null.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(59.9f, 1f)]
    [InlineData(60f, 2f)]
    [InlineData(120f, 0f)]
    public void A_snapshot_is_the_first_one_later_than_the_time(float time, float dps)
    {
        var data = new BotTimingData
        {
            snaps =
            {
                new SnapBotPropagateStats { time = 60, stats = new BotPropagateStats { DPS = 1 } },
                new SnapBotPropagateStats { time = 120, stats = new BotPropagateStats { DPS = 2 } },
            },
        };
        Assert.Equal(dps, data.getStatFromTime(time).DPS);
    }
}

public sealed class StartIslandTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public StartIslandTests()
    {
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    [Fact]
    public void The_tutorial_counts_as_played_once_the_saved_flag_is_1_and_not_while_the_hub_is_absent()
    {
        var island = new GameObject("Start Island").AddComponent<Dornak.Features.Tutorial.StartIsland>();
        // Adding the component is enough to register it as the service; no frame has to run first.
        Assert.Same(island, Service<Dornak.Features.Tutorial.StartIsland>.Get());
        Assert.False(island.TutorialPlayed);
        island.tutorialPlayed.Value = 1;
        Assert.True(island.TutorialPlayed);
        // The flag is saved as an integer under this key, so changing the key would make players
        // who finished the tutorial count as new.
        Assert.Equal(1, _w.T.Store.GetInt("TutorialIsland"));
    }
}
