using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI;

/// <summary>
/// Keeps the fast-items panel locked until the hero owns a shovel and a crowbar, or a weapon; then
/// it unlocks for good.
/// </summary>
// The name is the one scene data uses.
#pragma warning disable CS8981, IDE1006
public class lockfastitems : Behaviour
#pragma warning restore CS8981, IDE1006
{
    [Authored] public CanvasGroup? cg;
    public bool locked = true;

    protected override void Update()
    {
        if (!locked) return;
        var inventory = Services.Service<Equipment.Scripts.Inventory>.Get();
        if (inventory is null || !Unlocks(inventory)) return;
        locked = false;
        if (cg is null) return;
        cg.interactable = true;
        cg.blocksRaycasts = true;
        cg.alpha = 1f;
    }

    public static bool Unlocks(Equipment.Scripts.Inventory inventory)
    {
        bool shovel = false, crowbar = false;
        foreach (var t in inventory.tools)
        {
            if (t.configType == Equipment.Scripts.ItemConfigType.Shovel) shovel = true;
            else if (t.configType == Equipment.Scripts.ItemConfigType.Crowbar) crowbar = true;
        }
        if (shovel && crowbar) return true;
        foreach (var e in inventory.eItems)
            if (e.configType == Equipment.Scripts.ItemConfigType.Weapon) return true;
        return false;
    }
}
