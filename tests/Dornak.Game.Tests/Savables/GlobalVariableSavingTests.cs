/*
 * Loads global variable assets from small JSON texts and checks that their values live in the
 * preference store under the asset's saveKey. Load puts the asset file in the engine's content
 * folder and fetches it through that engine's content database. The tests then compare the
 * variable with the raw store entry, with a fresh savable on the same key, or with the key lists
 * declared for the cloud.
 */
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Korvel.CloudSaves;
using Dornak.Features.Savables;

namespace Dornak.Game.Tests.Savables;

/// <summary>Saved global variables are persisted values: the same keys, formats and cloud declarations.</summary>
public class GlobalVariableSavingTests : IDisposable
{
    private readonly CoreTestEngine _t = new(ownContent: true);
    private RecordingPreferenceStore Store => _t.Store;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The name is both the file name and the asset name asked for, so "Tries" is read from
    /// assets/Tries.asset.json. The file has to be written before the database is asked.
    /// </summary>
    private T Load<T>(string name, string json) where T : GlobalVariable
    {
        File.WriteAllText(Path.Combine(_t.ContentRoot, "assets", name + ".asset.json"), json);
        return ContentDatabase.For(_t.Engine).GetAsset<T>(name);
    }

    [Fact]
    public void Each_kind_is_kept_as_its_persisted_value_and_declared_for_the_cloud()
    {
        Load<BoolVariable>("Seen", """{ "type": "BoolVariable", "saveKey": "tutorialSeen" }""").Value = true;
        Load<IntVariable>("Tries", """{ "type": "IntVariable", "initialValue": 2, "saveKey": "tries" }""").Value = 3;
        Load<FloatVariable>("Rate", """{ "type": "FloatVariable", "saveKey": "rate" }""").Value = 0.1f;
        Load<StringVariable>("Nick", """{ "type": "StringVariable", "saveKey": "nick" }""").Value = "Ada";

        // A flag is kept as text, which is why its key is expected among the declared strings
        // below, while "tries" is an integer entry.
        Assert.Equal("True", Store.GetString("tutorialSeen"));
        Assert.True(new SavableBool("tutorialSeen").Value);
        Assert.True(Store.HoldsInt("tries"));
        Assert.Equal(3, new SavableInt("tries").Value);
        Assert.Equal(0.1f, new SavableFloat("rate").Value);
        Assert.Equal("Ada", new SavableString("nick").Value);
        Assert.Contains("tutorialSeen", CloudVariables.DeclaredStrings);
        Assert.Contains("tries", CloudVariables.DeclaredInts);
        Assert.Contains("nick", CloudVariables.DeclaredStrings);
    }

    [Fact]
    public void A_kept_value_is_read_back_at_load_and_an_absent_one_reads_the_initial_value()
    {
        // Stored before the variable is loaded, so the kept 9 has to win over the asset's initial
        // 2.
        new SavableInt("tries").Value = 9;
        new SavableBool("tutorialSeen").Value = true;
        Assert.Equal(9, Load<IntVariable>("Tries", """{ "type": "IntVariable", "initialValue": 2, "saveKey": "tries" }""").Value);
        Assert.True(Load<BoolVariable>("Seen", """{ "type": "BoolVariable", "saveKey": "tutorialSeen" }""").Value);
        Assert.Equal(4, Load<IntVariable>("Fresh", """{ "type": "IntVariable", "initialValue": 4, "saveKey": "fresh" }""").Value);
        // Reading the initial 4 must not store it.
        Assert.False(Store.HasKey("fresh"));
    }

    [Fact]
    public void A_cloud_restore_makes_the_variable_read_its_key_again_and_tell_its_watchers()
    {
        var tries = Load<IntVariable>("Tries", """{ "type": "IntVariable", "initialValue": 2, "saveKey": "tries" }""");
        tries.Value = 3;
        // Watching starts after the assignment of 3, so the list can hold only the 8 that the
        // reload announces.
        var seen = new List<int>();
        tries.ValueChanged += seen.Add;
        // What a restore does to the store: it rewrites the declared keys, then announces the reload.
        Store.SetInt("tries", 8);
        CloudStorage.Instance.RaiseDataReloaded();
        Assert.Equal(8, tries.Value);
        Assert.Equal([8], seen);
    }
}
