namespace Dornak.Features.Skins;

/// <summary>The hero's skins. The names reach the saved keys and the numbers order equal prices: never rename or renumber.</summary>
public enum SkinType
{
    Classic = 0,
    Bounty = 1,
    Spartan = 2,
    Commando = 3,
    Cyborg = 4,
    Snake = 5,
    Swat = 6,
    Female = 7,
    Reaper = 8,
    Swordswoman = 9,
}
