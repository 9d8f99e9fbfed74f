using Dornak.Platform;
using Dornak.Platform.Services;
using Korvel.CloudSaves;
using Korvel.CloudSaves.Auth;
using Newtonsoft.Json.Linq;
using Short = KorvelGames.CloudSaves.DornakCloudSaves.DornakCloudShortData;

namespace Dornak.Game.Tests.Cloud;

public class CloudStorageTests : IDisposable
{
    private readonly CloudWorld _w = new("android");
    private int _reloads;

    public CloudStorageTests()
    {
        CloudAuthenticator.SetAuthenticators(CloudAuthenticators.Social, CloudAuthenticators.Apple, CloudAuthenticators.Platform);
        // CloudStorage.Instance is shared, while xUnit builds a new test object for each case, so
        // Dispose has to take this handler off again or old test objects would stay attached.
        CloudStorage.Instance.DataReloaded += CountReload;
    }

    public void Dispose()
    {
        CloudStorage.Instance.DataReloaded -= CountReload;
        _w.Dispose();
    }

    private void CountReload() => _reloads++;

    /// <summary>
    /// The level and date are fixed so that the serialized record can be compared as literal text.
    /// </summary>
    private static Short Record(string guid, string level = "7") => new() { guid = guid, level = level, dateLastSave = "05/01/2024" };

    /// <summary>
    /// Use it only after SignInAs: the id is nullable, and the paths built from it need a real one.
    /// </summary>
    private string Uid => CloudAuthenticator.UserId!;

    /// <summary>Writes the cloud copy the way another device (or a crafted record) would.</summary>
    private void PutCloud(JObject values, Short? record)
    {
        // Both paths go out in one update. The record is stored as JSON text inside a string, not
        // as a nested object, and a null record leaves the users_short path untouched.
        var update = new Dictionary<string, JToken?> { ["users/" + Uid] = values };
        if (record is not null) update["users_short/" + Uid] = JsonUtility.ToJson(record);
        _w.Await(_w.S.Cloud.UpdateChildrenAsync(update));
    }

    [Fact]
    public void A_push_writes_both_paths_in_the_layout_and_keeps_the_record_locally_only_after_success()
    {
        _w.SignInAs("ann");
        CloudPrefs.SetInt("gold", 120);
        CloudPrefs.SetFloat("volume", 0.5f);
        CloudPrefs.SetString("nickname", "Ann");
        // Declared but given no value: the push has to leave such a key out instead of sending an
        // empty text.
        CloudVariables.DeclareString("never_set");
        // A tick is 100 ns, so 1234567 ticks add 0.1234567 s, which fills all seven decimals of
        // the save_date expected below.
        _w.T.Clock.UtcNow = new DateTime(2024, 5, 1, 12, 34, 56, DateTimeKind.Utc).AddTicks(1234567);

        // The failing push comes first, while no local record exists yet. A record written before
        // the cloud answered would show up in the HasKey check.
        _w.S.Cloud.Behaviour.Mode = StandInMode.Fail;
        Assert.False(_w.Await(CloudStorage.Instance.PushLocalPrefsToCloud(Record("g1"))));
        Assert.False(_w.T.Store.HasKey(CloudDatabaseStorage.LocalShortDataKey));

        _w.S.Cloud.Behaviour.Mode = StandInMode.Normal;
        Assert.True(_w.Await(CloudStorage.Instance.PushLocalPrefsToCloud(Record("g1"))));
        var user = (JObject)_w.Read("users/" + Uid)!;
        Assert.Equal("2024-05-01T12:34:56.1234567Z", (string)user["save_date"]!);
        Assert.Equal(120L, (long)user["ints"]!["gold"]!);
        // 0.5 is exact in both float and double, so the comparison needs no tolerance.
        Assert.Equal(0.5, (double)user["floats"]!["volume"]!);
        Assert.Equal("Ann", (string)user["strings"]!["nickname"]!);
        Assert.Null(user["strings"]!["never_set"]);
        Assert.Equal("{\"guid\":\"g1\",\"level\":\"7\",\"dateLastSave\":\"05/01/2024\"}", (string)_w.Read("users_short/" + Uid)!);
        // The local copy must be the very text that went to the cloud, not a second serialization
        // that might differ.
        Assert.Equal((string)_w.Read("users_short/" + Uid)!, _w.T.Store.GetString(CloudDatabaseStorage.LocalShortDataKey));
    }

    [Fact]
    public void Not_signed_in_a_push_fails_a_fetch_has_no_cloud_record_and_a_restore_still_reloads()
    {
        Assert.False(_w.Await(CloudStorage.Instance.PushLocalPrefsToCloud(Record("g1"))));
        var diff = _w.Await(CloudStorage.Instance.FetchShortData<Short>());
        Assert.Null(diff.Cloud);
        // A restore that cannot run returns false but still raises DataReloaded once, so code
        // waiting for the reload is not left hanging.
        Assert.False(_w.Await(CloudStorage.Instance.OverrideLocalPrefsFromCloud<Short>()));
        Assert.Equal(1, _reloads);
    }

    [Fact]
    public void A_fetch_waits_five_seconds_for_the_cloud_record_then_counts_it_absent()
    {
        _w.SignInAs("ann");
        PutCloud(new JObject(), Record("g1"));
        _w.S.Cloud.Behaviour.Mode = StandInMode.Slow;
        var fetch = CloudStorage.Instance.FetchShortData<Short>();
        // 240 frames at 60 a second are 4 s, one second short of the limit, so the fetch must
        // still be pending.
        for (var i = 0; i < 60 * 4; i++) _w.T.Frame();
        Assert.False(fetch.IsCompleted);
        var diff = _w.Await(fetch, 120);
        Assert.Null(diff.Cloud);
        _w.S.Cloud.Behaviour.Mode = StandInMode.Normal;
        // The record was there all along: once the database answers normally the same call finds
        // g1, so the null above came from the time limit and not from missing data.
        Assert.Equal("g1", _w.Await(CloudStorage.Instance.FetchShortData<Short>()).Cloud!.guid);
    }

    [Fact]
    public void A_restore_replaces_the_declared_keys_by_the_cloud_copy_and_records_the_cloud_save()
    {
        _w.SignInAs("ann");
        // Writing through CloudPrefs declares a key, which puts it within reach of the restore.
        // Prefs.SetString below stores a value without declaring it, so plain_marker must survive.
        CloudPrefs.SetInt("gold", 5);
        CloudPrefs.SetString("only_here", "local");
        Prefs.SetString("plain_marker", "kept");
        // The copy holds a fraction among the ints and the key "both" in two maps, to pin down
        // rounding and the order in which the maps are applied.
        PutCloud(new JObject
        {
            ["ints"] = new JObject { ["gold"] = 900, ["gems"] = 2.5, ["both"] = 1 },
            ["floats"] = new JObject { ["volume"] = 0.25 },
            ["strings"] = new JObject { ["nickname"] = "Ann", ["both"] = "text" },
        }, Record("cloud-guid"));

        Assert.True(_w.Await(CloudStorage.Instance.OverrideLocalPrefsFromCloud<Short>()));

        var store = _w.T.Store;
        Assert.Equal(900, store.GetInt("gold"));
        Assert.Equal(2, store.GetInt("gems")); // half to even
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Equal("Ann", store.GetString("nickname"));
        Assert.Equal("text", store.GetString("both")); // ints, floats, strings: the last write wins
        Assert.False(store.HasKey("only_here")); // declared here, absent from the cloud copy
        Assert.Equal("kept", store.GetString("plain_marker")); // never declared: untouched
        Assert.Contains("nickname", CloudVariables.DeclaredStrings); // a fresh device restores fully next time
        Assert.Contains("gems", CloudVariables.DeclaredInts);
        Assert.Contains("\"cloud-guid\"", store.GetString(CloudDatabaseStorage.LocalShortDataKey));
        Assert.Equal(1, _reloads);
    }

    [Fact]
    public void A_restore_writes_only_keys_the_registry_would_declare_with_values_of_their_kind()
    {
        _w.SignInAs("ann");
        CloudPrefs.SetInt("gold", 5);
        // Two entries are good, gold and nickname; the rest must be skipped. 1L << 40 is
        // 1,099,511,627,776, beyond the int maximum of 2,147,483,647; "ten" and "high" are not
        // numbers; "map" holds an object instead of text; and the keys starting with two
        // underscores belong to the storage's own bookkeeping.
        PutCloud(new JObject
        {
            ["ints"] = new JObject { ["gold"] = 900, ["huge"] = 1L << 40, ["word"] = "ten", ["__prefs_ints"] = 1 },
            ["floats"] = new JObject { ["ratio"] = "high" },
            ["strings"] = new JObject
            {
                ["__cloud_storage_short_data"] = "{\"guid\":\"forged\"}",
                ["__prefs_strings"] = "{\"list\":[\"isAbTestInitedOnce\"]}",
                ["map"] = new JObject { ["x"] = 1 },
                ["nickname"] = "Ann",
            },
        }, Record("cloud-guid"));

        Assert.True(_w.Await(CloudStorage.Instance.OverrideLocalPrefsFromCloud<Short>()));

        var store = _w.T.Store;
        Assert.Equal(900, store.GetInt("gold"));
        Assert.Equal("Ann", store.GetString("nickname"));
        foreach (var key in new[] { "huge", "word", "ratio", "map" }) Assert.False(store.HasKey(key), key);
        // Had the planted list been written, the registry would go on to treat a key named by the
        // cloud copy as declared.
        Assert.DoesNotContain("isAbTestInitedOnce", store.GetString("__prefs_strings"));
        Assert.Contains("\"cloud-guid\"", store.GetString(CloudDatabaseStorage.LocalShortDataKey));
        var skipped = _w.Lines(LogLevel.Warning).Where(l => l.StartsWith("CloudDatabaseStorage: skipped ")).ToList();
        // Three skipped ints (huge, word, __prefs_ints), one float (ratio) and three strings (the
        // short-data key, __prefs_strings, map) make seven, one warning for each.
        Assert.Equal(7, skipped.Count);
    }

    [Theory]
    [InlineData("read fails")]
    [InlineData("no values")]
    [InlineData("values not a map")]
    public void A_failed_restore_leaves_the_local_save_and_its_record_as_they_were(string failure)
    {
        _w.SignInAs("ann");
        CloudPrefs.SetInt("gold", 5);
        CloudPrefs.SetString("nickname", "Local");
        // A successful push is what creates the local record, so the test has something that a
        // failed restore could damage.
        Assert.True(_w.Await(CloudStorage.Instance.PushLocalPrefsToCloud(Record("local-guid"))));
        var localRecord = _w.T.Store.GetString(CloudDatabaseStorage.LocalShortDataKey);
        // The cloud record gets another guid than the local one. A restore that saved the record
        // before it had read usable values would therefore be caught by the comparison at the end.
        _w.Await(_w.S.Cloud.UpdateChildrenAsync(new Dictionary<string, JToken?>
        {
            ["users_short/" + Uid] = JsonUtility.ToJson(Record("cloud-guid")),
            ["users/" + Uid] = failure switch
            {
                "no values" => null,
                "values not a map" => "broken",
                _ => new JObject { ["ints"] = new JObject { ["gold"] = 900 } },
            },
        }));
        var task = CloudStorage.Instance.OverrideLocalPrefsFromCloud<Short>();
        if (failure == "read fails")
        {
            // Let the short-record read answer, then make the value read fail.
            var valuesPath = "users/" + Uid;
            // A logged db_get for the values path means the restore has got past the record and is
            // now asking for the values. Switching the mode any earlier would fail the record read
            // instead, which is a different case.
            Assert.True(_w.T.Engine.RunUntil(() => _w.S.Log.Lines.Any(l => (string?)l["event"] == "db_get" && (string?)l["data"]?["path"] == valuesPath), 600));
            _w.S.Cloud.Behaviour.Mode = StandInMode.Fail;
        }
        Assert.False(_w.Await(task));
        _w.S.Cloud.Behaviour.Mode = StandInMode.Normal;

        Assert.Equal(5, _w.T.Store.GetInt("gold"));
        Assert.Equal("Local", _w.T.Store.GetString("nickname"));
        Assert.Equal(localRecord, _w.T.Store.GetString(CloudDatabaseStorage.LocalShortDataKey));
        // Only a lower bound is checked: a failed restore must announce a reload too, but the
        // exact number is left open.
        Assert.True(_reloads >= 1);
    }
}
