/*
 * Maps an item class to its model template, held in ItemData.visual.
 */
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

public sealed class ItemVisuals : SerializedMap<ItemClassType, Template> { }
