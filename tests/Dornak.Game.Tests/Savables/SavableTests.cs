/*
 * Pins down how savable values read, cache, store and announce themselves. An instance's first
 * read takes the stored entry or the default, and later reads come from its cache until an
 * assignment or a cloud reload. For that reason the tests make a second savable on the same key
 * when they want to see the store and not the cache. Integers are stored as preference integers
 * and the other kinds as text. Keys are cleaned of special characters and declared for the cloud
 * unless the value is local only.
 */
using Dornak.Game.Tests.Utils;
using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.Savables;

/// <summary>
/// xUnit builds a new instance, and with it a new engine, for each test case, so the cases can
/// reuse keys such as "amount" or "k".
/// </summary>
public class SavableTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    private RecordingPreferenceStore Store => _t.Store;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_value_never_stored_reads_its_default_writes_nothing_and_queues_its_declaration()
    {
        var f = new SavableFloat("gold", 7.5f);
        Assert.Equal(7.5f, f.Value);
        Assert.False(Store.HasKey("gold"));
        // The read only queued the key; the next frame puts it in the list. A float is stored as
        // text, so it belongs to the declared strings.
        Assert.DoesNotContain("gold", CloudVariables.DeclaredStrings);
        _t.Frame();
        Assert.Contains("gold", CloudVariables.DeclaredStrings);
        Assert.False(Store.HasKey("gold"));
    }

    [Fact]
    public void The_integer_kind_uses_the_preference_integer_and_declares_an_integer_key()
    {
        var level = new SavableInt("player_level", 1);
        Assert.Equal(1, level.Value);
        level.Value = 5;
        Assert.True(Store.HoldsInt("player_level"));
        Assert.Equal(5, Store.GetInt("player_level"));
        // No frame has run since the first read, so the key is declared by the time the assignment
        // returns, without waiting for the queue.
        Assert.Contains("player_level", CloudVariables.DeclaredInts);
        Assert.DoesNotContain("player_level", CloudVariables.DeclaredStrings);
        Assert.Equal(5, new SavableInt("player_level", 1).Value);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("tRuE", true)]
    [InlineData("  True  ", true)]
    [InlineData("False", false)]
    [InlineData(" false", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void Stored_flag_texts(string stored, bool expected)
    {
        Store.SetString("flag", stored);
        // The default is the opposite of the expected result, so "yes" or an empty text must
        // really read as false and cannot pass by falling back. Only the word true, in any case
        // and with spaces around it, gives true.
        Assert.Equal(expected, new SavableBool("flag", !expected).Value);
    }

    [Fact]
    public void Large_amounts_come_back_exactly_and_old_seven_digit_texts_still_read()
    {
        var unread = new SavableFloat("amount");
        // 16777215 needs eight digits. Seven would give 1.677722E+07, which reads back as
        // 16777220.
        unread.Value = 16777215f;
        Assert.Equal("16777215", Store.GetString("amount"));
        Assert.Equal(16777215f, new SavableFloat("amount").Value);
        var precise = new SavableDouble("precise");
        // The sum is not exactly 0.3, so a text with too few digits would read back as another
        // number.
        precise.Value = 0.1 + 0.2;
        Assert.Equal(0.1 + 0.2, new SavableDouble("precise").Value);
        Store.SetString("old", "1.234568E+07");
        Assert.Equal(12345680f, new SavableFloat("old").Value);

        // This instance is read before it is assigned, unlike the first one, so both ways into an
        // assignment are covered.
        var read = new SavableFloat("amount2");
        _ = read.Value;
        read.Value = 12345678f;
        Assert.Equal(12345678f, read.Value);
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Every_kind_reads_back_what_it_wrote_in_a_fresh_value(Func<string, object> make, object written)
    {
        // The factory returns object, so dynamic finds the Value property of each kind at run
        // time. The second instance has an empty cache and must read the stored entry.
        dynamic first = make("k");
        first.Value = (dynamic)written;
        dynamic second = make("k");
        object back = second.Value;
        if (written is List<int> list) Assert.Equal(list, (List<int>)back);
        else Assert.Equal(written, back);
    }

    /// <summary>
    /// Factories are passed, not savables, because each case needs two instances on one key. The
    /// long is beyond the int range, and the text holds a slash, which would be replaced in a key
    /// but must survive in a value.
    /// </summary>
    public static TheoryData<Func<string, object>, object> RoundTrips() => new()
    {
        { k => new SavableInt(k), -42 },
        { k => new SavableLong(k), 1_767_268_800_123L },
        { k => new SavableFloat(k), -0.125f },
        { k => new SavableDouble(k), 1234567.891 },
        { k => new SavableBool(k), true },
        { k => new SavableString(k), "Quest_Start_A|b/c" },
        { k => new SavableVector3(k), new Vector3(1.5f, -2f, 1e-3f) },
        { k => new SavableList<int>(k), new List<int> { 1, 2, 3 } },
    };

    [Fact]
    public void Empty_text_and_list_defaults()
    {
        Assert.Equal("", new SavableString("nick").Value);
        var list = new SavableList<int>("ids");
        Assert.Empty(list.Value);
        list.Value = new List<int> { 1, 2, 3 };
        Assert.Equal("[1,2,3]", Store.GetString("ids"));
        // A stored JSON null must read as an empty list, so callers never get null from it.
        Store.SetString("nulls", "null");
        Assert.Empty(new SavableList<string>("nulls").Value);
    }

    [Theory]
    [InlineData("(12.5, 0.0, -3.25)_amount", "_12_5_ 0_0_ -3_25__amount")]
    [InlineData("a/b.c,d#e$f[g]h", "a_b_c_d_e_f_g_h")]
    [InlineData("Quest_Start_key-1 x", "Quest_Start_key-1 x")]
    public void Keys_are_cleaned_of_special_characters(string key, string stored)
    {
        // Brackets, dots, commas, slashes, # and $ each become one underscore, while spaces and
        // minus signs stay. So "(12.5," turns into "_12_5_", and the store is written under that
        // cleaned name.
        var v = new SavableInt(key);
        v.Value = 3;
        Assert.Equal(stored, v.name);
        Assert.Equal(3, Store.GetInt(stored));
    }

    [Fact]
    public void A_key_without_special_characters_is_kept_as_the_same_text()
    {
        var key = "plain_key";
        // The same instance is required, not just equal text, so cleaning a plain key creates no
        // new string.
        Assert.Same(key, ASavableUtils.FixSpecialChars(key));
    }

    [Fact]
    public void Two_values_on_one_key_share_the_entry_but_not_their_caches()
    {
        var a = new SavableInt("shared");
        var b = new SavableInt("shared");
        var c = new SavableInt("shared(");
        // This read fills b's cache with 0 before a writes 9. b keeps answering 0 until the reload
        // makes it read the entry again.
        _ = b.Value;
        a.Value = 9;
        Assert.Equal(0, b.Value);
        Assert.Equal(9, new SavableInt("shared").Value);
        // The bracket becomes an underscore, so this key names another entry than "shared".
        Assert.Equal("shared_", c.name);
        CloudStorage.Instance.RaiseDataReloaded();
        Assert.Equal(9, b.Value);
    }

    [Fact]
    public void Every_assignment_raises_the_event_and_writes_even_the_same_value()
    {
        var v = new SavableFloat("repeat");
        var seen = new List<float>();
        float inHandler = -1;
        // The handler reads the value back, which must already be the new one when the event is
        // raised.
        v.ValueChanged += x => { seen.Add(x); inHandler = v.Value; };
        v.Value = 2f;
        v.Value = 2f;
        Assert.Equal([2f, 2f], seen);
        Assert.Equal(2f, inHandler);
        // The second assignment of 2 is not skipped as unchanged: it is counted as a write of its
        // own.
        Assert.Equal(2, Store.TextWrites["repeat"]);
    }


    [Fact]
    public void A_handler_reading_a_value_not_read_yet_gets_the_assigned_value_and_the_assignment_is_stored()
    {
        Store.SetString("gems", "5");
        var v = new SavableFloat("gems");
        var inHandler = new List<float>();
        v.ValueChanged += _ => inHandler.Add(v.Value);

        // Nothing has read v yet, so the read inside the handler must not load the stored 5 over
        // the 8 being assigned.
        v.Value = 8f;

        Assert.Equal([8f], inHandler);
        Assert.Equal("8", Store.GetString("gems"));
        Assert.Equal(8f, v.Value);
        Assert.Equal(8f, new SavableFloat("gems").Value);
    }
    [Fact]
    public void A_local_only_value_never_declares_its_key()
    {
        var i = new SavableInt("spawner_(1, 2, 3)") { LocalOnly = true };
        var s = new SavableString("node_(1, 2, 3)") { LocalOnly = true };
        _ = i.Value;
        _ = s.Value;
        // Assigned as well as read, since an ordinary value is declared on either path. The frames
        // below let a queued declaration come out.
        i.Value = 4;
        s.Value = "x";
        _t.Frames(2);
        Assert.Empty(CloudVariables.DeclaredInts);
        Assert.Empty(CloudVariables.DeclaredStrings);
        // The cleaned name is the store key, here "spawner__1_ 2_ 3_".
        Assert.Equal(4, Store.GetInt(i.name));
    }

    [Fact]
    public void After_a_cloud_reload_the_next_read_sees_the_restored_text_and_a_write_wins_over_it()
    {
        var gold = new SavableFloat("Gold");
        var wood = new SavableFloat("Wood");
        gold.Value = 10f;
        wood.Value = 3f;
        _ = gold.Value;
        _ = wood.Value;
        // Written straight to the store, past the savables, so their caches still hold 10 and 3
        // until the reload is announced.
        Store.SetString("Gold", "250");
        Store.SetString("Wood", "99");
        Assert.Equal(10f, gold.Value);
        CloudStorage.Instance.RaiseDataReloaded();
        Assert.Equal(250f, gold.Value);
        // Wood is assigned after the reload without being read first, so the restored 99 must not
        // come back over the 4.
        wood.Value = 4f;
        Assert.Equal(4f, wood.Value);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ru-RU")]
    [InlineData("sv-SE")]
    [InlineData("en-US")]
    public void Numbers_are_written_in_the_invariant_form_under_any_culture(string culture)
    {
        // The culture stays in force to the end of the test, so the reads below run under it too.
        using var _ = new CultureScope(culture);
        new SavableFloat("f").Value = 1234.5f;
        new SavableDouble("d").Value = -0.25;
        new SavableLong("l").Value = -7;
        Assert.Equal("1234.5", Store.GetString("f"));
        Assert.Equal("-0.25", Store.GetString("d"));
        Assert.Equal("-7", Store.GetString("l"));
        Assert.Equal(1234.5f, new SavableFloat("f").Value);
        Assert.Equal(-0.25, new SavableDouble("d").Value);
    }

    [Fact]
    public void A_save_moved_between_decimal_comma_and_decimal_point_devices_reads_the_same_numbers()
    {
        // With a decimal comma the text would be "0,75", in which an en-US reader may take the
        // comma for a group separator.
        using (new CultureScope("de-DE")) new SavableFloat("moved").Value = 0.75f;
        using (new CultureScope("en-US")) Assert.Equal(0.75f, new SavableFloat("moved").Value);
        using (new CultureScope("de-DE")) Assert.Equal(0.75f, new SavableFloat("moved").Value);
    }

    [Theory]
    [InlineData("1,5", 1.5f)]
    [InlineData("1,234568E+07", 12345680f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("abc", 0f)]
    public void A_text_left_in_the_device_culture_still_reads_under_that_culture(string stored, float expected)
    {
        // The invariant reading goes first: "2.5" gives 2.5, though the point groups digits in
        // German. "1,5" must give 1.5 and not 15, so the comma is left to the device culture.
        // "abc" fits neither and gives the default 0.
        using var _ = new CultureScope("de-DE");
        Store.SetString("legacy", stored);
        Assert.Equal(expected, new SavableFloat("legacy").Value);
    }

    [Theory]
    [InlineData("[1,2")]
    [InlineData("{\"a\":1}")]
    [InlineData("[\"x\"]")]
    [InlineData("not json")]
    public void A_list_text_that_is_not_a_list_reads_the_default_with_a_warning(string stored)
    {
        using var log = new CaptureLogSink();
        Store.SetString("broken", stored);
        var list = new SavableList<int>("broken", new List<int> { 7 });
        Assert.Equal([7], list.Value);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'broken'"));
        // The failed read leaves the stored text as it was.
        Assert.Equal(stored, Store.GetString("broken"));
        // Without a given default the fallback is an empty list. This read comes after the
        // warnings are counted, so it cannot disturb the count.
        Assert.Empty(new SavableList<int>("broken").Value);
    }

    [Theory]
    [InlineData("oops")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"x\":\"a\"}")]
    public void A_vector_text_that_is_not_a_vector_reads_the_default_with_a_warning(string stored)
    {
        using var log = new CaptureLogSink();
        Store.SetString("pos", stored);
        // The whole default is returned, even for the object whose x is a text; no vector is built
        // from parts.
        Assert.Equal(new Vector3(1, 2, 3), new SavableVector3("pos", new Vector3(1, 2, 3)).Value);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'pos'"));
    }

    [Fact]
    public void A_vector_is_stored_as_a_json_object_of_x_y_z()
    {
        var p = new SavableVector3("hero_pos");
        p.Value = new Vector3(1.5f, 0f, -2f);
        // The names are in lower case, the order is fixed and there are no spaces, with whole
        // numbers written without a decimal point.
        Assert.Equal("{\"x\":1.5,\"y\":0,\"z\":-2}", Store.GetString("hero_pos"));
        Assert.Equal(new Vector3(4, 5, 6), new SavableVector3("absent", new Vector3(4, 5, 6)).Value);
    }
}
