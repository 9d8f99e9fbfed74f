/*
 * Steps the replay snapshot sender by hand or by engine frames and checks when it sends, how it
 * numbers its snapshots and what their keys look like. Time adds up from step to step; once 300
 * seconds are reached and both a hero and an inventory exist, one snapshot goes out, the saved
 * number rises and the time starts again at 0. Tests of the content call Ready first and then take
 * a single step of 300.
 */
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Attribution;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Analytics;

public class ReplayAnalyticsTests : IDisposable
{
    private readonly SendersWorld _s = new();
    private readonly Inventory _inventory = new();
    private readonly ReplayAnalytics _replay;

    public ReplayAnalyticsTests()
    {
        _replay = new GameObject("Replay").AddComponent<ReplayAnalytics>();
    }

    public void Dispose()
    {
        _s.Dispose();
    }

    /// <summary>The snapshots sent, each as its number and its member.</summary>
    private List<(string Number, JObject Snapshot)> Snapshots() =>
        _s.W.EventsNamed(ReplayAnalytics.EventName)
            .Select(e => ((JObject)e.Data!["Snapshots"]!).Properties().Single())
            .Select(p => (p.Name, (JObject)p.Value))
            .ToList();

    private static List<string> Keys(JToken map) => ((JObject)map).Properties().Select(p => p.Name).ToList();

    /// <summary>
    /// Supplies the two things a snapshot waits for: a hero in the world and an inventory that has
    /// been awakened and can be found.
    /// </summary>
    private void Ready()
    {
        _s.W.AddHero();
        _inventory.OnAwake();
    }

    [Fact]
    public void Snapshots_are_numbered_from_zero_every_five_minutes_of_unscaled_time_and_carry_no_cohort_copy()
    {
        Ready();
        // The limit is inclusive: 299 sends nothing, 300 sends number 0, and the step after it
        // merely starts the next interval with 1 second.
        _replay.Step(299f);
        Assert.Empty(Snapshots());
        _replay.Step(1f);
        _replay.Step(1f);
        Assert.Equal(["0"], Snapshots().Select(s => s.Number));
        _replay.Step(300f);
        Assert.Equal(["0", "1"], Snapshots().Select(s => s.Number));
        // The stored value is the number the next snapshot will take, so it is 2 after 0 and 1
        // were sent.
        Assert.Equal(2, _s.W.T.Store.GetInt("REPLAY_SNAPSHOT_ORDER"));
        Assert.Empty(_s.W.EventsNamed("CohortData"));
        Assert.Equal(["Equipment", "Resources"], Keys(Snapshots()[0].Snapshot));
    }

    [Fact]
    public void The_interval_runs_on_while_the_game_is_paused()
    {
        Ready();
        _s.Engine.Time.TimeScale = 0f;
        for (var i = 0; i < 301; i++) _s.Engine.Frame(1f);
        Assert.Single(Snapshots());
    }

    [Fact]
    public void Without_a_hero_or_inventory_it_waits_and_sends_on_the_first_frame_they_exist()
    {
        // 400 seconds are overdue, yet one snapshot is sent and the time is 0 afterwards: the
        // surplus is dropped and not paid out as another snapshot.
        _replay.Step(400f);
        _inventory.OnAwake();
        _replay.Step(0.01f);
        Assert.Empty(Snapshots());
        _s.W.AddHero();
        _replay.Step(0.01f);
        Assert.Equal(["0"], Snapshots().Select(s => s.Number));
        Assert.Equal(0f, _replay.time);
    }

    [Fact]
    public void The_saved_number_goes_on_across_runs()
    {
        _s.W.T.Store.SetInt("REPLAY_SNAPSHOT_ORDER", 41);
        var later = new GameObject("Replay2").AddComponent<ReplayAnalytics>();
        Ready();
        later.Step(300f);
        Assert.Equal(["41"], Snapshots().Select(s => s.Number));
    }

    [Fact]
    public void The_equipment_map_lists_equipped_items_tools_then_rings_once_per_key()
    {
        Ready();
        var stats = (StatType[] s) => s.Select(t => new StatModifier { statType = t }).ToList();
        // Two items with equal id, rarity, type, class and level make the same key, which the map
        // may hold once.
        _inventory.eItems.Add(new EquipableItem { isEquiped = true, identifier = 7, rarity = Rarity.Epic, configType = ItemConfigType.Weapon, itemClassType = ItemClassType.Fire, level = 12 });
        _inventory.eItems.Add(new EquipableItem { isEquiped = true, identifier = 7, rarity = Rarity.Epic, configType = ItemConfigType.Weapon, itemClassType = ItemClassType.Fire, level = 12 });
        _inventory.eItems.Add(new EquipableItem { isEquiped = false, identifier = 8, configType = ItemConfigType.Armor });
        _inventory.tools.Add(new Tool { isEquiped = true, identifier = 3, rarity = Rarity.Common, configType = ItemConfigType.Shovel });
        _inventory.outfitRings.Add(new OutfitRing { isEquiped = true, identifier = 11, stats = stats([StatType.Attack, StatType.Health]) });
        _inventory.petRings.Add(new PetRing { isEquiped = true, identifier = 12 });
        _replay.Step(300f);

        // Items carry class and level, tools end after their type, and rings list their stats
        // joined by underscores; a ring without stats ends at the bar, as in id_12|.
        Assert.Equal(["id_7|Epic_Weapon_Fire|12", "id_3|Common_Shovel", "id_11|Attack_Health", "id_12|"], Keys(Snapshots()[0].Snapshot["Equipment"]!));
        Assert.All(((JObject)Snapshots()[0].Snapshot["Equipment"]!).Properties(), p => Assert.Equal("", (string)p.Value!));
    }

    [Fact]
    public void The_resource_map_has_every_wallet_entry_with_its_amount_in_the_invariant_culture()
    {
        // German formatting would write 12,5, so the key Gold|12.5 shows that the thread's culture
        // has no say.
        using var culture = new CultureScope("de-DE");
        Ready();
        _s.W.Wallet.GetResource(ResourceType.Gold).SetAmount(12.5f, "test");
        _replay.Step(300f);
        var keys = Keys(Snapshots()[0].Snapshot["Resources"]!);
        Assert.Equal(_s.W.Wallet.Count(), keys.Count);
        Assert.Equal("Gold|12.5", keys.Single(k => k.StartsWith("Gold|")));
        Assert.Equal("Wood|0", keys.Single(k => k.StartsWith("Wood|")));
    }
}
