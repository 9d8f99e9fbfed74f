using System.Numerics;
using Newtonsoft.Json;

namespace Dornak.Features.Utils;

/// <summary>Two-dimensional vectors as {"x":1.5,"y":-2}; unparsable or missing members read as 0.</summary>
public sealed class Vector2Converter : PartialConverter<Vector2>
{
    protected override void ReadValue(ref Vector2 value, string name, JsonReader reader, JsonSerializer serializer)
    {
        switch (name)
        {
            case "x":
                value.X = GameUtils.ReadAsFloat(reader) ?? 0f;
                break;
            case "y":
                value.Y = GameUtils.ReadAsFloat(reader) ?? 0f;
                break;
            default:
                // Step over the whole value so the rest of the object is still read in step.
                reader.Read();
                reader.Skip();
                break;
        }
    }

    protected override void WriteJsonProperties(JsonWriter writer, Vector2 value, JsonSerializer serializer)
    {
        writer.WritePropertyName("x");
        writer.WriteValue(value.X);
        writer.WritePropertyName("y");
        writer.WriteValue(value.Y);
    }
}
