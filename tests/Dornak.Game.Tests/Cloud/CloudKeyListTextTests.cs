/*
 * Compares the stored key lists with what Newtonsoft.Json gives for the same keys, then measures
 * repeated writing into a SQLite store. Keys are declared through static calls on CloudVariables,
 * SaveDefinition writes the lists, and the text is read back from the preference store.
 */
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Korvel.CloudSaves;
using Newtonsoft.Json;

namespace Dornak.Game.Tests.Cloud;

/// <summary>The cloud key lists are written as the serializer writes them, and writing them again costs nothing.</summary>
public sealed class CloudKeyListTextTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private static string Serialized(IEnumerable<string> keys) =>
        JsonConvert.SerializeObject(new CloudVariables.ListWrapper { list = keys.ToList() });

    /// <summary>
    /// The sets cover an empty list, non-ASCII letters, characters that JSON must escape, and
    /// U+2028, where serializers may differ.
    /// </summary>
    public static TheoryData<string[]> KeySets => new()
    {
        Array.Empty<string>(),
        new[] { "gold" },
        new[] { "gold", "player_level", "ключ", "a b", "x<y>&'" },
        new[] { "plain", "with \"quote\"", "back\\slash", "line\nbreak", "tab\t", "sep\u2028" },
    };

    [Theory]
    [MemberData(nameof(KeySets))]
    public void Each_list_reads_as_the_serializer_would_write_it(string[] keys)
    {
        foreach (var key in keys) CloudVariables.DeclareString(key);
        CloudVariables.SaveDefinition();
        Assert.Equal(Serialized(CloudVariables.DeclaredStrings), _t.Store.GetString(CloudVariables.StringsKey));
        // No integer key is declared here, but its list is written by the same call and has to
        // match as well.
        Assert.Equal(Serialized(CloudVariables.DeclaredInts), _t.Store.GetString(CloudVariables.IntsKey));
    }

    [Fact]
    public void Writing_the_lists_again_into_the_durable_store_allocates_nothing()
    {
        // A fresh directory for each run keeps an earlier run's database out of the measurement.
        var dir = Path.Combine(Path.GetTempPath(), "dornak-key-lists", Guid.NewGuid().ToString("N"));
        using (var store = SqlitePreferenceStore.Install(_t.Engine, dir))
        {
            for (var i = 0; i < 300; i++) CloudVariables.DeclareString("key_" + i);
            CloudVariables.DeclareInt("player_level");
            // The frame is measured along with the save, so the store's own work in it counts too.
            // Five warm-up rounds come first, leaving one-time allocations out.
            var bytes = SteadyAllocation.Bytes(() =>
            {
                CloudVariables.SaveDefinition();
                _t.Frame();
            }, times: 50, warmUp: 5);
            Assert.Equal(0, bytes);
            Assert.Equal(Serialized(CloudVariables.DeclaredStrings), store.GetString(CloudVariables.StringsKey));
        }
        // Deleted after the store is disposed, as an open database file can block it. A directory
        // left behind does not fail the test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
