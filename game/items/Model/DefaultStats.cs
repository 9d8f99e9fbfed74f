/*
 * Looked up by item type in EquipableItem.StatsInit; without an entry, no main stat is added.
 */
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

public sealed class DefaultStats : SerializedMap<ItemType, StatModifier> { }
