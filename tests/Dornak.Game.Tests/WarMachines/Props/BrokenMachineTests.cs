/*
 * Drives a BrokenMachine by calling its touch handlers with the hero's collider or another one,
 * then reads the wallet, label, gauge and models. When the hero enters with at least 5 stone, the
 * price is taken once and the repair starts; it needs two seconds with the hero inside, and
 * leaving pauses it. The constructor sets up the wallet, the hero and the running ProcessSystem,
 * after which Machine() builds the machine and steps one frame. Time passes only through frames
 * stepped by the tests, so every wait is a call to Seconds.
 */
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines.Props;

/// <summary>The broken machine: its price, the stone paid once, the repair by standing next to it.</summary>
public sealed class BrokenMachineTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;

    public BrokenMachineTests()
    {
        _hero = _w.AddHero();
        // The tag sets the hero apart from the colliders made by Other, which carry different tags
        // and must neither pay nor pause the repair.
        _hero.GameObject.Tag = "Player";
        _hero.GameObject.AddComponent<SphereCollider>();
        EcsModule.For(_w.T.Engine).CreateSystems().Add(new ProcessSystem()).Start();
    }

    public void Dispose() => _w.Dispose();

    private sealed record Parts(BrokenMachine Machine, Text Label, Image Gauge, GameObject Frame, GameObject Broken, GameObject Repaired);

    private Parts Machine()
    {
        var go = new GameObject("Broken Machine");
        // Inactive until all parts are assigned, so the machine becomes active with its label,
        // gauge and both models in place.
        go.SetActive(false);
        var label = new GameObject("Price").AddComponent<Text>();
        label.Transform.SetParent(go.Transform, false);
        var frame = new GameObject("Gauge Frame");
        frame.Transform.SetParent(go.Transform, false);
        var gauge = new GameObject("Gauge").AddComponent<Image>();
        // The gauge hangs under the frame, so switching the frame off hides both.
        gauge.Transform.SetParent(frame.Transform, false);
        var broken = new GameObject("Broken");
        broken.Transform.SetParent(go.Transform, false);
        var repaired = new GameObject("Repaired");
        repaired.Transform.SetParent(go.Transform, false);
        var m = go.AddComponent<BrokenMachine>();
        m.costTMP = label;
        m.progress = gauge;
        m.brokenRoot = broken;
        m.repairedRoot = repaired;
        go.SetActive(true);
        _w.T.Frame();
        return new Parts(m, label, gauge, frame, broken, repaired);
    }

    private float Stone => _w.Wallet[ResourceType.Stone];
    private void GiveStone(float n) => _w.Wallet.Add(ResourceType.Stone, n, "test");

    private Collider Other(string tag)
    {
        var go = new GameObject("Other") { Tag = tag };
        return go.AddComponent<SphereCollider>();
    }

    private Collider HeroCollider => _hero.GameObject.GetComponent<SphereCollider>()!;

    /// <summary>
    /// Turns seconds into whole frames at 60 a second, so 0.45 becomes 27. Rounding matters because
    /// a bare cast would drop a frame when the product falls just below a whole number.
    /// </summary>
    private void Seconds(float s) => _w.T.Frames((int)MathF.Round(s * 60f));

    [Fact]
    public void The_label_shows_the_stone_held_and_the_price_white_once_affordable_and_paying_needs_a_new_entry()
    {
        GiveStone(4);
        var p = Machine();
        Assert.Equal("4/5 <sprite=\"Stone\" index=0>", p.Label.text);
        Assert.Equal(Color.Red, p.Label.color);
        Assert.False(p.Frame.ActiveSelf);
        Assert.True(p.Broken.ActiveSelf);
        Assert.False(p.Repaired.ActiveSelf);

        // One stone short: the entry takes nothing and starts nothing.
        p.Machine.OnTouchEnter(HeroCollider);
        Assert.Equal(4f, Stone);
        Assert.False(p.Machine.startedRepairing);
        // The price is now met, but the hero is already inside and payment happens on entering.
        // Three seconds, longer than a whole repair, must pass without effect until he leaves and
        // enters again.
        GiveStone(1);
        Assert.Equal("5/5 <sprite=\"Stone\" index=0>", p.Label.text);
        Assert.Equal(Color.White, p.Label.color);
        Seconds(3);
        Assert.False(p.Machine.isRepaired);

        p.Machine.OnTouchExit(HeroCollider);
        p.Machine.OnTouchEnter(HeroCollider);
        Assert.Equal(0f, Stone);
        Assert.True(p.Frame.ActiveSelf);
        Assert.False(p.Label.Enabled);
        Assert.True(p.Machine.isRepairing);
    }

    [Fact]
    public void Leaving_pauses_the_repair_and_coming_back_resumes_it_without_paying_again_until_the_repaired_model_shows()
    {
        GiveStone(12);
        var p = Machine();
        p.Machine.OnTouchEnter(HeroCollider);
        // 1.5 of the 2 seconds fill the gauge to 0.75, and the three seconds spent outside must
        // add nothing.
        Seconds(1.5f);
        p.Machine.OnTouchExit(HeroCollider);
        Seconds(3);
        Assert.Equal(1.5f, p.Machine.currentRepairTime, 2);
        Assert.Equal(0.75f, p.Gauge.fillAmount, 2);

        p.Machine.OnTouchEnter(HeroCollider);
        // 12 - 5 = 7: only the first entry was charged.
        Assert.Equal(7f, Stone);
        // 1.5 + 0.45 = 1.95 seconds is still short of the repair, and the next 0.1 carries it past
        // 2.
        Seconds(0.45f);
        Assert.False(p.Machine.isRepaired);
        Seconds(0.1f);
        Assert.True(p.Machine.isRepaired);
        Assert.True(p.Repaired.ActiveSelf);
        Assert.False(p.Broken.ActiveSelf);

        // The 7 stone left would cover another price, so an unchanged wallet shows that a repaired
        // machine does not charge again.
        p.Machine.OnTouchExit(HeroCollider);
        p.Machine.OnTouchEnter(HeroCollider);
        Seconds(1);
        Assert.Equal(7f, Stone);
        Assert.True(p.Repaired.ActiveSelf);
    }

    // Any collider leaving used to pause the repair: an enemy walking out of the trigger stalled a hero standing still.
    [Theory]
    [InlineData("Enemy")]
    [InlineData("Untagged")]
    [InlineData("Machine")]
    public void Only_the_hero_leaving_pauses_the_repair(string tag)
    {
        GiveStone(5);
        var p = Machine();
        p.Machine.OnTouchEnter(HeroCollider);
        var other = Other(tag);
        p.Machine.OnTouchEnter(other);
        // 0.5 + 1.6 = 2.1 seconds completes the repair only if the clock keeps running after the
        // other collider has left.
        Seconds(0.5f);
        p.Machine.OnTouchExit(other);
        Seconds(1.6f);
        Assert.True(p.Machine.isRepaired);
    }

    [Fact]
    public void Something_else_entering_pays_nothing_and_a_new_machine_asks_for_the_stone_again()
    {
        // Enough for exactly two repairs, so the wallet ends at 0 only if the second machine
        // charges its own price.
        GiveStone(10);
        var first = Machine();
        first.Machine.OnTouchEnter(Other("Enemy"));
        Assert.Equal(10f, Stone);
        first.Machine.OnTouchEnter(HeroCollider);
        Seconds(2.1f);
        Assert.True(first.Machine.isRepaired);
        EngineObject.Destroy(first.Machine.GameObject);
        // Steps a frame so that the first machine is gone before the second one is built.
        _w.T.Frame();

        var again = Machine();
        Assert.True(again.Broken.ActiveSelf);
        again.Machine.OnTouchEnter(HeroCollider);
        Assert.Equal(0f, Stone);
    }

    public static TheoryData<string> Hidings() => new() { "label switched off", "label disabled", "machine switched off" };

    [Theory]
    [MemberData(nameof(Hidings))]
    // The price while it cannot be seen: left alone, and right in the frame it shows again.
    public void A_hidden_price_keeps_its_text_and_shows_the_held_stone_once_visible(string hiding)
    {
        GiveStone(2);
        var p = Machine();
        var (m, label) = (p.Machine, p.Label);
        Assert.Equal("2/5 <sprite=\"Stone\" index=0>", label.text);
        // The chosen arm hides the price immediately and returns the action that undoes it. The
        // last arm stands for "machine switched off" and would also catch a misspelt name.
        Action show = hiding switch
        {
            "label switched off" => Hide(() => label.GameObject.SetActive(false), () => label.GameObject.SetActive(true)),
            "label disabled" => Hide(() => label.Enabled = false, () => label.Enabled = true),
            _ => Hide(() => m.GameObject.SetActive(false), () => m.GameObject.SetActive(true)),
        };
        // 2 + 4.5 = 6.5 passes the price of 5, so both the text and the colour would differ had
        // the hidden label been written.
        GiveStone(4.5f);
        _w.T.Frame();
        Assert.Equal("2/5 <sprite=\"Stone\" index=0>", label.text);
        Assert.Equal(Color.Red, label.color);

        show();
        _w.T.Frame();
        Assert.Equal("6.5/5 <sprite=\"Stone\" index=0>", label.text);
        Assert.Equal(Color.White, label.color);
        // Shown: a change is written at once, as before.
        GiveStone(1);
        Assert.Equal("7.5/5 <sprite=\"Stone\" index=0>", label.text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3.25f)]
    [InlineData(123456.7f)]
    // Every hit credits the stone per hit, most often nothing: the shown price is asked again each time.
    public void A_shown_price_asked_again_for_the_same_stone_keeps_its_text_and_allocates_nothing(float held)
    {
        GiveStone(held);
        var p = Machine();
        var shown = p.Label.text;
        // The amount is expected with a point as decimal separator, whatever the culture of the
        // machine running the test.
        Assert.Equal(held.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/5 <sprite=\"Stone\" index=0>", shown);
        // Adding 0 leaves the balance as it was but still makes the label's price be asked for,
        // here 100 times.
        var bytes = SteadyAllocation.Bytes(() => GiveStone(0f), times: 100);
        Assert.Equal(0, bytes);
        // Same compares references: the label must keep the very string it had, not an equal new
        // one.
        Assert.Same(shown, p.Label.text);
    }

    private static Action Hide(Action hide, Action show)
    {
        hide();
        return show;
    }
}
