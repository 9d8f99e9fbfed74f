/*
 * Holds stat lists by item class, so classes can differ in attributes.
 */
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

public sealed class ClassStats : SerializedMap<ItemClassType, StatList> { }
