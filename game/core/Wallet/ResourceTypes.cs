using Dornak.Platform;

namespace Dornak.Features.Utils;

/// <summary>The text of each resource type (its enumeration name), the sprite name used by price texts.</summary>
public static class ResourceTypes
{
    /// <summary>Empty at an engine's start; the resources initializer fills it with every type's name.</summary>
    public static Dictionary<ResourceType, string> strings => EngineState<Names>.Current;

    private sealed class Names : Dictionary<ResourceType, string>;

    /// <summary>The sprite name of a type; a type the initializer has not named yet falls back to its enumeration name.</summary>
    public static string GetName(ResourceType type) => strings.TryGetValue(type, out var s) ? s : EnumText<ResourceType>.Of(type);

    /// <summary>The localization key of a type's shown name: "resource_" and the enumeration name (made once a type: loot texts ask at every respawn).</summary>
    public static string NameKey(ResourceType type) => Keys.GetOrAdd(type, static t => "resource_" + EnumText<ResourceType>.Of(t));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<ResourceType, string> Keys = new();

    /// <summary>The name a player reads for a type, in the current language.</summary>
    public static string LocalizedName(ResourceType type) =>
        Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(NameKey(type));
}
