using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>
/// The shipped game, booted headless on a first start: expedition energy shows full, restores one per period after a
/// spend (and at once when the clock is moved on), a paid interaction charges once, one that can no longer be paid does
/// nothing, and three presented rewards are each credited once and clicked through.
/// </summary>
public sealed class ZoneFoundationsPlaythroughTests
{
    private static float Energy => ResourcesData.Current![ResourceType.ExpeditionsEnergy];
    private static EnergyWidget Bar => GameObject.FindObjectsOfType<EnergyWidget>(includeInactive: true).Single();
    private static string BarText => Bar.valueText!.text;
    private static ExpeditionsDebugActions Debug => GameObject.FindObjectsOfType<ExpeditionsDebugActions>().Single();

    private static BootedGame Boot(string name) => new BootedGame(name, new BootOptions { Seed = 85, Language = "English" }).Boot(240);

    [Fact]
    public void Energy_is_full_on_a_first_start_and_restores_one_a_period_or_at_once_when_the_clock_moves()
    {
        using var game = Boot("zones-energy");
        Assert.Equal(150f, Energy);
        Assert.Equal("150", BarText);
        Assert.False(Bar.timerPanel!.ActiveSelf);

        game.Console("Spend 30 expedition energy");
        Assert.Equal(120f, Energy);
        Assert.Equal("120/150", BarText);
        Assert.True(Bar.timerPanel.ActiveSelf);
        Assert.Equal("+1", Bar.incrementValueText!.text);
        Assert.Equal("03m 00s", Bar.timerText!.text);

        game.Wait(179);
        Assert.Equal(120f, Energy);
        Assert.Equal("00m 01s", Bar.timerText.text);
        game.Wait(1);
        Assert.Equal(121f, Energy);
        Assert.Equal("121/150", BarText);
        Assert.Equal("03m 00s", Bar.timerText.text);

        game.Console("Clock: one hour later", 2);
        Assert.Equal(141f, Energy);
        game.Console("Clock: to the next 00:00 UTC", 2);
        Assert.Equal(0, game.Engine.Clock.UtcNow.Hour);
        Assert.Equal(150f, Energy);
        Assert.Equal("150", BarText);
        Assert.False(Bar.timerPanel.ActiveSelf);
    }

    [Fact]
    public void A_paid_interaction_charges_once_and_one_no_longer_affordable_does_nothing()
    {
        using var game = Boot("zones-confirm");
        var window = Service<InteractionConfirmWindow>.Get()!;

        game.Console("Confirm window with a price");
        Assert.True(window.IsVisible);
        Assert.Same(window, WindowOrder.Topmost());
        Assert.Equal("Old beacon", window.nameText!.text);
        Assert.True(window.costText!.GameObject.ActiveSelf);
        Assert.True(window.button!.interactable);
        game.Click(window.button);
        Assert.Equal(110f, Energy);
        Assert.Equal(1, Debug.interactionsDone);
        // The done notice shows over it; the confirm window stays until the thing closes it, and a second press pays nothing.
        Assert.True(Service<NoticeWindow>.Get()!.IsVisible);
        game.Press(Key.Escape);
        Assert.True(window.IsVisible);
        game.Click(window.button);
        Assert.Equal(110f, Energy);
        Assert.Equal(1, Debug.interactionsDone);

        // Opened while affordable, the energy goes elsewhere before the click: nothing is spent, nothing runs.
        game.Console("Confirm window with a price");
        Assert.True(window.button.interactable);
        game.Console("Spend all expedition energy");
        Assert.Equal(0f, Energy);
        game.Click(window.button);
        Assert.Equal(0f, Energy);
        Assert.Equal(1, Debug.interactionsDone);

        // Opened when it cannot be paid, the button does not take the press; a free one confirms with Enter.
        game.Console("Confirm window with a price");
        Assert.False(window.button.interactable);
        game.Press(Key.Enter);
        Assert.Equal(1, Debug.interactionsDone);
        game.Console("Confirm window without a price");
        Assert.False(window.costText.GameObject.ActiveSelf);
        game.Press(Key.Enter);
        Assert.Equal(2, Debug.interactionsDone);
        Assert.Equal(0f, Energy);
        // The notice of the run interaction, then the window itself: Escape closes what is on top.
        game.Press(Key.Escape);
        Assert.True(window.IsVisible);
        game.Press(Key.Escape);
        Assert.False(window.IsVisible);
    }

    [Fact]
    public void Three_presented_rewards_are_each_credited_once_and_clicked_through()
    {
        using var game = Boot("zones-rewards");
        var window = Service<RewardPresentationWindow>.Get()!;
        var wallet = ResourcesData.Current!;
        var items = Service<Inventory>.Get()!.eItems.Count;
        var gold = wallet[ResourceType.Gold];
        var crystals = wallet[ResourceType.Crystal];

        game.Console("Present three rewards");
        Assert.True(window.IsVisible);
        Assert.Equal("1.5K", window.amountText!.text);
        Assert.Equal(gold + 1500f, wallet[ResourceType.Gold]);
        Assert.Equal(crystals + 25f, wallet[ResourceType.Crystal]);
        Assert.Equal(items + 1, Service<Inventory>.Get()!.eItems.Count);
        var drawn = Service<Inventory>.Get()!.eItems[^1];

        game.Click(window.nextButton!, 20);
        Assert.True(window.nameText!.GameObject.ActiveSelf);
        Assert.False(window.amountText.GameObject.ActiveSelf);
        Assert.Equal(drawn.name, window.nameText.text);
        Assert.Equal(Rarity.Rare, drawn.rarity);
        Assert.True(window.frameImage!.GameObject.ActiveSelf);
        game.Press(Key.Enter);
        Assert.Equal("25", window.amountText.text);
        game.Click(window.nextButton!, 20);
        Assert.False(window.IsVisible);

        Assert.Equal(gold + 1500f, wallet[ResourceType.Gold]);
        Assert.Equal(crystals + 25f, wallet[ResourceType.Crystal]);
        Assert.Equal(items + 1, Service<Inventory>.Get()!.eItems.Count);

        // Closed early with Escape, the rest stays credited once.
        game.Console("Present three rewards");
        Assert.True(window.IsVisible);
        game.Press(Key.Escape);
        Assert.False(window.IsVisible);
        Assert.Equal(gold + 3000f, wallet[ResourceType.Gold]);
        Assert.Equal(items + 2, Service<Inventory>.Get()!.eItems.Count);
    }

    [Fact]
    public void The_speed_up_fills_the_bar_one_point_every_five_seconds()
    {
        using var game = Boot("zones-speed");
        game.Console("Spend 30 expedition energy");
        game.Console("Expedition energy speed-up");
        game.Wait(5);
        Assert.Equal(121f, Energy);
        game.Wait(5);
        Assert.Equal("122/150", BarText);
    }
}
