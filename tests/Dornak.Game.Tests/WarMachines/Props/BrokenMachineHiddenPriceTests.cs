/*
 * Checks the price label of a BrokenMachine across a spell of being hidden. Each case hides it in
 * one of three ways, adds stone to the wallet, confirms that the label kept its old text and
 * colour, then shows it again and steps a frame. The constructor adds the hero and starts the
 * ProcessSystem before a machine is made.
 */
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines.Props;

/// <summary>The broken machine's price while it cannot be seen: left alone, and right in the frame it shows again.</summary>
public sealed class BrokenMachineHiddenPriceTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public BrokenMachineHiddenPriceTests()
    {
        _w.AddHero();
        EcsModule.For(_w.T.Engine).CreateSystems().Add(new ProcessSystem()).Start();
    }

    public void Dispose() => _w.Dispose();

    private (BrokenMachine Machine, Text Label) Machine()
    {
        var go = new GameObject("Broken Machine");
        // Inactive until the label is assigned, so the machine becomes active with its price text
        // in place.
        go.SetActive(false);
        var label = new GameObject("Price").AddComponent<Text>();
        label.Transform.SetParent(go.Transform, false);
        var m = go.AddComponent<BrokenMachine>();
        m.costTMP = label;
        go.SetActive(true);
        _w.T.Frame();
        return (m, label);
    }

    public static TheoryData<string> Hidings() => new() { "label switched off", "label disabled", "machine switched off" };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void A_hidden_price_keeps_its_text_and_shows_the_held_stone_once_visible(string hiding)
    {
        _w.Wallet.Add(ResourceType.Stone, 2, "test");
        var (m, label) = Machine();
        Assert.Equal("2/5 <sprite=\"Stone\" index=0>", label.text);
        Action show = hiding switch
        {
            "label switched off" => Hide(() => label.GameObject.SetActive(false), () => label.GameObject.SetActive(true)),
            "label disabled" => Hide(() => label.Enabled = false, () => label.Enabled = true),
            _ => Hide(() => m.GameObject.SetActive(false), () => m.GameObject.SetActive(true)),
        };
        // 2 + 4.5 = 6.5 crosses the price of 5, so a label that was still being updated would
        // change both its text and its colour.
        _w.Wallet.Add(ResourceType.Stone, 4.5f, "test");
        _w.T.Frame();
        Assert.Equal("2/5 <sprite=\"Stone\" index=0>", label.text);
        Assert.Equal(Color.Red, label.color);

        show();
        _w.T.Frame();
        Assert.Equal("6.5/5 <sprite=\"Stone\" index=0>", label.text);
        Assert.Equal(Color.White, label.color);
        // Shown: a change is written at once, as before.
        _w.Wallet.Add(ResourceType.Stone, 1, "test");
        Assert.Equal("7.5/5 <sprite=\"Stone\" index=0>", label.text);
    }

    /// <summary>
    /// Hides at once, while the switch is being evaluated, and hands back the matching way to show
    /// it for later.
    /// </summary>
    private static Action Hide(Action hide, Action show)
    {
        hide();
        return show;
    }
}
