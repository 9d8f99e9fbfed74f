namespace Dornak.Features.Enemies;

/// <summary>Who an arrow hurts: shot by the hero's side it hurts anything but the hero, shot by an enemy only the hero.</summary>
public enum ArrowMode
{
    Player = 0,
    Enemy = 1,
}
