/*
 * Looks up pet ring data by RingKey, held in ItemConfig.petRingIcons.
 */
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

public sealed class PetRingIcons : SerializedMap<RingKey, RingData> { }
