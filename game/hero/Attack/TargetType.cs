namespace Dornak.Features.Attack.Scripts;

/// <summary>Who may attack a target. The hero's search skips every target above <see cref="OnlyPlayer"/>.</summary>
public enum TargetType
{
    Default = 0,
    OnlyPlayer = 1,
    OnlySquad = 2,
}
