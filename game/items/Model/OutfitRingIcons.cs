/*
 * Gives a classless ring its icon by first stat; otherwise outfitRingDefaultIcon applies.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

public sealed class OutfitRingIcons : SerializedMap<StatType, string> { }
