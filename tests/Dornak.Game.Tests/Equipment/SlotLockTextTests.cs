/*
 * Checks that SlotView.Init turns a level into a lock state and a localised caption, and that
 * repeated calls allocate nothing. The constructor places a one-entry table in static localisation
 * state, and Dispose removes it before ending the engine. Both tests build a slot through the
 * helper, call Init and read the result back.
 */
using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Localization;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.Equipment;

/// <summary>A level-up re-checks every equipment slot: the lock caption stays right and is not made again when nothing it shows changed.</summary>
public sealed class SlotLockTextTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public SlotLockTextTests()
    {
        LocalizationDataTable.ForcedLanguage = () => null;
        LocalizationDataTable.DeviceCulture = () => CultureInfo.GetCultureInfo("en-US");
        // The cached language wins over the en-US device culture, so captions start in French
        // until a test changes this value.
        LocalizationDataTable.cacheLanguage = SystemLanguage.French;
        var table = new LocalizationDataTable { file = "" };
        table.items.Add(new LocalizationDefComponent { key = "slot_level", english = "Level {0}", french = "Niveau {0}" });
        LocalizeTextStyle.DataTable = table;
    }

    public void Dispose()
    {
        LocalizeTextStyle.DataTable = null;
        _t.Dispose();
    }

    private static (SlotView Slot, Text Caption, GameObject Lock) Slot(int levelCondition)
    {
        var go = new GameObject("Slot");
        var slot = go.AddComponent<SlotView>();
        slot.levelCondition = levelCondition;
        slot.lockPanel = new GameObject("Lock");
        slot.lockText = new GameObject("Caption").AddComponent<Text>();
        return (slot, slot.lockText, slot.lockPanel);
    }

    [Fact]
    public void Level_ups_re_check_the_lock_without_making_the_caption_again()
    {
        var (slot, caption, lockPanel) = Slot(10);
        var level = 1;
        // Levels run 1 to 19, then 0, so the 20 warm-up calls are one full cycle and the measured
        // calls keep crossing the condition of 10 in both directions.
        var bytes = SteadyAllocation.Bytes(() => slot.Init(level++ % 20), times: 200, warmUp: 20);
        Assert.Equal(0, bytes);
        // 9 and 10 sit on either side of the edge: locked below the condition, open at exactly
        // that level.
        slot.Init(9);
        Assert.True(slot.isLocked);
        Assert.True(lockPanel.ActiveSelf);
        Assert.Equal("Niveau 10", caption.text);
        slot.Init(10);
        Assert.False(slot.isLocked);
        Assert.False(lockPanel.ActiveSelf);
    }

    [Fact]
    public void The_caption_follows_its_level_its_language_and_a_text_written_over_it()
    {
        var (slot, caption, _) = Slot(10);
        slot.Init(1);
        Assert.Equal("Niveau 10", caption.text);
        slot.levelCondition = 12;
        slot.Init(1);
        Assert.Equal("Niveau 12", caption.text);
        LocalizationDataTable.cacheLanguage = SystemLanguage.English;
        slot.Init(1);
        Assert.Equal("Level 12", caption.text);
        // Neither level nor language changes here, so a re-check that compared just those two
        // would leave the foreign text standing.
        caption.text = "something else";
        slot.Init(1);
        Assert.Equal("Level 12", caption.text);
    }
}
