/*
 * Maps an item class to its icon; OutfitRing.Init throws when an entry is missing.
 */
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

public sealed class IconsByClassType : SerializedMap<ItemClassType, string> { }
