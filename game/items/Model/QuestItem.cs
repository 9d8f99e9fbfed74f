using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>An item an island quest asks for; its kind is one of <c>Quest_Main</c> to <c>Quest_9_2</c>.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class QuestItem : Item
{
    /// <summary>Name and picture from the quest items' entry of its kind, when there is one.</summary>
    public override void StatsInit(ItemConfig config)
    {
        if (!config.questData.TryGetValue(configType, out var data)) return;
        name = data.name;
        if (data.icons.TryGetValue(ItemClassType.None, out var i)) icon = i;
    }
}
