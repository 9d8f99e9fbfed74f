namespace Dornak.Features.Effects;

/// <summary>Extra effects of special enemies.</summary>
public enum AddFxType
{
    None = 0,
    MoonEssence = 1,
    Lightning = 2,
}
