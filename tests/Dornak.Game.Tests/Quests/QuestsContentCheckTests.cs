/*
 * Checks the validation of quest content against the registry, the item config, the known building
 * names and the places in scenes and templates that use quests. Registry and Uses describe a sound
 * baseline, which one test proves to be free of faults. The fault theory breaks that baseline in
 * one spot per case and expects a single message naming the right place. A last test covers the
 * step before, in which ReadUses collects building names and quest uses from scene JSON.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Quests;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Quests;

/// <summary>The content check refuses the quest content that would fail only in play, and names the file, object and field.</summary>
public sealed class QuestsContentCheckTests : IDisposable
{
    private readonly QuestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a new registry on each call, so a case may change it freely. The order matters:
    /// expected places name quests by index, with the main quest at 0 and the side quest at 1.
    /// </summary>
    private static QuestsData Registry() => new()
    {
        quests =
        {
            new Quest { questKey = ItemConfigType.Quest_Main, isMainQuest = true, itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_Main, 1) }, buildGoal = "Smith" },
            new Quest
            {
                questKey = ItemConfigType.Quest_1, itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_1, 3) },
                itemRewards = { new Features.Quests.QuestItem { itemType = ItemConfigType.Ring, isRing = true } },
            },
        },
    };

    /// <summary>
    /// The state object stays at index 2 because a fault case replaces it by position.
    /// </summary>
    private static List<QuestUse> Uses() => new()
    {
        new("templates/Islets.template.json", "Zone1 Wolf 1", QuestUseKind.Spawner, ItemConfigType.Quest_1),
        new("templates/Islets.template.json", "Zone1 Shrine", QuestUseKind.QuestObject, ItemConfigType.Quest_Main),
        new("scenes/Home.scene.json", "Gate Sign", QuestUseKind.StateObject, default, "Smith"),
    };

    /// <summary>
    /// Pairs a case name, which selects the change made in the test, with the start of the expected
    /// message: file, object, then field.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "duplicate key", "assets/QuestsData.asset.json: quests[2] Quest_1: field 'questKey'" },
        { "unknown build goal", "assets/QuestsData.asset.json: quests[0] Quest_Main: field 'buildGoal'" },
        { "unknown hiding building", "scenes/Home.scene.json: Gate Sign: field 'deactivateOnBuilding'" },
        { "spawner type no goal", "templates/Islets.template.json: Zone1 Wolf 2: field 'questSet'" },
        { "spawner type no quest", "templates/Islets.template.json: Zone1 Wolf 3: field 'questSet'" },
        { "quest object without entry", "templates/Islets.template.json: Zone1 Shrine: field 'questSet'" },
        { "carrier without entry", "templates/Islets.template.json: Zone1 Wolf 4: field 'questSet'" },
        { "reward without entry", "assets/QuestsData.asset.json: quests[1] Quest_1: field 'itemRewards'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_refused_with_its_place(string @case, string place)
    {
        var data = Registry();
        var uses = Uses();
        var config = _w.Config;
        var buildings = new HashSet<string> { "Smith" };
        switch (@case)
        {
            // The copy lands at index 2, and the fault is reported there and not at the first
            // quest with the key.
            case "duplicate key": data.quests.Add(new Quest { questKey = ItemConfigType.Quest_1 }); break;
            case "unknown build goal": data.quests[0].buildGoal = "Smithy"; break;
            // Replaces the list entry with a changed copy, leaving its file and object name as
            // they were.
            case "unknown hiding building": uses[2] = uses[2] with { Building = "Smithy" }; break;
            case "spawner type no goal":
                // Quest_2 exists but asks for Quest_3 items, so a spawner carrying Quest_2 serves
                // no goal. Both types have config entries, which keeps a missing entry from adding
                // a second fault.
                data.quests.Add(new Quest { questKey = ItemConfigType.Quest_2, itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_3, 1) } });
                uses.Add(new("templates/Islets.template.json", "Zone1 Wolf 2", QuestUseKind.Spawner, ItemConfigType.Quest_2));
                break;
            // Quest_3 has a config entry but no quest in the registry.
            case "spawner type no quest": uses.Add(new("templates/Islets.template.json", "Zone1 Wolf 3", QuestUseKind.Spawner, ItemConfigType.Quest_3)); break;
            // The main quest's goal uses this type too, yet the one fault expected is at the
            // shrine that would hand the item out.
            case "quest object without entry": config.questData.Remove(ItemConfigType.Quest_Main); break;
            case "carrier without entry":
                // Quest and goal both exist here, so the config entry missing for Quest_9_1 is the
                // one thing wrong with this spawner.
                data.quests.Add(new Quest { questKey = ItemConfigType.Quest_9_1, itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_9_1, 1) } });
                uses.Add(new("templates/Islets.template.json", "Zone1 Wolf 4", QuestUseKind.Spawner, ItemConfigType.Quest_9_1));
                break;
            // Ring rewards are looked up in itemData, not in questData, so the entry is removed
            // there.
            case "reward without entry": config.itemData.Remove(ItemConfigType.Ring); break;
        }

        var faults = QuestsContentCheck.Check(data, config, buildings, uses);

        // Exactly one fault is allowed, so a single mistake must not set off follow-up messages.
        var fault = Assert.Single(faults);
        Assert.StartsWith("Content error in " + place, fault.Message);
    }

    [Fact]
    public void Sound_content_passes()
    {
        // Guards the fault cases: if the baseline had a fault of its own, they would not show what
        // their change caused.
        Assert.Empty(QuestsContentCheck.Check(Registry(), _w.Config, new HashSet<string> { "Smith" }, Uses()));
    }

    [Fact]
    public void Scenes_are_read_for_building_names_quested_spawners_quest_objects_and_hiding_buildings()
    {
        // Most objects sit under Zone1, so the reader has to descend into children. Spiders has a
        // quest set but no isQuested flag and must be skipped.
        var doc = JToken.Parse("""
            { "objects": [
              { "name": "Smith", "components": [ { "type": "Smith", "buildingData": { "name": "Smith" } } ] },
              { "name": "Zone1", "children": [
                { "name": "Wolves", "components": [ { "type": "EnemySpawner", "isQuested": true, "questSet": { "type": "Quest_1" } } ] },
                { "name": "Spiders", "components": [ { "type": "EnemySpawner", "questSet": { "type": "Quest_2" } } ] },
                { "name": "Shrine", "components": [ { "type": "QuestObject", "questSet": { "type": "Quest_Main" } } ] },
                { "name": "Sign", "components": [ { "type": "QuestObjectProvider", "value": { "deactivateOnBuilding": "Merge" } } ] } ] } ] }
            """);
        var buildings = new HashSet<string>();
        var uses = new List<QuestUse>();

        QuestsContentCheck.ReadUses("scenes/X.scene.json", doc, buildings, uses);

        // Merge is named only as a hiding building, so it becomes a use and not a known building
        // name.
        Assert.Equal(new[] { "Smith" }, buildings);
        // Uses are compared in document order, and the state object keeps the default item type
        // because it is tied to a building here.
        Assert.Equal(new[]
        {
            new QuestUse("scenes/X.scene.json", "Wolves", QuestUseKind.Spawner, ItemConfigType.Quest_1),
            new QuestUse("scenes/X.scene.json", "Shrine", QuestUseKind.QuestObject, ItemConfigType.Quest_Main),
            new QuestUse("scenes/X.scene.json", "Sign", QuestUseKind.StateObject, default, "Merge"),
        }, uses);
    }
}
