using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Newtonsoft.Json;

namespace Dornak.Features.Talents;

/// <summary>
/// A talent's bonus in the saved tree: its own members, then read-only mirrors of the type, value and source that
/// older readers expect; reading takes the members in any order and ignores the mirrors.
/// </summary>
public sealed class StatModifierConverter : PartialConverter<StatModifier>
{
    protected override void ReadValue(ref StatModifier value, string name, JsonReader reader, JsonSerializer serializer)
    {
        switch (name)
        {
            case "name": value.name = reader.ReadAsString() ?? ""; break;
            case "value": value.value = GameUtils.ReadAsFloat(reader) ?? 0f; break;
            case "baseValue": value.baseValue = GameUtils.ReadAsFloat(reader) ?? 0f; break;
            case "type": value.type = (StatModType)(reader.ReadAsInt32() ?? 0); break;
            case "order": value.order = reader.ReadAsInt32() ?? 0; break;
            case "suffix": value.suffix = reader.ReadAsString() ?? ""; break;
            case "statType": value.statType = (StatType)(reader.ReadAsInt32() ?? 0); break;
            case "sourceName": value.sourceName = reader.ReadAsString() ?? ""; break;
            default:
                // The mirrors, the source and the level formula are not read back: step over the whole value.
                reader.Read();
                reader.Skip();
                break;
        }
    }

    protected override void WriteJsonProperties(JsonWriter writer, StatModifier value, JsonSerializer serializer)
    {
        writer.WritePropertyName("name"); writer.WriteValue(value.name);
        writer.WritePropertyName("value"); writer.WriteValue(value.value);
        writer.WritePropertyName("baseValue"); writer.WriteValue(value.baseValue);
        writer.WritePropertyName("type"); writer.WriteValue((int)value.type);
        writer.WritePropertyName("order"); writer.WriteValue(value.order);
        writer.WritePropertyName("suffix"); writer.WriteValue(value.suffix);
        writer.WritePropertyName("source"); writer.WriteNull();
        writer.WritePropertyName("statType"); writer.WriteValue((int)value.statType);
        writer.WritePropertyName("getValue"); writer.WriteNull();
        writer.WritePropertyName("sourceName"); writer.WriteValue(value.sourceName);
        writer.WritePropertyName("StatType"); writer.WriteValue((int)value.StatType);
        writer.WritePropertyName("Type"); writer.WriteValue((int)value.Type);
        writer.WritePropertyName("Value"); writer.WriteValue(value.Value);
        writer.WritePropertyName("Source"); writer.WriteNull();
        writer.WritePropertyName("SourceName"); writer.WriteValue(value.SourceName);
    }
}
