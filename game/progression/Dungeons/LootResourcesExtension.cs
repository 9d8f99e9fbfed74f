using System.Text;
using Dornak.Features.Enemies;
using Dornak.Features.Utils;

namespace Dornak.Features.Dungeon.Scripts;

public static class LootResourcesExtension
{
    /// <summary>A reward as the ladder's windows show it: each resource's sprite, then its compact amount and a space.</summary>
    public static string Format(LootResources loot)
    {
        var text = new StringBuilder();
        foreach (var (type, amount) in loot)
            text.Append("<sprite=\"").Append(ResourceTypes.GetName(type)).Append("\" index=0>").Append(amount.Format()).Append(' ');
        return text.ToString();
    }
}
