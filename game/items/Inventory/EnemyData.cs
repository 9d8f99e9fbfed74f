using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>Configured items by a number (a kill count or a hero level).</summary>
public sealed class EnemyData : SerializedMap<int, EquipableItem> { }
