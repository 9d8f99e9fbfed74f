namespace Dornak.Features.Savables;

/// <summary>A persisted 64-bit integer (times in UTC seconds, mostly), kept as decimal text.</summary>
public sealed class SavableLong(string key, long defaultValue = 0) : ASavable<long>(key, defaultValue)
{
    protected override bool SameValue(long a, long b) => a == b;
    protected override string Serialize(long v) => NumberText.Format(v);
    protected override long Deserialize(string text) => NumberText.ParseLong(text);
}
