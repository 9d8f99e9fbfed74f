/*
 * Writes one shown offer by two routes, the offer's own JSON writer and a set of nested
 * dictionaries, and requires the same text from both. Each row of Offers becomes a ShownOffer that
 * is written again and again into one reused buffer while SteadyAllocation measures the bytes
 * allocated. What the last run left in the buffer is then compared with MapLine. Both routes use
 * JsonValues.Options, so a mismatch comes from the content and not from the settings.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dornak.Features.Ads;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Game.Tests.AdOffer;

/// <summary>The "Replay" event of a shown offer, written straight into its line, reads byte for byte as the map it replaced.</summary>
public class AdOfferShownReportTests
{
    /// <summary>
    /// The rows lean on float edge cases: a negative zero, values that two decimals must round such
    /// as -0.004 and 2.675, and a NaN playtime.
    /// </summary>
    public static TheoryData<ResourceType, float, float, Vector3> Offers() => new()
    {
        { ResourceType.Gold, 12f, 0f, Vector3.Zero },
        { ResourceType.SmithWheelTicket, 1.5f, 1234.567f, new Vector3(-3.14159f, 0.005f, 100000.5f) },
        { ResourceType.Stew, 0.1f, 59.99f, new Vector3(-0f, -0.004f, 7f) },
        { ResourceType.MoonEssence, 12345678f, float.NaN, new Vector3(1e9f, -1e-9f, 2.675f) },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_line_is_the_one_the_map_gave_and_costs_nothing(ResourceType type, float amount, float playtime, Vector3 at)
    {
        var shown = new RewardedAdButton.ShownOffer(type, amount, playtime, at);
        var written = new ArrayBufferWriter<byte>(1024);
        using var writer = new Utf8JsonWriter(written, JsonValues.Options);
        var bytes = SteadyAllocation.Bytes(() =>
        {
            // Both resets are needed on each run: the buffer keeps its memory but starts again at
            // zero, and the writer forgets the finished document. Otherwise the documents would
            // pile up and the buffer would have to grow, which allocates.
            written.ResetWrittenCount();
            writer.Reset(written);
            RewardedAdButton.ShownOffer.Write(writer, shown);
            writer.Flush();
        }, times: 20);

        Assert.Equal(System.Text.Encoding.UTF8.GetString(MapLine(type, amount, playtime, at)), System.Text.Encoding.UTF8.GetString(written.WrittenSpan));
        Assert.Equal(0, bytes);
    }

    /// <summary>The event's data as the offer built it before: nested maps of a formatted key and position.</summary>
    private static byte[] MapLine(ResourceType type, float amount, float playtime, Vector3 at)
    {
        var inv = CultureInfo.InvariantCulture;
        var payload = new Dictionary<string, object?>
        {
            ["AdOffers"] = new Dictionary<string, object?>
            {
                ["Show"] = new Dictionary<string, object?>
                {
                    [string.Format(inv, "{0}|{1}", ResourceTypes.GetName(type), amount)] = new Dictionary<string, object?>
                    {
                        ["Playtime"] = playtime,
                        ["Position"] = string.Format(inv, "({0:F2}, {1:F2}, {2:F2})", at.X, at.Y, at.Z),
                    },
                },
            },
        };
        var buffer = new ArrayBufferWriter<byte>();
        // The writer is disposed before the buffer is read, because disposing flushes its last
        // bytes.
        using (var w = new Utf8JsonWriter(buffer, JsonValues.Options)) JsonValues.Write(w, payload);
        return buffer.WrittenSpan.ToArray();
    }
}
