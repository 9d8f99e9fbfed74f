/*
 * Looks up ItemData by item kind; QuestItem tolerates a missing entry, GetItemData throws.
 */
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

public sealed class ItemDataMap : SerializedMap<ItemConfigType, ItemData> { }
