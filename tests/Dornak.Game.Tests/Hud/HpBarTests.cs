/*
 * Pins the timing of the HP bar: when the trail starts to drain after a hit, how long it takes,
 * how a heal differs and when the bar hides. The constructor wires a bar by hand and fills it with
 * a maximum of 200, then the tests alternate UpdateValue with stretches of Run. Checks sit just
 * before and just after each expected moment, so a changed duration in the bar breaks them.
 */
using Dornak.Features.Hud;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

public sealed class HpBarTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly HPBarAPI _bar;

    public HpBarTests()
    {
        var go = new GameObject("Bar");
        go.AddComponent<RectTransform>();
        _bar = go.AddComponent<HPBarAPI>();
        _bar.hpSlider = new GameObject("Fill").AddComponent<Image>();
        _bar.hpSlider2 = new GameObject("Trail").AddComponent<Image>();
        _bar.hp = new GameObject("Hp").AddComponent<Text>();
        _bar.costView = new GameObject("Cost").AddComponent<Text>();
        _bar.Init(new Cost(ResourceType.Gold, 5), true, 0);
        _bar.UpdateValue(1f, false, 200f);
    }

    public void Dispose() => _w.Dispose();

    private float Trail => _bar.hpSlider2!.fillAmount;
    private bool Shown => _bar.GameObject.ActiveSelf;

    private void Run(float seconds, float dt = 0.01f)
    {
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps; i++) _bar.Process(dt);
    }

    [Fact]
    public void A_first_hit_waits_a_quarter_second_then_drains_over_0_4_s_and_a_second_hit_drains_over_0_65_s_without_a_wait()
    {
        Assert.Equal(HPBarAPI.HealthColor, _bar.hpSlider!.color);
        _bar.UpdateValue(0.6f, false, 0f);
        Assert.Equal(0.6f, _bar.hpSlider.fillAmount);
        Run(0.1f);
        Assert.Equal(1f, Trail);   // still waiting

        _bar.UpdateValue(0.2f, false, 0f);
        // No new wait: the rest of the first one (0.15 s), then (1 - 0.2) over 0.65 s.
        Run(0.14f);
        Assert.Equal(1f, Trail);
        // 0.575 s after the first hit, 0.325 s of the 0.65 s drain are done: half of the 0.8 drop,
        // which leaves 0.6.
        Run(0.335f);
        Assert.Equal(0.6f, Trail, 1);
        // 0.865 s in all, just short of the end at 0.25 + 0.65 = 0.9 s; the next 0.08 s passes it.
        Run(0.29f);
        Assert.True(Trail > 0.2f);
        Run(0.08f);
        Assert.Equal(0.2f, Trail);
        Assert.Equal("40", _bar.hp!.text); // maximum 200 kept by newMaxHp 0
    }

    [Fact]
    public void A_heal_moves_the_fill_at_once_the_trail_follows_next_process_and_the_hide_time_is_not_renewed()
    {
        _bar.UpdateValue(0.5f, false, 0f);
        Run(1.5f);
        Assert.Equal(0.5f, Trail, 3);
        _bar.UpdateValue(0.8f, true, 0f);
        Assert.Equal(0.8f, _bar.hpSlider!.fillAmount);
        Assert.Equal(0.5f, Trail, 3);
        _bar.Process(0.01f);
        Assert.Equal(0.8f, Trail);
        // 1.5 + 0.01 + 0.45 = 1.96 s since the damage, so the bar is still up; 0.1 s more crosses
        // 2 s.
        Run(0.45f);
        Assert.True(Shown);
        Run(0.1f);
        Assert.False(Shown); // 2 s after the damage, not after the heal
    }

    [Fact]
    public void A_killing_hit_shows_the_bar_until_the_trail_reaches_zero()
    {
        // Hidden by hand first, so that being shown afterwards can only come from the hit.
        _bar.SetShow(false);
        _bar.UpdateValue(-0.5f, false, 0f); // below zero counts as zero
        Assert.True(Shown);
        Assert.Equal(0f, _bar.hpSlider!.fillAmount);
        // 0.64 s is one frame short of the 0.65 s that wait and drain take together. At zero the
        // bar hides then, without staying for the usual 2 s.
        Run(0.25f + 0.39f);
        Assert.True(Shown);
        Run(0.03f);
        Assert.Equal(0f, Trail);
        Assert.False(Shown);
    }
}
