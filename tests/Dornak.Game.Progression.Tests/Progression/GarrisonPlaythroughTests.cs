/*
 * Plays one garrison mission through the real windows of a booted game, using clicks, counted
 * frames and a moved clock instead of real waiting. The constructor boots to the loaded home; the
 * test then makes two passes over the same mission, first picking a ring and backing out, then
 * filling each condition, starting and collecting. The second pass relies on the first leaving the
 * mission empty and its ring free. The same row, mission and condition window objects carry
 * through the steps, so their order matters.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Garrison;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The shipped garrison played through: from the "More" menu the player picks a mission, sends matching pet rings in the
/// condition window, starts it, waits it out and collects its rewards once; back frees the rings of an unstarted one.
/// </summary>
public sealed class GarrisonPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("garrison", new BootOptions
    {
        Seed = 41,
        Language = "English",
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public GarrisonPlaythroughTests()
    {
        _game.Named().BootUntil(_game.HomeLoaded, 600);
        // Runs only after the boot has reached the loaded home: a missing player would make this
        // assignment throw.
        Service<Player>.Get()!.immortality = true;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Matching_rings_go_on_a_mission_that_pays_once_when_its_time_is_up()
    {
        // These five rings limit which missions can be filled, because the picking loop below
        // throws when no free ring matches a condition.
        foreach (var c in new[] { "soldier", "soldier", "trener", "scout", "doctor" }) _game.Console("Equip pet ring " + c, 2);
        _game.OpenFromMore("Garrison");
        var window = Service<GarrisonWindow>.Get()!;
        Assert.True(window.IsVisible);
        Assert.Equal(5, window.itemViews.Count);
        Assert.All(window.itemViews, r => Assert.True(r.availableRoot!.ActiveSelf));

        // Takes the first mission that asks for Attack at most once.
        var row = window.itemViews.First(r => r.garrisonQuest!.data.questConditions.Count(c => c.statType == StatType.Attack) < 2);
        var mission = row.garrisonQuest!;

        // Back frees what was picked.
        _game.Click(row.startButton!, 20);
        var send = Service<GarrisonConditionWindow>.Get()!;
        Assert.True(send.IsVisible, "the start button opens the condition window");
        Assert.Equal(mission.data.questConditions.Count, send.slotViews.Count);
        var first = send.itemViews.First(v => v.selectButton!.interactable);
        var picked = first.item!;
        _game.Click(first.selectButton!, 2);
        Assert.True(picked.IsUsingInQuest);
        _game.Click(send.backButton!, 20);
        Assert.False(send.IsVisible);
        Assert.False(picked.IsUsingInQuest, "back frees the rings");
        Assert.Empty(mission.Items);

        // Then one ring per condition, and start.
        _game.Click(row.startButton!, 20);
        Assert.True(send.IsVisible);
        Assert.False(send.startQuestButton!.interactable);
        foreach (var condition in mission.data.questConditions)
        {
            // Searched afresh for each condition: a click marks its ring as used, so a second
            // condition on the same stat skips that ring and takes another.
            var cell = send.itemViews.First(v => v.item is { IsUsingInQuest: false } i && GarrisonQuest.MainStat(i) == condition.statType);
            _game.Click(cell.selectButton!, 2);
        }
        Assert.True(mission.CanStart);
        Assert.True(send.startRoot!.ActiveSelf);
        // Copied before the start, so the same rings can still be checked once the mission has
        // paid out.
        var rings = mission.Items.ToList();
        _game.Click(send.startQuestButton!, 20);
        Assert.False(send.IsVisible);
        Assert.Equal(GarrisonQuestState.InProgress, mission.State);
        Assert.All(rings, r => Assert.True(r.IsUsingInQuest));

        // The time runs out; the row turns completable and its collect button pays once.
        row = window.itemViews.Single(r => r.garrisonQuest == mission);
        Assert.True(row.inProgressRoot!.ActiveSelf);
        _game.Clock.AdvanceSeconds(mission.Refresh + 1);
        _game.RunFrames(31);
        Assert.Equal(GarrisonQuestState.CanComplete, mission.State);
        Assert.True(row.canCompleteRoot!.ActiveSelf);
        var wallet = ResourcesData.Current!;
        // The before, after and paid lists filter the same rewards in the same order, so they
        // match by index: 100 held and 20 paid must read 120, and a double payment would read 140.
        var before = mission.data.lootRewards.OfType<Dornak.Features.Loot.ResourcesLoot>().Select(l => wallet[l.resourceType]).ToList();
        _game.Click(row.completeButton!, 2);
        // Called before the wallet is read again, so anything a second collect paid would show in
        // the sums.
        Assert.False(mission.Complete(), "a second collect pays nothing");
        var after = mission.data.lootRewards.OfType<Dornak.Features.Loot.ResourcesLoot>().Select(l => wallet[l.resourceType]).ToList();
        var paid = mission.data.lootRewards.OfType<Dornak.Features.Loot.ResourcesLoot>().Select(l => l.amount).ToList();
        Assert.Equal(before.Zip(paid, (b, p) => b + p), after);
        Assert.Equal(GarrisonQuestState.Completed, mission.State);
        Assert.All(rings, r => Assert.False(r.IsUsingInQuest));
    }
}
