namespace Dornak.Platform;

/// <summary>
/// Plain authored data that keeps a live form beside its stored one (a map rebuilt from two
/// parallel lists, say). Content loading calls <see cref="OnAfterContentLoad"/> once the fields are
/// filled; instancing calls <see cref="OnBeforeContentSave"/> on the original before copying its
/// stored form, then <see cref="OnAfterContentLoad"/> on the copy.
/// </summary>
public interface IContentLoadCallbacks
{
    void OnBeforeContentSave();
    void OnAfterContentLoad();
}
