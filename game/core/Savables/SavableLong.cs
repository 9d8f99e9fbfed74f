namespace Dornak.Features.Savables;

/// <summary>A persisted 64-bit integer (times in UTC seconds, mostly), kept as decimal text.</summary>
public sealed class SavableLong(string key, long defaultValue = 0) : ASavable<long>(key, defaultValue)
{
    protected override bool SameValue(long a, long b) => a == b;
    protected override string Serialize(long v) => NumberText.Format(v);

    protected override bool TrySaveValue(long v)
    {
        Span<char> text = stackalloc char[64];
        if (!NumberText.TryFormat(v, text, out var n)) return false;
        SaveText(text[..n]);
        return true;
    }
    protected override long Deserialize(string text) => NumberText.ParseLong(text);
}
