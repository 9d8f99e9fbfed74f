using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>PNG sprites under content/sprites by name. A missing one draws a magenta checker and is reported once.</summary>
internal sealed class SpriteCache : ISpriteInfo, IDisposable
{
    private readonly string _dir;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private Texture2D? _placeholder;
    private Texture2D? _white;

    public SpriteCache(string contentRoot) => _dir = Path.Combine(contentRoot, "sprites");

    public Texture2D White
    {
        get
        {
            if (_white is { } w) return w;
            var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            _white = t;
            return t;
        }
    }

    private Texture2D Placeholder
    {
        get
        {
            if (_placeholder is { } p) return p;
            var img = Raylib.GenImageChecked(32, 32, 8, 8, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(20, 20, 20, 255));
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            _placeholder = t;
            return t;
        }
    }

    /// <summary>True when the name is a real sprite (false draws the placeholder).</summary>
    public bool Exists(string name) => Get(name).Id != Placeholder.Id;

    public Texture2D Get(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        var path = SafePath(name);
        if (path is not null && File.Exists(path))
        {
            t = Raylib.LoadTexture(path);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        else
        {
            Log.Warning($"Sprite '{name}' is missing from content/sprites; drawing a placeholder");
            t = Placeholder;
        }
        _textures[name] = t;
        return t;
    }

    /// <summary>Sprite names come from content and text: only plain names inside the sprites folder are read.</summary>
    private string? SafePath(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains("..")) return null;
        return Path.Combine(_dir, name + ".png");
    }

    public bool TryGetSize(string name, out Vector2 size)
    {
        var t = Get(name);
        size = new Vector2(t.Width, t.Height);
        return true;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values.Distinct()) if (_placeholder is not { } ph || t.Id != ph.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_placeholder is { } p) Raylib.UnloadTexture(p);
        if (_white is { } w) Raylib.UnloadTexture(w);
    }
}
