namespace Dornak.Features.Savables;

/// <summary>A persisted flag, kept as "True" or "False"; any other text reads false.</summary>
public sealed class SavableBool(string key, bool defaultValue = false) : ASavable<bool>(key, defaultValue)
{
    protected override bool SameValue(bool a, bool b) => a == b;
    protected override string Serialize(bool v) => v ? "True" : "False";
    protected override bool Deserialize(string text) => bool.TryParse(text, out var b) && b;
}
