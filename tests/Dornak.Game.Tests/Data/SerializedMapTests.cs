/*
 * Checks SerializedMap, a dictionary that is kept in content as two parallel lists, keyData and
 * valueData. OnAfterContentLoad builds the map from the lists and OnBeforeContentSave writes the
 * lists back from the map. The first test calls both by hand; the second goes through a real scene
 * load and a copied component.
 */
using Dornak.Features.Utils;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Data;

public sealed class NameToNumber : SerializedMap<string, int> { }

/// <summary>
/// The scene text below names this type and its table field, so renaming either one breaks the
/// load.
/// </summary>
public sealed class MapHolder : Behaviour
{
    [Authored] public NameToNumber table = new();
}

public class SerializedMapTests
{
    /// <summary>
    /// Pairs run to the end of the shorter list, and what is left over is dropped on saving. A
    /// repeated key keeps its first position but takes its last value, hence A=3 before B=2.
    /// Loading twice must not add anything.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B" }, new[] { 1, 2, 3 }, "A=1,B=2", "A,B", "1,2")]
    [InlineData(new[] { "A", "B", "A" }, new[] { 1, 2, 3 }, "A=3,B=2", "A,B", "3,2")]
    [InlineData(new[] { "A", "B", "C" }, new[] { 1 }, "A=1", "A", "1")]
    [InlineData(new string[0], new int[0], "", "", "")]
    public void Loading_pairs_the_lists_and_saving_writes_the_map_back(string[] keys, int[] values, string map, string savedKeys, string savedValues)
    {
        var m = new NameToNumber { keyData = keys.ToList(), valueData = values.ToList() };
        m.OnAfterContentLoad();
        Assert.Equal(map, string.Join(",", m.Select(p => p.Key + "=" + p.Value)));
        m.OnAfterContentLoad();
        Assert.Equal(map, string.Join(",", m.Select(p => p.Key + "=" + p.Value)));
        m.OnBeforeContentSave();
        Assert.Equal(savedKeys, string.Join(",", m.keyData));
        Assert.Equal(savedValues, string.Join(",", m.valueData));
    }

    [Fact]
    public void A_map_in_scene_data_is_filled_on_load_and_each_copy_gets_its_own()
    {
        using var t = new CoreTestEngine(ownContent: true);
        t.WriteScene("Maps", """
        { "objects": [ { "name": "holder", "components": [
          { "type": "MapHolder", "table": { "keyData": ["gold", "wood", "gold"], "valueData": [1, 2, 3] } } ] } ] }
        """);
        t.Engine.Scenes.LoadScene("Maps");
        var holder = GameObject.Find("holder")!.GetComponent<MapHolder>()!;
        Assert.Equal(3, holder.table["gold"]);
        Assert.Equal(2, holder.table["wood"]);

        var copy = Component.Instantiate(holder);
        Assert.NotSame(holder.table, copy.table);
        Assert.Equal(3, copy.table["gold"]);
        // Writing to the copy shows that the two maps share no storage: the first holder still
        // reads 3.
        copy.table["gold"] = 9;
        Assert.Equal(3, holder.table["gold"]);
    }
}
