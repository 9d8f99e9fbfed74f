/*
 * Checks that an HP bar which has settled and hidden still reacts to damage, healing and a swapped
 * trail image or canvas. xUnit builds the class anew for each test, so every test starts from the
 * constructor's state: the bar taken to half and stepped until nothing moves. Time passes through
 * Process alone, called directly for one frame or through Run for a longer stretch.
 */
using Dornak.Features.Hud;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>A bar left idle long enough to stop reading its fills still follows every later change of them.</summary>
public sealed class HpBarIdleTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly HPBarAPI _bar;

    public HpBarIdleTests()
    {
        var go = new GameObject("Bar");
        go.AddComponent<RectTransform>();
        _bar = go.AddComponent<HPBarAPI>();
        _bar.hpSlider = new GameObject("Fill").AddComponent<Image>();
        _bar.hpSlider2 = new GameObject("Trail").AddComponent<Image>();
        _bar.hp = new GameObject("Hp").AddComponent<Text>();
        _bar.costView = new GameObject("Cost").AddComponent<Text>();
        _bar.Init(new Cost(ResourceType.Gold, 5), true, 0);
        _bar.UpdateValue(0.5f, false, 100f);
        // 5 s outlasts the 0.25 s wait, the 0.4 s drain and the 2 s until the bar hides, so the
        // trail rests at 0.5.
        Run(5f);
    }

    public void Dispose() => _w.Dispose();

    private float Trail => _bar.hpSlider2!.fillAmount;
    private bool Shown => _bar.GameObject.ActiveSelf;

    private void Run(float seconds, float dt = 0.01f)
    {
        // Rounding guards the step count: a float quotient just under 20 would lose a frame if the
        // cast cut it.
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps; i++) _bar.Process(dt);
    }

    [Fact]
    public void An_idle_bar_hit_again_drains_its_trail_and_shows_then_hides()
    {
        Assert.Equal(0.5f, Trail);
        Assert.False(Shown);
        _bar.UpdateValue(0.1f, false, 0f);
        Assert.True(Shown);
        // 0.2 s is still inside the wait, 0.7 s is past the drain's end at 0.65 s, and 2.1 s is
        // past the 2 s hide time.
        Run(0.2f);
        Assert.Equal(0.5f, Trail);
        Run(0.5f);
        Assert.Equal(0.1f, Trail);
        Run(1.4f);
        Assert.False(Shown);
    }

    [Fact]
    public void An_idle_bar_healed_brings_its_trail_up_at_the_next_frame()
    {
        _bar.UpdateValue(0.9f, true, 0f);
        Assert.Equal(0.5f, Trail);
        _bar.Process(0.01f);
        Assert.Equal(0.9f, Trail);
    }

    [Fact]
    public void An_idle_bar_given_another_trail_image_brings_it_to_the_fill()
    {
        var other = new GameObject("Trail2").AddComponent<Image>();
        other.fillAmount = 1f;
        _bar.hpSlider2 = other;
        // The pending time holds the new image at 1 for the first frame; without it, the bar could
        // match the trail to the fill at once.
        _bar.remainingTimeToChange = 1f;
        _bar.Process(0.01f);
        Assert.Equal(1f, other.fillAmount);
        Run(1.5f);
        Assert.Equal(0.5f, other.fillAmount);
    }

    [Fact]
    public void A_bar_given_another_canvas_shows_and_hides_that_one()
    {
        var other = new GameObject("Canvas2").AddComponent<RectTransform>();
        _bar.canvas = other;
        _bar.UpdateValue(0.2f, false, 0f);
        Assert.True(other.GameObject.ActiveSelf);
        Run(2.5f);
        Assert.False(other.GameObject.ActiveSelf);
    }
}
