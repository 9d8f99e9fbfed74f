/*
 * Exercises restoring a cloud save over a local one, and uploading one, against an in-memory world
 * that each test owns. A restore test signs in and fills the local preferences through LocalSave,
 * writes a cloud copy with PutCloud, runs OverrideLocalPrefsFromCloud, then reads the local store
 * and the captured log. LocalSave has to come first, because PutCloud builds its paths from the
 * signed-in user's id. Two outcomes are kept apart: a copy damaged as a whole returns false and
 * changes nothing, while a single bad value is skipped with a warning and the rest is restored.
 */
using Dornak.Features.Savables;
using Dornak.Features.Store;
using Dornak.Game.Tests.Cloud;
using Dornak.Platform;
using Korvel.CloudSaves;
using Korvel.CloudSaves.Auth;
using KorvelGames.CloudSaves;
using Newtonsoft.Json.Linq;
using Short = KorvelGames.CloudSaves.DornakCloudSaves.DornakCloudShortData;

namespace Dornak.Game.Tests.Hardening;

/// <summary>
/// A cloud copy is checked whole before anything local changes: a damaged one is refused and the local
/// save stays; hostile values (non-finite or absurd wallet amounts, huge texts, the store's own record)
/// never reach the save.
/// </summary>
public sealed class CloudRestoreHardeningTests : IDisposable
{
    private readonly CloudWorld _w = new("android");

    /// <summary>
    /// The authenticators are set through a static call, so they are set again for each test; xUnit
    /// builds a new instance per test, and the field initializer has already created the world by
    /// then.
    /// </summary>
    public CloudRestoreHardeningTests() =>
        CloudAuthenticator.SetAuthenticators(CloudAuthenticators.Social, CloudAuthenticators.Apple, CloudAuthenticators.Platform);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Null until somebody has signed in, so it may be read only after LocalSave.
    /// </summary>
    private string Uid => CloudAuthenticator.UserId!;

    private static Short Record(string guid) => new() { guid = guid, level = "7", dateLastSave = "05/01/2024" };

    /// <summary>
    /// Writes the full save and its short record in one update, so the restore finds both under the
    /// same user. The values are taken as any JToken, which lets a test store something that is not
    /// even a map.
    /// </summary>
    private void PutCloud(JToken values) => _w.Await(_w.S.Cloud.UpdateChildrenAsync(new Dictionary<string, JToken?>
    {
        ["users/" + Uid] = values,
        ["users_short/" + Uid] = JsonUtility.ToJson(Record("cloud-guid")),
    }));

    /// <summary>A local save with a wallet, equipables and a skill level, all declared for the cloud.</summary>
    private void LocalSave()
    {
        // Signing in comes first so that the id behind Uid exists by the time the test writes or
        // reads the cloud.
        _w.SignInAs("ann");
        CloudPrefs.SetString("Gold", "1500");
        CloudPrefs.SetString("Crystal", "40");
        CloudPrefs.SetString("inventory_equipables", "{\"identifier\":3,\"level\":2}");
        CloudPrefs.SetInt("skill_level", 4);
        CloudPrefs.Save();
    }

    /// <summary>
    /// Reads the platform store directly rather than through CloudPrefs, so it checks what is
    /// really held on the device. The values must match LocalSave exactly.
    /// </summary>
    private void AssertLocalSaveKept()
    {
        var store = _w.T.Store;
        Assert.Equal("1500", store.GetString("Gold"));
        Assert.Equal("40", store.GetString("Crystal"));
        Assert.Equal("{\"identifier\":3,\"level\":2}", store.GetString("inventory_equipables"));
        Assert.Equal(4, store.GetInt("skill_level"));
    }

    /// <summary>
    /// Each row pairs a copy with the reason the warning must give. The second row matters most:
    /// its "ints" map is good and would set skill_level to 9, so finding 4 afterwards proves that
    /// nothing is applied before "strings" has been checked. The fourth and fifth rows are
    /// well-formed maps that still hold no usable value.
    /// </summary>
    public static TheoryData<string, string> DamagedCopies => new()
    {
        { """{ "ints": [1, 2], "strings": "Gold=9" }""", "\"ints\" is a Array, not a map" },
        { """{ "ints": { "skill_level": 9 }, "strings": "Gold=9" }""", "\"strings\" is a String, not a map" },
        { """{ "floats": 3 }""", "\"floats\" is a Integer, not a map" },
        { """{ "save_date": "2024-05-01" }""", "no value this game can use" },
        { """{ "ints": { "word": "ten" }, "strings": { "map": { "x": 1 } } }""", "no value this game can use" },
        { "\"broken\"", "not a map" },
    };

    [Theory]
    [MemberData(nameof(DamagedCopies))]
    public void A_copy_that_would_bring_nothing_in_is_refused_and_the_local_save_stays(string copy, string why)
    {
        LocalSave();
        PutCloud(JToken.Parse(copy));

        Assert.False(_w.Await(CloudStorage.Instance.OverrideLocalPrefsFromCloud<Short>()));

        AssertLocalSaveKept();
        Assert.Contains(_w.Lines(LogLevel.Warning), l => l.Contains("the cloud save was refused and the local save kept") && l.Contains(why));
        // A refusal must not also be reported as a restore that happened to bring in nothing.
        Assert.DoesNotContain(_w.Lines(LogLevel.Info), l => l.Contains("restored 0 ints"));
    }

    /// <summary>
    /// 3.4e38 is finite and still just below the largest float (about 3.4028e38), so only a wallet
    /// limit can refuse it, not a test for infinity. It appears both as a JSON number and as text
    /// because a cloud copy can carry either.
    /// </summary>
    public static TheoryData<string, JToken> HostileAmounts => new()
    {
        { "Gold", "NaN" },
        { "Gold", "Infinity" },
        { "Gold", "-Infinity" },
        { "Gold", "1e400" },
        { "Gold", 3.4e38 },
        { "Gold", "3.4e38" },
        { "Crystal", "many" },
    };

    [Theory]
    [MemberData(nameof(HostileAmounts))]
    public void A_wallet_amount_that_is_not_a_finite_number_within_the_wallet_is_refused_and_the_local_amount_stays(string key, JToken amount)
    {
        LocalSave();
        // The nickname travels with the bad amount to show that one skipped key does not cost the
        // player the other values, which is why the restore below returns true.
        PutCloud(new JObject { ["strings"] = new JObject { [key] = amount, ["nickname"] = "Cloud" } });

        Assert.True(_w.Await(CloudStorage.Instance.OverrideLocalPrefsFromCloud<Short>()));

        var store = _w.T.Store;
        Assert.Equal(key == "Gold" ? "1500" : "40", store.GetString(key));
        Assert.Equal("Cloud", store.GetString("nickname"));
        Assert.Contains(_w.Lines(LogLevel.Warning), l => l.Contains($"skipped '{key}'"));
    }

    [Fact]
    public void A_negative_amount_and_an_ordinary_one_are_restored()
    {
        LocalSave();
        // Marks the other side of the limit: a negative amount and exponent notation are both
        // accepted, and the text is stored as it came, so "2.5e6" is not rewritten as 2500000.
        PutCloud(new JObject { ["strings"] = new JObject { ["Gold"] = "-5", ["Crystal"] = "2.5e6" } });

        Assert.True(_w.Await(CloudStorage.Instance.OverrideLocalPrefsFromCloud<Short>()));

        Assert.Equal("-5", _w.T.Store.GetString("Gold"));
        Assert.Equal("2.5e6", _w.T.Store.GetString("Crystal"));
    }

    [Fact]
    public void A_float_beyond_the_float_range_and_a_huge_text_are_refused_naming_their_keys()
    {
        LocalSave();
        CloudPrefs.SetFloat("volume", 0.5f);
        // One character past the limit, the shortest text that must be refused.
        var huge = new string('x', SaveGuards.CloudTextLimit + 1);
        // 1e300 is an ordinary double but far outside the float range, so narrowing it would give
        // infinity. Gold is the good value that must still arrive beside the two refused ones.
        PutCloud(new JObject
        {
            ["floats"] = new JObject { ["volume"] = 1e300 },
            ["strings"] = new JObject { ["inventory_equipables"] = huge, ["Gold"] = "12" },
        });

        Assert.True(_w.Await(CloudStorage.Instance.OverrideLocalPrefsFromCloud<Short>()));

        var store = _w.T.Store;
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal("{\"identifier\":3,\"level\":2}", store.GetString("inventory_equipables"));
        Assert.Equal("12", store.GetString("Gold"));
        var warnings = _w.Lines(LogLevel.Warning).ToList();
        Assert.Contains(warnings, l => l.Contains("skipped 'inventory_equipables'") && l.Contains("longer than the limit"));
        Assert.Contains(warnings, l => l.Contains("skipped 'volume'"));
    }

    /// <summary>
    /// Granted transactions belong to one device: the upload must leave the key out, and a restore
    /// must not replace the local list with the cloud's.
    /// </summary>
    [Fact]
    public void The_stores_granted_transactions_stay_on_this_device_both_ways()
    {
        LocalSave();
        // Declared by mistake or by an older build: still never uploaded.
        CloudPrefs.SetString(SampleIAPManager.GrantedKey, "local-1-100");
        Assert.True(_w.Await(CloudStorage.Instance.PushLocalPrefsToCloud(Record("local-guid"))));
        var uploaded = (JObject)_w.Read("users/" + Uid)!;
        Assert.Null(uploaded["strings"]![SampleIAPManager.GrantedKey]);
        // Gold must be present, otherwise the missing key above could simply mean that no strings
        // were uploaded.
        Assert.NotNull(uploaded["strings"]!["Gold"]);

        // Replaces the uploaded save with one that names other transactions. Gold changes to 7,
        // which shows that the restore ran while the granted key kept its local value.
        PutCloud(new JObject { ["strings"] = new JObject { [SampleIAPManager.GrantedKey] = "local-2-200\nlocal-3-300", ["Gold"] = "7" } });
        Assert.True(_w.Await(CloudStorage.Instance.OverrideLocalPrefsFromCloud<Short>()));

        Assert.Equal("local-1-100", _w.T.Store.GetString(SampleIAPManager.GrantedKey));
        Assert.Equal("7", _w.T.Store.GetString("Gold"));
    }

    [Fact]
    public void A_long_short_record_text_is_cut_in_the_restore_question()
    {
        // Both fields are far too long, and the 300-character date alone would break the
        // 200-character bound, so the test passes only if each of them is cut.
        var question = DornakCloudSaves.RestoreQuestion(new Short { guid = "g", level = new string('9', 5000), dateLastSave = new string('d', 300) });
        Assert.True(question.Length < 200, question);
        // Exactly ShownFieldLimit characters are kept before the ellipsis; the next line rules out
        // one more.
        Assert.Contains(new string('9', DornakCloudSaves.ShownFieldLimit) + "…", question);
        Assert.DoesNotContain(new string('9', DornakCloudSaves.ShownFieldLimit + 1), question);
    }
}
