namespace Dornak.Features.Skins;

/// <summary>The hero's skins. The numbers are stored: never renumber.</summary>
public enum SkinType
{
    Classic = 0,
    Female = 7,
    Swordswoman = 9,
}
