namespace Dornak.Features.Savables;

/// <summary>A persisted text, kept unchanged; a null default reads as the empty text.</summary>
public sealed class SavableString(string key, string? defaultValue = null) : ASavable<string?>(key, defaultValue)
{
    protected override string Serialize(string? v) => v ?? "";
    protected override string? Deserialize(string text) => text;
}
