using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>How a reward shows itself: its name, amount, tint and icon sprite.</summary>
public readonly record struct LootData(string name, float amount, Color color, string icon);
