using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Utils;

/// <summary>
/// Start-up of the wallet: one entry per resource type, built on its persisted keys, and the wallet
/// registered as the <c>ResourcesData</c> service. A later run (its scene loaded again) keeps the entries
/// the wallet already has: they read and write the same keys, and views and reporters subscribed to
/// them keep hearing their changes.
/// </summary>
public class ResourcesInitializer : Behaviour
{
    [Authored] public ResourcesData? resourcesData;

    private static readonly ResourceType[] AllTypes = Enum.GetValues<ResourceType>();

    protected override void Awake()
    {
        if (resourcesData is null)
        {
            Log.Error($"{nameof(ResourcesInitializer)} on '{Name}' has no wallet asset");
            return;
        }
        Initialize(resourcesData);
    }

    /// <summary>Builds every entry of <paramref name="wallet"/>, in ascending numeric order of the types, and registers it.</summary>
    public static void Initialize(ResourcesData wallet)
    {
        foreach (var type in AllTypes)
        {
            if (!wallet.resources.ContainsKey(type)) wallet.SetResource(new Resource(type));
            ResourceTypes.strings.TryAdd(type, type.ToString());
        }
        Service<ResourcesData>.Set(wallet);
        // Cost texts name each resource's atlas by the type's name: its icon is the wallet's.
        Dornak.Platform.UI.RichText.SpriteByAtlas = AtlasIcon;
    }

    private static string? AtlasIcon(string atlas)
    {
        var wallet = ResourcesData.Current;
        if (wallet is null) return null;
        foreach (var type in AllTypes)
            if (ResourceTypes.GetName(type) == atlas) return wallet.GetIcon(type);
        return null;
    }
}
