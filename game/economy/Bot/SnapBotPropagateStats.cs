using Dornak.Platform;

namespace Dornak.Features.Bot.Scripts;

/// <summary>One balancing snapshot: the hero's stats at <see cref="time"/> seconds of play.</summary>
[ContentType]
public sealed class SnapBotPropagateStats
{
    public float time;
    public BotPropagateStats stats = new();
}
