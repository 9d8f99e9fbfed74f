/*
 * Places a weapon pickup under different saved and configured conditions and checks whether it
 * appears and which item it carries. The saved flag goes into the store first, then Place
 * activates the pickup and runs two frames, after which the loot is read.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Tutorial;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Tutorial;

/// <summary>The weapon lying ready on the start island: what it holds, and whether it is there once one was taken.</summary>
public sealed class ReadyWeaponTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Both components are added and configured while the object is inactive, so the pickup is
    /// prepared from complete settings. The loot is returned too, because it holds the outcome.
    /// </summary>
    private (prepareloot Setup, global::Dornak.Features.Enemies.Scripts.Loot Loot) Place(bool tutorialLoot, bool spawnEverytime)
    {
        var go = new GameObject("Ready Weapon");
        go.SetActive(false);
        var loot = go.AddComponent<global::Dornak.Features.Enemies.Scripts.Loot>();
        var setup = go.AddComponent<prepareloot>();
        setup.loot = loot;
        setup.classType = ItemClassType.Fire;
        setup.tutorialLoot = tutorialLoot;
        setup.spawnEverytime = spawnEverytime;
        setup.name = "item_Weapon";
        go.SetActive(true);
        _w.T.Frames(2);
        return (setup, loot);
    }

    /// <summary>
    /// A used flag of 1 hides the pickup unless spawnEverytime is set, and tutorialLoot decides
    /// between Legendary and Common. The third row expects no pickup, so its rarity is never
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true, Rarity.Legendary)]
    [InlineData(0, false, false, true, Rarity.Common)]
    [InlineData(1, true, false, false, Rarity.Legendary)]
    [InlineData(1, false, true, true, Rarity.Common)]
    public void The_pickup_holds_a_level_1_weapon_until_one_was_taken_then_only_the_every_time_ones_appear(
        int used, bool tutorialLoot, bool spawnEverytime, bool shown, Rarity rarity)
    {
        // Must be written before Place, whose frames decide whether the pickup appears.
        _w.T.Store.SetInt(prepareloot.UsedKey, used);
        var (_, loot) = Place(tutorialLoot, spawnEverytime);
        Assert.Equal(shown, loot.IsAlive);
        if (!shown) return;
        // IsType demands the exact type, so a derived loot or item class would fail here.
        var item = Assert.IsType<EquipableItem>(Assert.IsType<ItemLoot>(loot.lootable).item);
        Assert.Equal(ItemType.Weapon, item.itemType);
        Assert.Equal(ItemConfigType.Weapon, item.configType);
        Assert.Equal(ItemClassType.Fire, item.itemClassType);
        Assert.Equal(rarity, item.rarity);
        Assert.Equal(1, item.level);
        Assert.Equal("item_Weapon", item.name);
    }
}
