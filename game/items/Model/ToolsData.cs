using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>A tool kind's looks by tier.</summary>
public sealed class ToolsData : SerializedMap<int, ToolData> { }
