/*
 * Boots the game once and clicks through the gender buttons of a window that must already be open
 * by then. After each click the window's type, the preview's skin and the tinted parts' colour
 * must agree, and both buttons must still draw their labels. The clicks share one game, so each
 * starts from the state the last one left.
 */
using Dornak.Features.Services;
using Dornak.Features.Settings;
using Dornak.Features.Skins;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>The first start's nickname window, clicked through: the gender buttons keep their labels and the preview follows the gender.</summary>
public sealed class NicknameWindowTests : IDisposable
{
    private readonly BootedGame _game = new("nickname-window", seed: 3);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_gender_buttons_keep_their_labels_and_the_preview_shows_the_chosen_skin()
    {
        _game.BootUntil(_game.HomeLoaded, 900);
        _game.Engine.RunFrames(60);
        var window = Service<NicknameAndGenderSettings>.Get()!;
        Assert.True(window.IsVisible);
        var preview = window.preview!;

        // Male comes again last, so the way back from Female to Classic is checked too.
        foreach (var (button, type) in new[] { (window.maleButton!, SkinType.Classic), (window.femaleButton!, SkinType.Female), (window.maleButton!, SkinType.Classic) })
        {
            _game.Click(button, 30);
            Assert.Equal(type, window.type);
            Assert.Equal(type, preview.Shown);
            Assert.All(preview.controller!.tinted, part => Assert.Equal(preview.controller.ColorOf(type), part.color));
            foreach (var b in new[] { window.maleButton!, window.femaleButton! })
            {
                var label = b.GetComponentInChildren<Text>(true)!;
                var glyphs = label.GetGlyphs(label.GetComponent<RectTransform>()!.rect);
                // Needs one glyph per character: a five-letter label laid out as four glyphs
                // fails, as does one at half alpha or less.
                Assert.True(label.IsActiveAndEnabled && label.color.A > 0.5f && label.text.Length > 0 && glyphs.Count == label.text.Length,
                    $"after {type} the {b.GameObject.Name} label shows '{label.text}' with {glyphs.Count} glyphs");
                Assert.False(label.Overflows);
            }
        }
    }
}
