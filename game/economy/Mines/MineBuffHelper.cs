using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>The service a bought wood-mine pack is delivered to: it applies the pack to the island's wood mine.</summary>
public sealed class MineBuffHelper : Behaviour
{
    /// <summary>The text every wood-mine pack's product id holds.</summary>
    public const string Product = "woodminepack";

    [Authored] public Mine? woodMine;

    protected override void Awake() => Service<MineBuffHelper>.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<MineBuffHelper>.Get(), this)) Service<MineBuffHelper>.Set(null);
    }

    /// <summary>
    /// Applies a bought pack. Where the wood mine does not stand (another location, no helper) the flag is saved
    /// all the same, with the grant's own commit, and the mine takes the pack on its next first frame: a paid pack
    /// is never lost.
    /// </summary>
    public static void ApplyPurchase()
    {
        var mine = Service<MineBuffHelper>.Get() is { IsAlive: true, woodMine: { IsAlive: true } m } ? m : Mine.OfType(ResourceType.Wood);
        if (mine is not null && mine.buyedWoodPack is not null)
        {
            if (!mine.HasPack) mine.BuyWoodMinePack();
            return;
        }
        new SavableBool(Mine.PackKey(ResourceType.Wood), false).Value = true;
    }
}
