/*
 * Checks the Vector2 converter for Json.NET and GameUtils.Load, which reads an object from a
 * stored JSON text. Read and the shared Settings run a text through the converter; Node and Graph
 * embed vectors in larger objects to show that the converter leaves the reader at the right place
 * for what follows. Bad numbers are tolerated, while a wrong structure raises an error.
 */
using System.Numerics;
using Dornak.Features.Utils;
using Dornak.Game.Tests.CoreSupport;
using Korvel.CloudSaves;
using Newtonsoft.Json;

namespace Dornak.Game.Tests.Data;

public class JsonConverterTests
{
    private static readonly JsonSerializerSettings Settings = new() { Converters = { new Vector2Converter() } };

    private static Vector2 Read(string json) => JsonConvert.DeserializeObject<Vector2>(json, Settings);

    /// <summary>
    /// A missing, null or unparsable coordinate becomes 0, and a number in quotes may carry
    /// thousands separators: "1,000.5" reads as 1000.5. The x of 7 nested inside the unknown "z"
    /// must not overwrite the outer x of 1.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":1.5,\"y\":-2}", 1.5f, -2f)]
    [InlineData("{\"y\":3}", 0f, 3f)]
    [InlineData("{}", 0f, 0f)]
    [InlineData("{\"x\":\"2.5\"}", 2.5f, 0f)]
    [InlineData("{\"x\":\"abc\"}", 0f, 0f)]
    [InlineData("{\"x\":null,\"y\":\"1,000.5\"}", 0f, 1000.5f)]
    [InlineData("{\"x\":1,\"z\":{\"q\":[1,{\"x\":7}]},\"y\":2}", 1f, 2f)]
    [InlineData("null", 0f, 0f)]
    public void Vectors_are_read_tolerantly(string json, float x, float y) => Assert.Equal(new Vector2(x, y), Read(json));

    /// <summary>
    /// A plain Vector2 turns null into zero, but the nullable form has to keep the difference
    /// between no vector and a zero vector, in both directions.
    /// </summary>
    [Fact]
    public void A_null_reads_as_nothing_for_an_optional_vector_and_nothing_writes_null()
    {
        Assert.Null(JsonConvert.DeserializeObject<Vector2?>("null", Settings));
        Assert.Equal(new Vector2(1, 2), JsonConvert.DeserializeObject<Vector2?>("{\"x\":1,\"y\":2}", Settings));
        Assert.Equal("null", JsonConvert.SerializeObject((Vector2?)null, Settings));
    }

    [Fact]
    public void Vectors_are_written_as_x_then_y_and_read_back()
    {
        var json = JsonConvert.SerializeObject(new Vector2(1.5f, -2f), Settings);
        Assert.Equal("{\"x\":1.5,\"y\":-2.0}", json);
        Assert.Equal(new Vector2(1.5f, -2f), Read(json));
    }

    /// <summary>
    /// A number follows the vectors, so a converter that stops one token too early or too late
    /// would spoil id or the list.
    /// </summary>
    private sealed class Node
    {
        public Vector2 position = default;
        public List<Vector2> links = new();
        public int id = 0;
    }

    [Fact]
    public void An_unknown_property_is_stepped_over_so_the_rest_of_the_document_still_reads()
    {
        var node = JsonConvert.DeserializeObject<Node>(
            "{\"position\":{\"x\":1,\"extra\":{\"a\":[1,2]},\"y\":2},\"links\":[{\"x\":3,\"w\":4,\"y\":5}],\"id\":7}", Settings)!;
        Assert.Equal(new Vector2(1, 2), node.position);
        Assert.Equal([new Vector2(3, 5)], node.links);
        Assert.Equal(7, node.id);
    }

    /// <summary>
    /// A repeated property is reported as a possible loop instead of the last value winning. The
    /// whole message is compared, so rewording it in the converter breaks these cases.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":1,\"x\":2}", "Failed to read type 'Vector2'. Possible loop when reading property 'x'")]
    [InlineData("5", "Failed to read type 'Vector2'. Expected object start, got 'Integer' <5>")]
    [InlineData("\"s\"", "Failed to read type 'Vector2'. Expected object start, got 'String' <s>")]
    public void Malformed_vectors_raise_errors_naming_the_type(string json, string message)
    {
        var e = Assert.ThrowsAny<JsonException>(() => Read(json));
        Assert.Equal(message, e.Message);
    }

    private sealed class Graph
    {
        public List<int> nodes = new();
        public Vector2 origin = default;
    }

    /// <summary>
    /// An empty default still gives a Graph with an empty list, not null. Text in the store wins
    /// over the default: [5] is read although the default says [1,2].
    /// </summary>
    [Fact]
    public void Load_reads_a_cloud_synced_json_text_or_its_default()
    {
        using var t = new CoreTestEngine();
        Assert.Empty(GameUtils.Load<Graph>("graphNode", "", Settings).nodes);
        Assert.Equal([1, 2], GameUtils.Load<Graph>("graphNode", "{\"nodes\":[1,2]}", Settings).nodes);
        t.Store.SetString("graphNode", "{\"nodes\":[5],\"origin\":{\"x\":1,\"y\":1}}");
        var stored = GameUtils.Load<Graph>("graphNode", "{\"nodes\":[1,2]}", Settings);
        Assert.Equal([5], stored.nodes);
        Assert.Equal(Vector2.One, stored.origin);
        // The key is looked for among the declared cloud variables only after a frame has run.
        t.Frame();
        Assert.Contains("graphNode", CloudVariables.DeclaredStrings);
        // Broken stored text raises an error and does not fall back to the default, so a damaged
        // save is not silently taken for a new one.
        t.Store.SetString("graphNode", "{\"nodes\":[");
        Assert.ThrowsAny<JsonException>(() => GameUtils.Load<Graph>("graphNode", "", Settings));
    }
}
