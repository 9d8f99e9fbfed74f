using Dornak.Platform;

namespace Dornak.Features.Bot.Scripts;

/// <summary>The hero's strength at a moment of play, as the daily estimate balances it.</summary>
[ContentType]
public sealed class BotPropagateStats
{
    public float DPS;
    public float EHP;
    public float Block;
    public float Splash;
    public float Regen;
    public float LifeSteal;
}
