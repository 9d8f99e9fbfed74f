using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Quests;

/// <summary>The main quest's objects (gates, chests) that open when its window closes while the player holds their item.</summary>
public class QuestMain : Behaviour
{
    [Authored] public List<QuestMainObject> keyObjects = new();

    protected override void Awake() => Service<QuestMain>.Set(this);

    /// <summary>Opens every object whose item the inventory holds; how many opened now.</summary>
    public int OpenHeld(Equipment.Scripts.Inventory? inventory)
    {
        var n = 0;
        foreach (var o in keyObjects)
            if (o is not null && !o.Opened && Quest.CountHeld(inventory, o.type) > 0 && o.Open()) n++;
        return n;
    }
}
