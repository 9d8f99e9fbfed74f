/*
 * Maps an item type to its class node; EquipableItem.StatsInit skips extra attributes when the
 * type is missing.
 */
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

public sealed class Attributes : SerializedMap<ItemType, ItemClassNode> { }
