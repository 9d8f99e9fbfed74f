/*
 * Puts one new weapon into a ground pickup and remembers in a saved flag that it was collected.
 * Awake opens the flag, then Start either destroys the object or builds the item, hands it to the
 * pickup and subscribes to its collection. The flag's key is one constant, so it is not kept per
 * pickup.
 */
using Dornak.Features.Enemies.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Tutorial;

/// <summary>
/// A weapon lying ready on the start island: the ground pickup it fills holds a new level-1 weapon of the
/// configured kind. Once any such pickup has been taken only the ones marked <see cref="spawnEverytime"/> appear.
/// </summary>
#pragma warning disable IDE1006, CS8981
public class prepareloot : Behaviour
#pragma warning restore IDE1006, CS8981
{
    public const string UsedKey = "FIRST_LOOT_GET";

    [Authored] public Enemies.Scripts.Loot? loot;
    [Authored] public ItemConfigType type = ItemConfigType.Weapon;
    [Authored] public ItemClassType classType = ItemClassType.None;
    [Authored] public string name = "";
    [Authored] public string icon = "";
    [Authored] public bool tutorialLoot;
    [Authored] public bool spawnEverytime;

    public SavableInt used = null!;
    private Action? _collected;

    protected override void Awake() => used = new SavableInt(UsedKey, 0);

    protected override void Start()
    {
        if (used.Value != 0 && !spawnEverytime)
        {
            Destroy(GameObject);
            return;
        }
        var item = new EquipableItem
        {
            itemType = ItemType.Weapon,
            rarity = tutorialLoot ? Rarity.Legendary : Rarity.Common,
            level = 1,
            configType = type,
            itemClassType = classType,
        };
        var inventory = Service<Inventory>.Get();
        // The inventory's config wins over the global one; with neither, the item skips Init but
        // is still handed over.
        if ((inventory?.itemConfig ?? ItemConfig.Current) is { } config) item.Init(config, 0);
        // Set after Init so that non-empty authored texts have the last word; empty ones leave the
        // item's own.
        if (name.Length > 0) item.name = name;
        if (icon.Length > 0) item.icon = icon;
        if (loot is null) return;
        loot.SetData(new ItemLoot(item), Service<Player>.Get());
        _collected ??= OnCollected;
        loot.OnCollect += _collected;
    }

    /// <summary>
    /// Written only on collection, so a weapon left lying keeps the flag as it was.
    /// </summary>
    private void OnCollected() => used.Value = 1;

    protected override void OnDestroy()
    {
        // A null delegate means Start returned before subscribing, as when it destroyed the
        // object.
        if (loot is not null && _collected is not null) loot.OnCollect -= _collected;
    }
}
