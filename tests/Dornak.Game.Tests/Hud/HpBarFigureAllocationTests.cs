using Dornak.Features.Hud;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>
/// A health bar under fire shows a new figure at nearly every hit ("2.32", "2.29", ...): the figure is written into the
/// label as characters, so no hit makes a text, and the label reads as the compact text of the health.
/// </summary>
public sealed class HpBarFigureAllocationTests : IDisposable
{
    private readonly WalletWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    // the bar's maximum health, the share each hit takes
    [InlineData(3.7f, 0.0013f)]
    [InlineData(5131f, 0.00071f)]
    [InlineData(2.9e7f, 0.0009f)]
    public void Hits_showing_figures_never_shown_before_allocate_nothing(float maxHealth, float perHit)
    {
        var go = new GameObject("Bar");
        go.AddComponent<RectTransform>();
        var bar = go.AddComponent<HPBarAPI>();
        bar.hpSlider = new GameObject("Fill").AddComponent<Image>();
        bar.hpSlider2 = new GameObject("Trail").AddComponent<Image>();
        bar.hp = new GameObject("Hp").AddComponent<Text>();
        bar.Init(new Cost(ResourceType.Gold, 5), true, 0);
        bar.UpdateValue(1f, false, maxHealth);
        var fraction = 1f;
        var bytes = SteadyAllocation.Bytes(() =>
        {
            fraction -= perHit;
            bar.UpdateValue(fraction, false, 0f);
        }, times: 200, warmUp: 20);
        Assert.Equal(0, bytes);
        Assert.Equal((fraction * maxHealth).Format(), bar.hp.text);
    }
}
