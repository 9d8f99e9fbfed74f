/*
 * Tests the mode's configuration in three ways: the shipped asset must pass
 * WarMachinesContentCheck and have the expected shape, freshly made config objects must carry
 * their defaults, and a sound configuration broken in one place must yield exactly one fault. For
 * the last, Faults supplies a case name, Sound() builds the configuration, and a switch on that
 * name makes the change before the check runs again. A new fault therefore needs both a row in
 * Faults and a case in the switch. The engine is kept for its content database, which supplies the
 * shipped asset and the prefab Sound() uses.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The mode's configuration as shipped, its defaults, and the content check of what play would fail on.</summary>
public sealed class ModeConfigTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private WarMachinesModeConfig Shipped() => ContentDatabase.For(_t.Engine).GetAsset<WarMachinesModeConfig>("WarMachinesModeConfig");

    [Fact]
    public void The_shipped_mode_has_three_vehicles_in_order_with_five_rarities_of_three_slots_and_passes_the_check()
    {
        var mode = Shipped();
        Assert.Empty(WarMachinesContentCheck.Check(mode));
        var machines = mode.machinesConfig!.machines;
        // The keys are compared as a sequence, so the order of the vehicles is tested along with
        // their presence.
        Assert.Equal([WarMachineType.APC, WarMachineType.Jeep, WarMachineType.Tank], machines.Keys);
        // The first vehicle is open to a new player.
        Assert.Equal(0, machines[WarMachineType.APC].unlockLevel);
        foreach (var info in machines.Values)
        {
            Assert.NotNull(info.prefab);
            Assert.NotNull(info.previewPrefab);
            Assert.Equal([Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Epic, Rarity.Legendary], info.items!.info.Keys);
            Assert.All(info.items.info.Values, r => Assert.Equal([WMSlotType.Weapon, WMSlotType.Carcass, WMSlotType.Chassis], r.slots.Keys));
        }
        // The content check also reports a heal applier, as the "heal bonus" case below shows;
        // this states the rule for the shipped list directly.
        Assert.DoesNotContain(mode.bonusesConfig!.List, b => b.applier is HealBonus);
        Assert.Contains(mode.bonusesConfig.List, b => b.applier is CurrenciesBonus);
        // One colour for each rarity from Common to Legendary, the same five the items above are
        // made in.
        Assert.Equal(5, mode.captainsConfig!.colors.Count);
    }

    [Fact]
    public void New_assets_start_from_their_defaults()
    {
        // The objects are made without setting anything, so the values read are the ones an asset
        // has before its own data is applied.
        Assert.Equal(3, new WarMachinesModeConfig().maxFuel);
        var info = new MachineInfo();
        Assert.Equal(("Machine", 1), (info.name, info.unlockLevel));
        Assert.Equal(3, new WMRarityInfo().maxEndurance);
        Assert.Equal("Item", new WMSlotInfo().name);
        var captains = new WMCaptainsConfig();
        Assert.Equal((86400L, 3), (captains.refreshFrequency, captains.perDayCount));
    }

    /// <summary>
    /// The valid rarities form one range. Mythical and Immortal exist in the enum but lie beyond
    /// its upper end, and the content check refuses items made in them.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Common, true)]
    [InlineData(Rarity.Legendary, true)]
    [InlineData(Rarity.Mythical, false)]
    [InlineData(Rarity.Immortal, false)]
    public void Only_common_to_legendary_are_machine_item_rarities(Rarity rarity, bool valid) =>
        Assert.Equal(valid, WMItemsConfig.IsValidRarity(rarity));

    /// <summary>A sound configuration, changed by each case.</summary>
    private WarMachinesModeConfig Sound()
    {
        // The two groups meet without a gap, 0 to 4 and then 5 to 9, and each has one map of
        // weight 1, so the weights add up to 1 at every stage. The bonus maps also weigh 1 in all.
        // Several cases break just one of these sums or borders.
        var levels = new WMLevelsConfig();
        levels.mapsGroupsData.Add(0, new WMMapsGroup { stagesRange = new StageRange { x = 0, y = 4 } });
        levels.mapsGroupsData.Add(1, new WMMapsGroup { stagesRange = new StageRange { x = 5, y = 9 } });
        levels.mapsData.Add("a", new WMMapData { weight = 1f, group = 0 });
        levels.mapsData.Add("b", new WMMapData { weight = 1f, group = 1 });
        levels.bonusMapsData.Add("gold", new WMMapData { weight = 1f });
        var items = new WMItemsConfig();
        // One rarity of items is enough for the check; the full set is asked for only of the
        // shipped asset.
        items.info.Add(Rarity.Common, new WMRarityInfo());
        var machines = new WarMachineConfig();
        machines.machines.Add(WarMachineType.APC, new MachineInfo { prefab = ContentDatabase.For(_t.Engine).GetTemplate("MachineAPC"), items = items });
        var captains = new WMCaptainsConfig { icons = ["face"] };
        // Steps through the enum by value and so relies on Common to Legendary being consecutive.
        for (var r = Rarity.Common; r <= Rarity.Legendary; r++) captains.colors.Add(r, Color.White);
        var bonuses = new WMLevelBonusesConfig { bonusList = [new LevelBonus { name = "Gun", applier = new ShootSourceBonus() }] };
        return new WarMachinesModeConfig { levelsConfig = levels, machinesConfig = machines, bonusesConfig = bonuses, captainsConfig = captains };
    }

    /// <summary>
    /// The name must match a case of the switch exactly. The field is compared in full, while the
    /// words need only occur somewhere in the message.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // case, field named, words of the fault
        { "light stage", "mapsGroupsData", "stages 0 to 4: field 'mapsGroupsData': its maps weigh 0.5" },
        { "gap", "mapsGroupsData", "stages 5 to 6: field 'mapsGroupsData': no group covers it" },
        { "light bonus maps", "bonusMapsData", "weigh 0.9 in all" },
        { "no bonus maps", "bonusMapsData", "weigh 0 in all" },
        { "mythical items", "info", "Mythical is no machine-item rarity" },
        { "no portraits", "icons", "no portraits" },
        { "no epic colour", "colors", "no colour for Epic" },
        { "never renews", "refreshFrequency", "never renew" },
        { "heal bonus", "applier", "a heal" },
        { "no effect", "applier", "no effect" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_names_what_play_would_fail_on(string name, string field, string words)
    {
        var mode = Sound();
        // Proves the starting point has no fault, so the one found later can only come from the
        // change.
        Assert.Empty(WarMachinesContentCheck.Check(mode));
        var levels = mode.levelsConfig!;
        switch (name)
        {
            // This is the only map of group 0, so halving it leaves stages 0 to 4 at 0.5 in all.
            case "light stage": levels.mapsData["a"].weight = 0.5f; break;
            // The second group now starts at 7 while the first still ends at 4, which leaves
            // stages 5 and 6 to nobody.
            case "gap": levels.mapsGroupsData[1].stagesRange.x = 7; break;
            case "light bonus maps": levels.bonusMapsData["gold"].weight = 0.9f; break;
            // An empty list is reported through the same sum as a light one, with a weight of 0.
            case "no bonus maps": levels.bonusMapsData.Clear(); break;
            case "mythical items": mode.machinesConfig!.machines[WarMachineType.APC].items!.info.Add(Rarity.Mythical, new WMRarityInfo()); break;
            case "no portraits": mode.captainsConfig!.icons.Clear(); break;
            case "no epic colour": mode.captainsConfig!.colors.Remove(Rarity.Epic); break;
            case "never renews": mode.captainsConfig!.refreshFrequency = 0; break;
            case "heal bonus": mode.bonusesConfig!.bonusList.Add(new LevelBonus { name = "Heal", applier = new HealBonus() }); break;
            // The applier is left unset, which is the fault; the sound "Gun" bonus stays in the
            // list beside it.
            case "no effect": mode.bonusesConfig!.bonusList.Add(new LevelBonus { name = "Empty" }); break;
        }
        var faults = WarMachinesContentCheck.Check(mode);
        // Exactly one: a change that also set off a second fault would fail here.
        var fault = Assert.Single(faults);
        Assert.Equal(field, fault.Field);
        Assert.Contains(words, fault.Message);
    }
}
