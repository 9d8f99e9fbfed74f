using Dornak.Features.Attribution;
using Dornak.Platform;

namespace Dornak.Game.Tests.Attribution;

/// <summary>
/// The sent list's texts for the first level-ups are made as the component starts: a level-up in play saves one of
/// them (nothing built), and the saved text is byte for byte the one built by appending, in every order.
/// </summary>
public sealed class SentListAheadTests : IDisposable
{
    private readonly SendersWorld _s = new();

    public void Dispose() => _s.Dispose();

    private static string Token(int level) => AttributionExtraEvents.LevelToken(level)!;

    private string Stored => _s.W.T.Store.GetString(AttributionExtraEvents.DefaultSentEventsKey);

    private void Start()
    {
        _s.W.AddHero();
        new GameObject("AttributionExtraEvents").AddComponent<AttributionExtraEvents>();
        _s.Frame();
    }

    /// <summary>Sends each level's token in turn, the bytes of each send counted alone.</summary>
    private List<long> SendLevels(params int[] levels)
    {
        var bytes = new List<long>();
        foreach (var level in levels)
        {
            var token = Token(level);
            var before = GC.GetAllocatedBytesForCurrentThread();
            AttributionExtraEvents.SendOnce(token);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return bytes;
    }

    [Theory]
    [InlineData("", new[] { 2, 3, 4, 5, 6 })]
    [InlineData("rv05ms;", new[] { 2, 3, 4 })]
    [InlineData("q7lv3b;", new[] { 2, 4, 5, 6 })]
    public void Level_ups_in_order_save_the_appended_text_and_allocate_nothing(string storedBefore, int[] levels)
    {
        // A first send, outside the count, so the code on the way is ready (a saved list's key is written once before).
        AttributionExtraEvents.SendOnce("warm01");
        _s.W.T.Store.SetString(AttributionExtraEvents.DefaultSentEventsKey, storedBefore);
        AttributionExtraEvents.alreadySendEvents = null;
        Start();

        var bytes = SendLevels(levels);

        Assert.Equal(storedBefore + string.Concat(levels.Select(l => Token(l) + ";")), Stored);
        Assert.Equal(Stored, AttributionExtraEvents.SentEvents);
        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_milestone_between_two_levels_and_levels_out_of_order_still_append_exactly()
    {
        Start();
        SendLevels(2);
        AttributionExtraEvents.SendOnce("rv05ms", "0.5");
        SendLevels(4, 3, 6, 5, 3);
        Assert.Equal(string.Concat(new[] { Token(2), "rv05ms", Token(4), Token(3), Token(6), Token(5) }.Select(t => t + ";")), Stored);
        Assert.Equal([Token(2), "rv05ms", Token(4), Token(3), Token(6), Token(5)], _s.AttributionTokens());
    }

    [Fact]
    public void A_list_restored_after_start_is_appended_to_as_restored()
    {
        Start();
        SendLevels(2);
        // The cloud brings another device's list: the next level appends to it, not to the text made at start.
        _s.W.T.Store.SetString(AttributionExtraEvents.DefaultSentEventsKey, "pt100d;");
        AttributionExtraEvents.alreadySendEvents = null;
        SendLevels(3, 4);
        Assert.Equal("pt100d;" + Token(3) + ";" + Token(4) + ";", Stored);
    }

    [Theory]
    [InlineData("", "a1", "")]
    [InlineData("a1;", "b2", "a1;")]
    [InlineData("a1;b2;", "c3", "a1;")]
    [InlineData("x9;", "b2", "")]
    [InlineData("", "zz", "")]
    [InlineData("a1;", "a1", "")]
    public void Append_reads_as_the_list_token_and_semicolon_whatever_was_made_ahead(string list, string token, string from)
    {
        var ahead = new SentListAhead();
        ahead.Prepare(from, ["a1", null, "", "b2", "a1", "c3"]);
        Assert.Equal(list + token + ";", ahead.Append(list, token));
    }
}
