using Dornak.Platform;

namespace Dornak.Desktop;

/// <summary>
/// The window's fonts read and their first glyphs rasterised on the thread pool while the window opens and the app is
/// built: neither needs a window, and on the main thread they came between the app's boot and the first frame
/// (the font files' tables, then the printable ASCII set at the metrics size; the plain and bold files' character maps
/// and advances, which the first texts laid out read). The pages go to the window's textures
/// at the first <see cref="FontCache.Refresh"/>, as before.
/// </summary>
internal sealed class FontsAhead
{
    private readonly string _root;
    private readonly Task<FontCache> _fonts;

    private FontsAhead(string root, Func<string, FontCache> make)
    {
        _root = root;
        _fonts = Task.Run(() =>
        {
            var fonts = make(root);
            fonts.Rasterise();
            fonts.ReadFiles(FontCache.DefaultFont, FontCache.BoldFont);
            return fonts;
        });
    }

    /// <summary>Starts reading the fonts of the content folder <paramref name="contentDir"/> (null: the shipped one).</summary>
    public static FontsAhead Start(string? contentDir) => Start(contentDir, static root => new FontCache(root));

    internal static FontsAhead Start(string? contentDir, Func<string, FontCache> make) => new(ContentPaths.Resolve(contentDir), make);

    /// <summary>The content folder whose fonts are read.</summary>
    public string Root => _root;

    /// <summary>Whether these are the fonts of the content folder <paramref name="root"/>.</summary>
    public bool Serves(string root) => string.Equals(Path.GetFullPath(root), _root, StringComparison.Ordinal);

    /// <summary>The fonts of <paramref name="root"/>, waiting for them if they are still being read; what failed the
    /// reading (a missing default font) is thrown here, as the font cache's constructor throws it. Fonts read for
    /// another folder are let go and these are made here.</summary>
    public FontCache Take(string root)
    {
        if (Serves(root)) return _fonts.GetAwaiter().GetResult();
        _ = _fonts.ContinueWith(static t => t.GetAwaiter().GetResult().Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        return new FontCache(root);
    }
}
