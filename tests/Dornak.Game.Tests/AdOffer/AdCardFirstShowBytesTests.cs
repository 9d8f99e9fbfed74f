using Dornak.Features.Ads;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.AdOffer;

/// <summary>
/// The HUD offer's card is given room at set-up, while hidden: the session's first offer then writes its reward, its
/// seconds and its click actions on the card, and lays the labels out, without growing a list mid-play.
/// </summary>
public sealed class AdCardFirstShowBytesTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new System.Numerics.Vector2(160, 40);
        return go.AddComponent<T>();
    }

    [Theory]
    // what the first offer writes: its reward, then the seconds it starts from
    [InlineData("+12.5K Gold", "12")]
    [InlineData("+1.25M Smith wheel ticket", "99")]
    [InlineData("", "0")]
    public void The_first_offer_s_texts_and_actions_go_on_the_prepared_card_without_allocating(string reward, string seconds)
    {
        var card = new GameObject("Card");
        card.AddComponent<RectTransform>();
        var ads = new GameObject("Ads").AddComponent<RewardedAdButton>();
        ads.btn = card.AddComponent<Button>();
        ads.btnDescriptionText = Child<Text>(card, "Reward");
        ads.sldTimeText = Child<Text>(Child<Slider>(card, "Countdown").GameObject, "Seconds");
        Action trace = () => { }, take = () => { };
        var room = new Rect(0, 0, 160, 40);

        // Another label shows the same texts first: what a process pays once for its first text is not the card's.
        var warm = Child<Text>(new GameObject("Warm"), "Label");
        warm.SetText(reward);
        warm.GetGlyphs(room);
        warm.text = seconds;
        warm.GetGlyphs(room);

        ads.PrepareCard();
        var before = GC.GetAllocatedBytesForCurrentThread();
        ads.btn.onClick.RemoveAllListeners();
        ads.btn.onClick.AddListener(trace);
        ads.btn.onClick.AddListener(take);
        ads.btnDescriptionText.SetText(reward);
        ads.sldTimeText.text = seconds;
        var rewardGlyphs = ads.btnDescriptionText.GetGlyphs(room).Count;
        var secondGlyphs = ads.sldTimeText.GetGlyphs(room).Count;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(reward, ads.btnDescriptionText.text);
        Assert.Equal(reward.Count(c => c != ' '), ads.btnDescriptionText.GetGlyphs(room).Count(g => g.Codepoint is not (0 or ' ')));
        Assert.Equal(seconds.Length, secondGlyphs);
        Assert.Equal(2, ads.btn.onClick.Count);
        Assert.True(rewardGlyphs >= reward.Count(c => c != ' '));
    }
}

/// <summary>An ad event's data map has its room from the start: the session's first offer fills it mid-play.</summary>
public sealed class AdEventPayloadBytesTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("Gold", null)]
    [InlineData("SmithWheelTicket", 3)]
    public void The_first_event_s_data_takes_no_room_and_holds_only_its_pair(string key, object? value)
    {
        var ads = new GameObject("Ads").AddComponent<RewardedAdButton>();
        object one = 1;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var first = ads.Payload("Wood", one);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(1, first["Wood"]);

        var data = ads.Payload(key, value);
        Assert.Equal([new KeyValuePair<string, object?>(key, value)], data);
    }
}
