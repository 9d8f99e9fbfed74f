namespace Dornak.Features.Quests;

/// <summary>On a giver or a quest unit once its system has seen it the first time.</summary>
public struct InitializedMarker { }
