/*
 * Pins down when an attribution token goes out and when it is held back. AttributionExtraEvents
 * keeps a text of sent tokens, each closed by a semicolon, and SendOnce skips a token already
 * listed there. The level tests go through the component, which needs a hero and a frame before
 * changes of hero.level reach it; other tests call the static methods directly. The second class
 * builds its world with attribution not started, so a test can choose the moment the SDK starts.
 */
using Dornak.Features.Attribution;
using Dornak.Features.Services;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Attribution;

public class AttributionExtraEventsTests : IDisposable
{
    private readonly SendersWorld _s = new();

    public void Dispose() => _s.Dispose();

    private static string Token(int level) => AttributionExtraEvents.LevelToken(level)!;

    private Dornak.Features.Hero.Player StartWithHero()
    {
        var hero = _s.W.AddHero();
        new GameObject("AttributionExtraEvents").AddComponent<AttributionExtraEvents>();
        _s.Frame();
        return hero;
    }

    [Fact]
    public void Levels_two_to_six_each_send_their_token_once_and_other_levels_nothing()
    {
        var hero = StartWithHero();
        // Eleven assignments, five sends: the repeats of 2, 3 and 6 are stopped by the sent list,
        // and 1, 7 and 80 send nothing.
        foreach (var level in new[] { 2, 2, 3, 1, 7, 80, 4, 5, 6, 6, 3 }) hero.level.Value = level;

        Assert.Equal([Token(2), Token(3), Token(4), Token(5), Token(6)], _s.AttributionTokens());
        Assert.All(_s.AttributionEvents(), e => Assert.Null(e.Partner));
        Assert.Equal(string.Concat(new[] { 2, 3, 4, 5, 6 }.Select(l => Token(l) + ";")), AttributionExtraEvents.SentEvents);
        // The sent list goes by token, so two levels sharing one would make the later level look
        // already sent.
        Assert.Equal(5, new[] { 2, 3, 4, 5, 6 }.Select(Token).Distinct().Count());
    }

    [Fact]
    public void An_experience_gain_across_several_levels_sends_each_level_in_order()
    {
        var hero = StartWithHero();
        var need = 0f;
        // The sum covers levels 1 to 3, which brings a new hero to level 4; the extra 0.5 keeps
        // float rounding from leaving it just short.
        for (var l = 1; l <= 3; l++) need += Dornak.Features.Utils.Balance.Balance.Player.GetExp(l);
        hero.GiveExp(need + 0.5f);
        Assert.Equal(4, hero.level.Value);
        Assert.Equal([Token(2), Token(3), Token(4)], _s.AttributionTokens());
    }

    [Fact]
    public void A_token_in_the_sent_list_from_another_device_is_not_sent_again()
    {
        // Stored before the component starts, so level 3 counts as sent and level 2 is appended
        // behind it.
        _s.W.T.Store.SetString(AttributionExtraEvents.DefaultSentEventsKey, Token(3) + ";");
        var hero = StartWithHero();
        hero.level.Value = 3;
        hero.level.Value = 2;
        Assert.Equal([Token(2)], _s.AttributionTokens());
        Assert.Equal(Token(3) + ";" + Token(2) + ";", _s.W.T.Store.GetString(AttributionExtraEvents.DefaultSentEventsKey));
        Assert.Contains(AttributionExtraEvents.DefaultSentEventsKey, Korvel.CloudSaves.CloudVariables.DeclaredStrings);
    }

    [Fact]
    public void A_value_adds_exactly_value_and_currency_and_no_value_adds_nothing()
    {
        AttributionExtraEvents.SendOnce("abc123", "0.5");
        // Only the token decides, not the value: this call is dropped and "0.5" stands.
        AttributionExtraEvents.SendOnce("abc123", "1");
        AttributionExtraEvents.SendOnce("def456");
        var events = _s.AttributionEvents();
        Assert.Equal(2, events.Count);
        Assert.Equal(new JObject { ["value"] = "0.5", ["currency"] = "USD" }, events[0].Partner, JToken.EqualityComparer);
        Assert.Null(events[1].Partner);
    }

    [Fact]
    public void A_token_that_is_part_of_a_sent_one_still_goes_out()
    {
        AttributionExtraEvents.SendOnce("abc123");
        // "bc12" lies inside "abc123", so a plain substring search of the list would wrongly hold
        // it back.
        AttributionExtraEvents.SendOnce("bc12");
        Assert.Equal(["abc123", "bc12"], _s.AttributionTokens());
    }

    [Fact]
    public void The_rewarded_closed_token_goes_out_every_time()
    {
        AttributionExtraEvents.SendReradedImpression();
        AttributionExtraEvents.SendReradedImpression();
        var token = _s.Services.Settings.Get("attributionEvents")!["rewardedClosed"]!.ToString();
        Assert.Equal([token, token], _s.AttributionTokens());
        // The list stays empty, which is why the second call is not stopped.
        Assert.Equal("", AttributionExtraEvents.SentEvents);
    }
}

public class AttributionBeforeStartTests : IDisposable
{
    private readonly SendersWorld _s = new(startAttribution: false);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_token_dropped_by_an_sdk_not_yet_started_stays_unsent_and_goes_out_once_it_is()
    {
        AttributionExtraEvents.SendOnce("abc123", "2");
        // A dropped token must not be listed, or the later call would skip it and the event would
        // be lost.
        Assert.Equal("", AttributionExtraEvents.SentEvents);
        _s.Services.Attribution.Start("t", Dornak.Platform.Services.AttributionEnvironment.Sandbox);
        AttributionExtraEvents.SendOnce("abc123", "2");
        // The call before this one sent and listed the token, so this one adds nothing.
        AttributionExtraEvents.SendOnce("abc123", "2");
        Assert.Equal(["abc123"], _s.AttributionTokens());
        Assert.Equal("abc123;", AttributionExtraEvents.SentEvents);
    }

    [Fact]
    public void Without_a_hero_the_component_warns_and_sends_no_level_events()
    {
        Service<Dornak.Features.Hero.Player>.Set(null);
        new GameObject("AttributionExtraEvents").AddComponent<AttributionExtraEvents>();
        _s.Frame();
        Assert.Empty(_s.AttributionTokens());
    }
}
