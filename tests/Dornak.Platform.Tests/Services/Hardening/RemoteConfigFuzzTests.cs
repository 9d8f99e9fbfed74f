using System.Text;
using Dornak.Platform.Services;

namespace Dornak.Platform.Tests.Services.Hardening;

/// <summary>
/// A thousand generated remote configurations (seeded, so every run reads the same ones): the content
/// check ends each in its values or a <see cref="ContentException"/>, and the run-time reader in its
/// values or nothing, never in another exception.
/// </summary>
public sealed class RemoteConfigFuzzTests
{
    private const int Inputs = 1000;

    private static readonly string[] Values =
    [
        "0", "1", "-1", "2147483647", "-2147483648", "2147483648", "-2147483649", "4294967296",
        "9223372036854775807", "9223372036854775808", "-9223372036854775809", "123456789012345678901234567890",
        "1.5", "1e400", "-1e400", "NaN", "Infinity", "-Infinity", "1e3", "0.0", "-0",
        "true", "false", "null", "\"ten\"", "\"\"", "[]", "[1,2]", "{}", "{\"a\":1}", "\"\\u0000\"", "new Date(1)",
    ];

    private static string Generate(Random r)
    {
        var kind = r.Next(10);
        if (kind == 0)
        {
            // Arbitrary characters, JSON-ish and not.
            var sb = new StringBuilder();
            const string alphabet = "{}[]\":,0123456789-+.eE ntrufalsNI\\\n\t\u00e9\ud83d\ude00";
            for (var i = r.Next(0, 80); i > 0; i--) sb.Append(alphabet[r.Next(alphabet.Length)]);
            return sb.ToString();
        }
        if (kind == 1)
        {
            // Deep nesting.
            var depth = r.Next(1, 3000);
            return "{\"a\":" + new string('[', depth) + "1" + new string(']', depth) + "}";
        }
        var obj = new StringBuilder("{");
        var count = r.Next(0, 12);
        for (var i = 0; i < count; i++)
        {
            if (i > 0) obj.Append(',');
            obj.Append('"').Append(r.Next(4) == 0 ? "Key" + r.Next(3) : "K" + i).Append("\":");
            obj.Append(r.Next(3) == 0 ? Values[r.Next(Values.Length)] : r.NextInt64(long.MinValue, long.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture)[..r.Next(1, 10)]);
        }
        obj.Append('}');
        var text = obj.ToString();
        // Now and then cut short, or with something after its end.
        return kind switch
        {
            2 => text[..r.Next(text.Length)],
            3 => text + (r.Next(2) == 0 ? "}" : " {\"b\":1}"),
            _ => text,
        };
    }

    [Fact]
    public void Every_generated_configuration_ends_in_values_or_a_clear_refusal()
    {
        var r = new Random(4711);
        var loaded = 0;
        var refused = 0;
        for (var i = 0; i < Inputs; i++)
        {
            var text = Generate(r);
            try
            {
                var values = RemoteConfigText.Check(text, "remote-config.json");
                Assert.All(values.Keys, k => Assert.NotNull(k));
                loaded++;
            }
            catch (ContentException e)
            {
                Assert.Contains("remote-config.json", e.Message);
                refused++;
            }
            // What a fetch reads: its values, or nothing with a warning; never an exception.
            _ = LocalOnlineServices.Parse(text, "fuzz");
        }
        // Both ends are reached, so the generator tries both.
        Assert.NotEqual(0, loaded);
        Assert.NotEqual(0, refused);
    }
}
