/*
 * Checks how the confirm window and the offer behind it take payment and run an action. Opening
 * the window hands over the texts, an action and an optional cost; the click then tests the wallet
 * again, takes the price and runs the action. An offer is used up once it is paid, kept when it is
 * refused for lack of energy, and replaced by the next opening. Most tests go through the window,
 * while two use InteractionConfirmation directly to read the payment result.
 */
using System.Numerics;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>The confirm window of a zone's interactive things: its texts, its price, and paying exactly once.</summary>
public sealed class InteractionConfirmTests : IDisposable
{
    private readonly WindowWorld _w = new();
    /// <summary>
    /// Counts the runs of the offered action. It starts at 0 in each test, since xUnit makes a new
    /// instance every time.
    /// </summary>
    private int _ran;

    public InteractionConfirmTests() => _w.W.AddHero();

    public void Dispose() => _w.Dispose();

    private ResourcesData Wallet => _w.W.Wallet;
    private float Energy => Wallet[ResourceType.ExpeditionsEnergy];
    private void Run() => _ran++;

    private static Text NewText(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Text>();
    }

    private InteractionConfirmWindow NewWindow()
    {
        var go = new GameObject("Confirm");
        // Inactive until the texts and the button are assigned, so the window finds them when it
        // is activated.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        go.Transform.LocalScale = new Vector3(1.8f);
        var w = go.AddComponent<InteractionConfirmWindow>();
        w.nameText = NewText("Name", go.Transform);
        w.infoText = NewText("Info", go.Transform);
        w.confirmationText = NewText("Question", go.Transform);
        w.costText = NewText("Cost", go.Transform);
        var b = new GameObject("Button");
        b.Transform.SetParent(go.Transform);
        b.AddComponent<RectTransform>();
        w.button = b.AddComponent<Button>();
        go.SetActive(true);
        return w;
    }

    [Theory]
    // energy held at the opening, energy held at the click, price (0: none), pressable, ran, energy after
    [InlineData(100f, 100f, 40f, true, 1, 60f)]
    [InlineData(40f, 40f, 40f, true, 1, 0f)]
    [InlineData(39f, 39f, 40f, false, 0, 39f)]
    // The price is tested again at the click: energy spent elsewhere while the window stood open runs nothing.
    [InlineData(100f, 10f, 40f, true, 0, 10f)]
    [InlineData(0f, 0f, 0f, true, 1, 0f)]
    public void Confirming_pays_once_and_runs_only_what_is_paid(float atOpen, float atClick, float price, bool pressable, int ran, float after)
    {
        Wallet.Add(ResourceType.ExpeditionsEnergy, atOpen, "setup");
        var w = NewWindow();
        // A price of 0 is passed as no cost at all, which is how the last row tests a free
        // interaction.
        w.Open("Beacon", "Light it", "Light?", Run, price > 0 ? new Cost(ResourceType.ExpeditionsEnergy, price) : null);
        // Affordability is judged at the opening: 40 held for a price of 40 is enough, 39 is not.
        Assert.Equal(pressable, w.button!.interactable);
        // Brings the wallet to the amount held at the click; 100 at the opening and 10 at the
        // click means adding -90.
        Wallet.Add(ResourceType.ExpeditionsEnergy, atClick - atOpen, "elsewhere");
        w.button.onClick.Invoke();
        // The second click must find nothing left to pay. With 100 held and a price of 40, paying
        // twice would leave 20 instead of 60.
        w.button.onClick.Invoke();
        Assert.Equal(ran, _ran);
        Assert.Equal(after, Energy);
        Assert.Equal(("Beacon", "Light it", "Light?"), (w.nameText!.text, w.infoText!.text, w.confirmationText!.text));
        // The window stays open: the thing closes it when the avatar walks away.
        Assert.True(w.IsVisible);
    }

    [Fact]
    public void A_paid_opening_closed_unconfirmed_then_a_free_one_spends_nothing()
    {
        Wallet.Add(ResourceType.ExpeditionsEnergy, 100f, "setup");
        var w = NewWindow();
        // The paid action has a counter of its own, so a leftover of the first offer would show up
        // apart from the second.
        var paid = 0;
        w.Open("Chest", "", "", () => paid++, new Cost(ResourceType.ExpeditionsEnergy, 40f));
        Assert.True(w.costText!.GameObject.ActiveSelf);
        w.Close();
        w.Open("Gate", "", "", Run, null);
        Assert.False(w.costText.GameObject.ActiveSelf);
        w.OnClick();
        Assert.Equal((0, 1), (paid, _ran));
        Assert.Equal(100f, Energy);
    }

    [Fact]
    public void An_invalid_price_hides_its_text_and_confirming_spends_nothing()
    {
        Wallet.Add(ResourceType.ExpeditionsEnergy, 100f, "setup");
        var w = NewWindow();
        // A default Cost is not a usable price and is treated like none: the text is hidden, the
        // button works and the action runs for free.
        w.Open("Gate", "", "", Run, new Cost());
        Assert.False(w.costText!.GameObject.ActiveSelf);
        Assert.True(w.button!.interactable);
        w.OnClick();
        Assert.Equal(1, _ran);
        Assert.Equal(100f, Energy);
    }

    [Fact]
    public void Without_a_wallet_a_price_is_not_valid_and_nothing_is_spent()
    {
        var offer = new InteractionConfirmation();
        using var bare = new Dornak.Game.Tests.Resources.WalletWorld(initializeWallet: false);
        offer.Offer(Run, new Cost(ResourceType.ExpeditionsEnergy, 40f));
        // The cost is dropped when the offer is made, so Confirm has nothing to charge, reports it
        // as paid and runs the action.
        Assert.Null(offer.Cost);
        Assert.True(offer.Confirm().Paid);
        Assert.Equal(1, _ran);
    }

    [Fact]
    public void A_refused_confirmation_keeps_the_offer_for_when_it_can_be_paid()
    {
        Wallet.Add(ResourceType.ExpeditionsEnergy, 10f, "setup");
        var offer = new InteractionConfirmation();
        offer.Offer(Run, new Cost(ResourceType.ExpeditionsEnergy, 40f));
        // 10 held against 40 is refused. The offer stays, so once 30 more arrive the same offer
        // takes exactly 40 and leaves 0.
        Assert.Equal(PaymentRefusal.Short, offer.Confirm().Refusal);
        Wallet.Add(ResourceType.ExpeditionsEnergy, 30f, "more");
        Assert.True(offer.Confirm().Paid);
        Assert.False(offer.HasOffer);
        Assert.Equal((1, 0f), (_ran, Energy));
    }

    [Fact]
    public void A_window_request_opens_it_bare_with_nothing_to_pay_or_run()
    {
        Wallet.Add(ResourceType.ExpeditionsEnergy, 100f, "setup");
        var w = NewWindow();
        // Opened without texts, action or cost, so the click has no offer to act on.
        w.Open();
        w.OnClick();
        Assert.Equal(100f, Energy);
        Assert.False(w.offer.HasOffer);
    }
}
