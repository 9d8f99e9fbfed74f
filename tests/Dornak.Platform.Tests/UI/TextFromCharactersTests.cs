using System.Globalization;
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// A label written from characters (a figure that changes every frame): it shows and lays out those characters, reads
/// back as the same string, keeps them through a copy, and makes no garbage while the figure changes.
/// </summary>
public sealed class TextFromCharactersTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private Text Label(string start = "")
    {
        var rt = _ui.Element(null, "label", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 60));
        var t = rt.GameObject.AddComponent<Text>();
        t.text = start;
        t.fontSize = 20;
        _ui.Frame();
        return t;
    }

    private static string Glyphs(Text t) =>
        string.Concat(t.GetGlyphs(t.GetComponent<RectTransform>()!.rect).Select(g => char.ConvertFromUtf32(g.Codepoint)));

    public static TheoryData<string, string> Writes => new()
    {
        // The plain string first, then characters over it.
        { "12", "86.3" },
        // Characters over characters, longer than any buffer it started with.
        { "", "a label that runs far longer than sixteen characters" },
        // Rich text written as characters is parsed as rich text.
        { "x", "<b>9.99K</b>" },
        // Back to nothing.
        { "86.3", "" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Characters_written_are_shown_laid_out_and_read_back(string start, string chars)
    {
        var t = Label(start);
        var version = t.LayoutVersion;
        t.SetText(chars.AsSpan());
        Assert.True(t.Shown.SequenceEqual(chars));
        Assert.Equal(RichText.StripTags(chars), Glyphs(t));
        Assert.NotEqual(version, t.LayoutVersion);
        Assert.Equal(chars, t.text);

        // The same characters again change nothing; a string set afterwards is shown as before.
        version = t.LayoutVersion;
        t.SetText(chars.AsSpan());
        Glyphs(t);
        Assert.Equal(version, t.LayoutVersion);
        t.text = "after";
        Assert.Equal("after", Glyphs(t));
        Assert.True(t.Shown.SequenceEqual("after"));
    }

    [Fact]
    public void A_copy_of_a_label_written_from_characters_shows_them()
    {
        var t = Label("0");
        t.SetText("42.5K".AsSpan());
        var copy = GameObject.Instantiate(t.GameObject, t.Transform.Parent).GetComponent<Text>()!;
        Assert.Equal("42.5K", copy.text);
        Assert.Equal("42.5K", t.text);
    }

    [Fact]
    public void A_figure_changing_every_frame_allocates_nothing()
    {
        var t = Label("0");
        var rect = t.GetComponent<RectTransform>()!.rect;
        var chars = new char[32];
        void Show(float value)
        {
            value.TryFormat(chars, out var n, "0.0", CultureInfo.InvariantCulture);
            t.SetText(chars.AsSpan(0, n));
            t.GetGlyphs(rect);
        }
        for (var i = 0; i < 100; i++) Show(80f + i * 0.1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Show(90f + i * 0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("99.9", t.text);
    }
}
