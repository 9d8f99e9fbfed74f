/*
 * Seeds the preference store with raw integers and texts, then lets the slot break, lootbox and
 * impression code read and rewrite them. Each test checks the values read, then the kind of entry
 * left after a write, and last that the keys are missing from the cloud lists. That last check
 * comes after two frames, because a savable's first read only queues its declaration for the next
 * frame.
 */
using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Impressions;
using Dornak.Features.Lootbox.Scripts;
using Dornak.Features.SlotBreak.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Game.Tests.Impressions;
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.Savables;

/// <summary>
/// Saves left by builds that wrote these keys with plain preference calls read back the same through the persisted
/// values, are written back in the kind they had, and stay off the cloud copy.
/// </summary>
public sealed class OlderRawSavesTests
{
    /// <summary>
    /// The invariant culture keeps the seeded text the same on a machine with other number formats.
    /// </summary>
    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A key is declared in the list of its stored kind, so the three lists are searched. Run
    /// frames before calling this, or a queued declaration goes unnoticed.
    /// </summary>
    private static void AssertNeverDeclared(params string[] keys)
    {
        foreach (var key in keys)
        {
            Assert.DoesNotContain(key, CloudVariables.DeclaredInts);
            Assert.DoesNotContain(key, CloudVariables.DeclaredFloats);
            Assert.DoesNotContain(key, CloudVariables.DeclaredStrings);
        }
    }

    [Fact]
    public void Slot_break_times_and_the_immunity_read_back_and_are_written_as_the_same_texts_and_integers()
    {
        using var t = new CoreTestEngine();
        // Taken once, so that the seeded and expected times are offsets from the same second.
        var now = FloatExtension.UtcNowSeconds();
        t.Store.SetString("SlotBreak_Weapon", Text(now - 120));
        t.Store.SetString("SlotBreak_Armor", "");
        t.Store.SetInt("SlotBreak_Immunity", 1);
        t.Store.SetString("SlotBreak_ImmunityDate", Text(now - 60));

        Assert.True(SlotBreakPrefs.IsBroken(ItemType.Weapon));
        // An empty text counts as no time, so Armor reads like Helmet, which has no entry yet.
        Assert.False(SlotBreakPrefs.IsBroken(ItemType.Armor));
        Assert.False(SlotBreakPrefs.IsBroken(ItemType.Helmet));
        Assert.Equal(now - 120, SlotBreakBehaviour.ReadTime(SlotBreakBehaviour.KeyOf(ItemType.Weapon)));
        Assert.Null(SlotBreakBehaviour.ReadTime(SlotBreakBehaviour.KeyOf(ItemType.Armor)));
        Assert.True(SlotBreakBehaviour.Immune);
        Assert.Equal(now - 60, SlotBreakBehaviour.ReadTime(SlotBreakBehaviour.ImmunityDateKey));

        SlotBreakBehaviour.WriteTime(SlotBreakBehaviour.KeyOf(ItemType.Helmet), now);
        Assert.True(t.Store.HoldsText("SlotBreak_Helmet"));
        Assert.Equal(Text(now), t.Store.GetString("SlotBreak_Helmet"));
        Assert.True(SlotBreakPrefs.IsBroken(ItemType.Helmet));
        // The immunity was only read here, so this shows that reading leaves the entry an integer.
        Assert.True(t.Store.HoldsInt("SlotBreak_Immunity"));

        t.Frames(2);
        AssertNeverDeclared("SlotBreak_Weapon", "SlotBreak_Armor", "SlotBreak_Helmet", "SlotBreak_Immunity", "SlotBreak_ImmunityDate");
    }

    [Fact]
    public void Lootbox_counters_and_pending_boxes_read_back_and_the_counter_stays_an_integer()
    {
        using var t = new CoreTestEngine();
        t.Store.SetInt("Lootbox_Epic_Counter", 9);
        // 2 reads as Epic and 0, despite the space before it, as Common. 7 names no kind and x is
        // no number, so two boxes remain, in the order of the text.
        t.Store.SetString(LootboxBehaviour.PendingKey, "2, 0,7,x");

        Assert.Equal(9, LootboxBehaviour.Counter(LootboxType.Epic));
        Assert.Equal(0, LootboxBehaviour.Counter(LootboxType.Rare));
        // Unknown kinds and unreadable parts were always skipped.
        Assert.Equal([LootboxType.Epic, LootboxType.Common], LootboxBehaviour.Pending());

        var table = new RewardData { rewardRarity = LootboxType.Epic, hasGuarantee = true, guaranteeCounter = 10, guaranteeLootRarity = Rarity.Legendary };
        var config = new LootboxConfig();
        config.rewardData.Add(table);
        config.lootboxData.Add(new LootboxData { lootboxType = LootboxType.Epic, multiplier = 1, rewardRarity = LootboxType.Epic, priceData = new BoxPriceData { price = 100 } });
        // The tenth draw of the saved count gives the guarantee.
        Assert.Equal([Rarity.Legendary], LootboxBehaviour.DrawRarities(config, LootboxType.Epic, t.Engine.Random));
        Assert.True(t.Store.HoldsInt("Lootbox_Epic_Counter"));
        // The draw raises the saved 9 to 10 and meets the guarantee. The count is left at 10 and
        // is not reset by the draw.
        Assert.Equal(10, t.Store.GetInt("Lootbox_Epic_Counter"));
        // Asking for the Rare counter gave 0 without creating an entry.
        Assert.False(t.Store.HasKey("Lootbox_Rare_Counter"));

        t.Frames(2);
        AssertNeverDeclared("Lootbox_Epic_Counter", "Lootbox_Rare_Counter", LootboxBehaviour.PendingKey);
    }

    [Fact]
    public void Impression_milestones_already_sent_and_the_first_open_time_read_back_and_stay_on_the_device()
    {
        using var w = new ImpressionWorld();
        w.Store.SetInt("impressionAchivement_0", 1);
        w.Store.SetInt("impressionAchivement_1", 0);
        w.Store.SetString(ImpressionAchivements.FirstOpenKey, "03/04/2026 12:05:06");
        // Five hours after the seeded first open, 12:05:06 to 17:05:06. The seeded date has the
        // month first, so 03/04 must read as 4 March.
        w.S.W.T.Clock.UtcNow = new DateTime(2026, 3, 4, 17, 5, 6, DateTimeKind.Utc);

        // The number at the end of a seeded key is the milestone's place in this list, so the
        // first is already sent and the second is not.
        var tracker = w.Tracker(
            ImpressionWorld.Milestone(AchievementType.IMPRESSION, 0f, "1"),
            ImpressionWorld.Milestone(AchievementType.IMPRESSION, 0f, "2"));
        Assert.Equal([1, 0], tracker.impressionAchivements);
        Assert.Equal(new DateTime(2026, 3, 4, 12, 5, 6, DateTimeKind.Utc), tracker.firstOpenTime);
        Assert.Equal(5, tracker.HoursSinceFirstOpen());
        Assert.Equal("03/04/2026 12:05:06", w.Store.GetString(ImpressionAchivements.FirstOpenKey));

        // One impression turns only the second mark from 0 to 1, and it must be stored as an
        // integer like the seeded one.
        tracker.ImpressionSuccessEvent(ImpressionWorld.Impression(0.2));
        Assert.Equal([1, 1], tracker.impressionAchivements);
        Assert.True(w.Store.HoldsInt("impressionAchivement_1"));
        Assert.Equal(1, w.Store.GetInt("impressionAchivement_1"));

        w.S.Frame();
        w.S.Frame();
        AssertNeverDeclared("impressionAchivement_0", "impressionAchivement_1", ImpressionAchivements.FirstOpenKey);
    }
}
