namespace Dornak.Features.Dungeon.Scripts;

/// <summary>One entry of the ladder's high-score list.</summary>
public readonly record struct ScoreBoard(string username, int score);
