/*
 * Looks up a tool's appearance by item kind, then by tier.
 */
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

public sealed class ToolsDataMap : SerializedMap<ItemConfigType, ToolsData> { }
