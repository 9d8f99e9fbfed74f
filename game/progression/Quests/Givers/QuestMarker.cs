using Dornak.Platform;

namespace Dornak.Features.Quests;

/// <summary>The marker object a giver shows while it is in <see cref="state"/>.</summary>
[ContentType]
public sealed class QuestMarker
{
    public QuesterState state;
    public GameObject? marker;
}
