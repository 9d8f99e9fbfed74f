using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The item storage, registered as the <c>Inventory</c> service by its creation step. So far only
/// the lists other features read; adding, equipping and saving come with the inventory itself.
/// </summary>
public class Inventory : Asset
{
    /// <summary>Equipable items, in list order.</summary>
    public List<EquipableItem> eItems = new();
    public List<Tool> tools = new();
    public List<OutfitRing> outfitRings = new();
    public List<PetRing> petRings = new();

    /// <summary>The creation step: registers the inventory as the service.</summary>
    public void OnAwake() => Service<Inventory>.Set(this);
}
