using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Buildings;

/// <summary>
/// The name a player reads for a building. Buildings are named in the scene by their kind ("Smith", "PetJewelry"),
/// and numbered ones share one row ("Bridge3" reads "Bridge 3"); a name with no row shows as authored.
/// </summary>
public static class BuildingNames
{
    private static readonly char[] Digits = ['0', '1', '2', '3', '4', '5', '6', '7', '8', '9'];

    /// <summary>The localization key of a building name: "building_" and the name without its number.</summary>
    public static string KeyOf(string name) => "building_" + name.TrimEnd(Digits);

    public static string Localized(string name)
    {
        var stem = name.TrimEnd(Digits);
        var key = "building_" + stem;
        var text = LocalizeTextStyle.GetLocalizedString(key);
        if (text == key) return name;
        return stem.Length < name.Length ? text + " " + name[stem.Length..] : text;
    }
}
