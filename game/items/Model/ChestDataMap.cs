/*
 * Keyed by chest id; for a missing id, Chest.Init uses stage rewards.
 */
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

public sealed class ChestDataMap : SerializedMap<int, ChestLoot> { }
