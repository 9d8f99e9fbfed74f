using Dornak.Features.Equipment.Scripts;

namespace Dornak.Features.Shops;

/// <summary>
/// A whole spin decided before it is shown: each end angle in turn (every one but the last lands on the special slice),
/// the rarity the spin started from and what it ends with. Saved as it is, so a spin cut short by closing the game is
/// played again at the next start.
/// </summary>
public sealed class SpinPlan
{
    public List<float> angles = new();
    public ItemType itemType;
    public Rarity startRarity;
    public Rarity rarity;
    public ItemClassType classType;
}
