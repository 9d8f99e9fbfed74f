using System.Globalization;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Loot;

/// <summary>How a reward shows itself: its name, amount, tint and icon sprite.</summary>
public readonly record struct LootData(string name, float amount, Color color, string icon);

/// <summary>
/// A reward that credits itself and describes itself. With a hero it goes to that hero's wallet and
/// inventory; without one, to the registered wallet and inventory services.
/// </summary>
[ContentType]
public interface ILootable
{
    void Collect(Player? hero);
    void Collect();
    LootData GetData(Player? hero);
    LootData GetData();
}

/// <summary>A chest reward: collected one after another in the new-item pop-up, or silently.</summary>
[ContentType]
public interface IChestLootable
{
    /// <summary>
    /// Credits the reward, shows it in <paramref name="newItem"/> and sets the pop-up's button to go on with the
    /// entry at <paramref name="nextIndex"/> of <paramref name="loot"/>, or to close the pop-up after the last.
    /// </summary>
    void Collect(Player? player, IReadOnlyList<IChestLootable> loot, int nextIndex, NewItem? newItem)
    {
        CollectSilent(player);
        LootChain.Show(newItem, LootChain.RewardView(newItem, this, player), player, loot, nextIndex);
    }

    /// <summary>Credits the reward without presenting it.</summary>
    void CollectSilent(Player? hero);
    /// <summary>The name and the icon sprite shown in a reward cell.</summary>
    (string name, string icon) GetData(Player? hero);
    /// <summary>The background colour of a reward cell.</summary>
    Color GetAdditionalData(Player? hero);
}

/// <summary>The steps a chest chain and the item rewards share: the views they show and the next step.</summary>
public static class LootChain
{
    /// <summary>Shows <paramref name="view"/> in the pop-up; its button goes on with the chain or closes the pop-up.</summary>
    public static void Show(NewItem? popup, GameObject? view, Player? player, IReadOnlyList<IChestLootable> loot, int nextIndex)
    {
        if (popup is null || !popup.IsAlive)
        {
            // No pop-up to present in: the rest of the chest is still the player's.
            if (view is not null && view.IsAlive) EngineObject.Destroy(view);
            CollectRest(player, loot, nextIndex);
            return;
        }
        view ??= new GameObject("Reward");
        popup.Open(view, () =>
        {
            if (nextIndex < loot.Count) loot[nextIndex].Collect(player, loot, nextIndex + 1, popup);
            else popup.Close();
        }, nextIndex < loot.Count ? () => CollectRest(player, loot, nextIndex) : null);
    }

    private static void CollectRest(Player? player, IReadOnlyList<IChestLootable> loot, int from)
    {
        for (var i = from; i < loot.Count; i++) loot[i].CollectSilent(player);
    }

    /// <summary>A copy of the pop-up's reward cell filled with the reward, or nothing without a template.</summary>
    public static GameObject? RewardView(NewItem? popup, IChestLootable reward, Player? player)
    {
        if (popup?.lootableView is null) return null;
        var go = Locations.InstancingUtil.Instantiate(popup.lootableView);
        go.GetComponent<LootableView>()?.SetData(reward, player);
        return go;
    }

    /// <summary>A copy of the pop-up's item cell showing the item, or nothing without a template.</summary>
    public static GameObject? ItemView(NewItem? popup, Item item)
    {
        if (popup?.equipableItemView is null) return null;
        var go = Locations.InstancingUtil.Instantiate(popup.equipableItemView);
        ItemCell.Fill(go, item, Service<UiData>.Get());
        return go;
    }

    /// <summary>Shows one item alone in the pop-up; its button closes it.</summary>
    public static void ShowItem(NewItem? popup, Item item)
    {
        if (popup is null || !popup.IsAlive) return;
        popup.Open(ItemView(popup, item) ?? new GameObject("Item"), popup.Close);
    }

    /// <summary>Shows one reward alone in the pop-up; its button closes it.</summary>
    public static void ShowReward(NewItem? popup, ILootable reward, Player? player)
    {
        if (popup is null || !popup.IsAlive) return;
        GameObject view;
        if (popup.lootableView is not null)
        {
            view = Locations.InstancingUtil.Instantiate(popup.lootableView);
            view.GetComponent<LootableView>()?.SetData(reward, player);
        }
        else view = new GameObject("Reward");
        popup.Open(view, popup.Close);
    }
}

/// <summary>Fills an item cell copy: the image named "Icon" shows the item, "Back" takes the rarity colour, "Name" its name.</summary>
public static class ItemCell
{
    public static void Fill(GameObject view, Item item, UiData? uiData)
    {
        foreach (var image in view.GetComponentsInChildren<Image>())
        {
            if (image.GameObject.Name == "Icon") image.sprite = item.icon;
            else if (image.GameObject.Name == "Back" && uiData is not null) image.color = uiData.GetRarity(item.rarity).color;
        }
        foreach (var text in view.GetComponentsInChildren<Text>())
            if (text.GameObject.Name == "Name") text.text = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(item.name);
    }
}

/// <summary>The shared rules of the lootables: the income multiplier, rounding, colours, text forms.</summary>
public static class LootRules
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Rounded to a whole number, halves to even.</summary>
    public static float RoundEven(float value) => (float)Math.Round(value, MidpointRounding.ToEven);

    public static string ResourceText(ResourceType type, float amount) =>
        "+" + amount.Format() + " <sprite=\"" + type + "\" index=0>";

    public static string ItemText(Item item) => "<color=green>" + item.name + "</color>";

    public static Color RarityColor(Rarity rarity) => Service<UiData>.Get()?.GetRarity(rarity).color ?? White;

    public static Inventory? InventoryOf(Player? hero) =>
        hero is { IsAlive: true } && hero.Inventory is { } own ? own : Service<Inventory>.Get();

    /// <summary>
    /// An item to hand over: the authored object the first time, a fresh copy of it once it has been
    /// granted (it then has an identifier), so one object never sits in the inventory twice.
    /// </summary>
    public static T ForGrant<T>(T item) where T : Item
    {
        if (item.identifier == 0) return item;
        var copy = (T)item.CloneRecord();
        copy.identifier = 0;
        copy.isEquiped = false;
        return copy;
    }
}

/// <summary>One resource amount as a reward; picking it up shows the next carried-resource prop.</summary>
public class ResourcesLoot : ILootable
{
    public const string Reason = "ResourceLoot";

    public ResourceType resourceType;
    public float amount;

    public ResourcesLoot() { }
    public ResourcesLoot(ResourceType resourceType, float amount)
    {
        this.resourceType = resourceType;
        this.amount = amount;
    }

    protected virtual float Amount => amount;

    public virtual void Collect(Player? hero)
    {
        ResourcesData.Of(hero)?.GetResource(resourceType).ChangeAmount(Amount * IncomeHelper.gameScale, Reason);
        if (hero is { IsAlive: true }) hero.AddResource();
    }

    public virtual void Collect() =>
        ResourcesData.Current?.GetResource(resourceType).ChangeAmount(Amount * IncomeHelper.gameScale, Reason);

    public LootData GetData(Player? hero) =>
        new(resourceType.ToString(), Amount, LootRules.White, ResourcesData.Of(hero)?.GetIcon(resourceType) ?? resourceType.ToString());

    public LootData GetData() => GetData(null);

    public override string ToString() => LootRules.ResourceText(resourceType, Amount);
}

/// <summary>One resource amount shown on a grey plate; no carried prop.</summary>
public class SingleResource : ILootable
{
    public const string Reason = "SingleResourceLoot";

    public ResourceType resourceType;
    public float amount;

    public SingleResource() { }
    public SingleResource(ResourceType resourceType, float amount)
    {
        this.resourceType = resourceType;
        this.amount = amount;
    }

    public void Collect(Player? hero) =>
        ResourcesData.Of(hero)?.GetResource(resourceType).ChangeAmount(amount * IncomeHelper.gameScale, Reason);

    public void Collect() => Collect(null);

    public LootData GetData(Player? hero) =>
        new(resourceType.ToString(), amount, LootRules.Grey, ResourcesData.Of(hero)?.GetIcon(resourceType) ?? resourceType.ToString());

    public LootData GetData() => GetData(null);

    public override string ToString() => LootRules.ResourceText(resourceType, amount * IncomeHelper.gameScale);
}

/// <summary>A resource amount sized by the daily estimate: a share of the per-minute income.</summary>
public class ResourcesDynamicLoot : ResourcesLoot
{
    /// <summary>The per-minute share of the saved daily estimate.</summary>
    public const double PerMinute = 0.0007;

    public float rpmFraction = 0.5f;
    public float minimalAmount = 1f;
    public float RPM;

    /// <summary>Takes the per-minute income from the daily estimate when it knows the type; else keeps it.</summary>
    public void UpdateRPM()
    {
        if (BotGPM.instance is { } bot && bot.currentResourcePerDay.TryGetValue(resourceType, out var perDay))
            RPM = (float)(perDay.Value * PerMinute);
    }

    public float DynamicAmount => Math.Max(LootRules.RoundEven(rpmFraction * RPM), minimalAmount);

    protected override float Amount => DynamicAmount;
}

/// <summary>One item as a reward; the inventory keeps it in the list of its kind.</summary>
public class ItemLoot : ILootable
{
    /// <summary>Raised for every collected item, with its kind and the loot.</summary>
    public static event Action<ItemConfigType, ItemLoot>? OnCollectItem
    {
        add => Statics.OnCollectItem += value;
        remove => Statics.OnCollectItem -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<ItemConfigType, ItemLoot>? OnCollectItem;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public Item item;

    /// <summary>The creator's handler of this loot's collection (the quest-item drop sets it).</summary>
    public Action<ItemConfigType, ItemLoot>? OnCollectItemHandler { get; set; }

    public ItemLoot() => item = new EquipableItem();
    public ItemLoot(Item item) => this.item = item;

    /// <summary>The item the last collection put into the inventory.</summary>
    public Item? Granted { get; private set; }

    /// <summary>
    /// Adds the item to the inventory list of its kind: equipables, bullets and plates, tools, quest items,
    /// outfit rings, pet rings or chests; a kind the inventory keeps no list for is reported, not added.
    /// </summary>
    public void Collect(Player? hero)
    {
        Grant(LootRules.InventoryOf(hero));
        OnCollectItemHandler?.Invoke(item.configType, this);
        Statics.OnCollectItem?.Invoke(item.configType, this);
    }

    /// <summary>The same through the inventory service; the creator's handler is not raised on this path.</summary>
    public void Collect()
    {
        Grant(Service<Inventory>.Get());
        Statics.OnCollectItem?.Invoke(item.configType, this);
    }

    private void Grant(Inventory? inventory)
    {
        if (inventory is null)
        {
            Log.Warning($"ItemLoot: there is no inventory to take {item.GetType().Name} {item.configType}");
            return;
        }
        var granted = LootRules.ForGrant(item);
        try { inventory.Add(granted); }
        catch (ArgumentException e)
        {
            Log.Warning($"ItemLoot: {e.Message}; the item was not added");
            return;
        }
        Granted = granted;
    }

    public LootData GetData(Player? hero) => new(item.name, 1f, LootRules.RarityColor(item.rarity), item.icon);

    /// <summary>Sets the item up again first, so a freshly made item has its name and icon.</summary>
    public LootData GetData()
    {
        var config = LootRules.InventoryOf(Service<Player>.Get())?.itemConfig ?? ItemConfig.Current;
        if (config is not null)
        {
            try { item.Init(config, 0); }
            catch (ItemConfigException e) { Log.Warning($"ItemLoot: {e.Message}"); }
        }
        return GetData(null);
    }

    public override string ToString() => LootRules.ItemText(item);
}

/// <summary>The random equipable rule shared by chests, rewards and lootboxes.</summary>
public static class RandomEquipable
{
    /// <summary>Class of a random equipable: none for a common one, else fire, poison or electro.</summary>
    public static ItemClassType DrawClass(Rarity rarity, IRandomSource random) =>
        rarity == Rarity.Common ? ItemClassType.None : (ItemClassType)random.Range(1, 4);

    /// <summary>A new equipable of <paramref name="rarity"/>: type first, then class, level 1, set up with the configuration.</summary>
    public static EquipableItem Make(Rarity rarity, ItemConfig? config, IRandomSource? random = null)
    {
        random ??= Engine.Current.Random;
        var t = random.Range(0, 6);
        var item = new EquipableItem
        {
            rarity = rarity,
            itemType = (ItemType)t,
            itemClassType = DrawClass(rarity, random),
            level = 1,
            configType = (ItemConfigType)t,
        };
        if (config is not null) item.Init(config, 0);
        return item;
    }
}

/// <summary>An equipable item reward that the expeditions store draws again before showing it.</summary>
public class RandomItemLoot : ILootable
{
    public bool isSpecificClassType;
    public ItemClassType classType;
    public bool isSpecificItemType;
    public ItemConfigType itemType;
    public bool isSpecificRarity;
    public Rarity rarity;
    public EquipableItem item = new()
    {
        rarity = Rarity.Common, configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = ItemClassType.None, level = 1,
    };

    /// <summary>Draws a new item; each part its flag fixes is taken as configured.</summary>
    public void Regenerate(IRandomSource? random = null)
    {
        random ??= Engine.Current.Random;
        var r = isSpecificRarity ? rarity : (Rarity)random.Range(0, 5);
        var t = isSpecificItemType ? (int)itemType : random.Range(0, 6);
        var c = isSpecificClassType ? classType : RandomEquipable.DrawClass(r, random);
        item = new EquipableItem { rarity = r, itemType = (ItemType)t, configType = (ItemConfigType)t, itemClassType = c, level = 1 };
        if (ItemConfig.Current is { } config) item.Init(config, 0);
    }

    public void Collect(Player? hero) => Add(LootRules.InventoryOf(hero));
    public void Collect() => Add(Service<Inventory>.Get());

    private void Add(Inventory? inventory)
    {
        if (inventory is null) return;
        var granted = LootRules.ForGrant(item);
        inventory.Add(granted, inventory.eItems);
    }

    public LootData GetData(Player? hero) => new(item.name, 1f, LootRules.RarityColor(item.rarity), item.icon);
    public LootData GetData() => GetData(null);

    public override string ToString() => LootRules.ItemText(item);
}

/// <summary>A random equipable of a given rarity, shown in the new-item pop-up when it is collected.</summary>
public class RandomItemByRarityLoot : ILootable
{
    public Rarity rarity;

    /// <summary>The item the last collection made.</summary>
    public EquipableItem? Made { get; private set; }

    public void Collect(Player? hero) => Grant(LootRules.InventoryOf(hero));
    public void Collect() => Grant(Service<Inventory>.Get());

    private void Grant(Inventory? inventory)
    {
        if (inventory is null) return;
        var item = RandomEquipable.Make(rarity, inventory.itemConfig ?? ItemConfig.Current);
        inventory.Add(item, inventory.eItems);
        Made = item;
        LootChain.ShowItem(Service<NewItem>.Get(), item);
    }

    public LootData GetData(Player? hero) =>
        new("random", 1f, LootRules.RarityColor(rarity), (LootRules.InventoryOf(hero)?.itemConfig ?? ItemConfig.Current)?.randomIcon ?? "");

    public LootData GetData() => GetData(null);
}

/// <summary>Points for the daily quest board.</summary>
public class QuestExp : ILootable
{
    public int amount;

    public void Collect(Player? hero) => Collect();

    public void Collect()
    {
        var board = Service<Dornak.Features.UI.Scripts.QuestWindow>.Get();
        if (board is null || !board.IsAlive)
        {
            Log.Warning($"QuestExp: there is no quest board to take {amount} points");
            return;
        }
        board.GiveExp(amount);
    }

    public LootData GetData(Player? hero) => new("EXP", amount, LootRules.White, Service<UiData>.Get()?.expIcon ?? "");
    public LootData GetData() => GetData(null);
}

/// <summary>A building given as a reward: its built flag is set.</summary>
public class BuildingLoot : ILootable
{
    public string buildingName = "";
    public string buildingIdentifier = "";
    public string buildingPreview = "";

    public string Key => buildingIdentifier + "isBuilded";

    public void Collect(Player? hero) => Collect();

    public void Collect()
    {
        // A building standing now keeps its own flag on the same key: it is built through its own path, so it
        // shows built at once rather than after a restart.
        if (Buildings.ABuilding.BuildingsMap.TryGetValue(buildingIdentifier, out var b) && b.IsAlive && b.isBuilded is not null && !b.isBuilded.Value)
            b.BuildFree();
        new SavableBool(Key, false).Value = true;
    }

    public LootData GetData(Player? hero) => new(buildingName, 1f, LootRules.White, buildingPreview);
    public LootData GetData() => GetData(null);
}

/// <summary>A hero skin given as a reward: marked owned, never paid for.</summary>
public class SkinLoot : ILootable
{
    public const string Prefix = "SKIN_BOUGHT_";

    public Skins.SkinType skinType;
    public string skinName = "";
    public string skinPreview = "";

    public SkinLoot() { }
    public SkinLoot(Skins.SkinType skinType, string skinName, string skinPreview)
    {
        this.skinType = skinType;
        this.skinName = skinName;
        this.skinPreview = skinPreview;
    }

    public string Key => Prefix + skinType;

    public void Collect(Player? hero) => Collect();
    public void Collect() => new SavableBool(Key, false).Value = true;

    public LootData GetData(Player? hero) => new(skinName, 1f, LootRules.White, skinPreview);
    public LootData GetData() => GetData(null);
}

/// <summary>A resource amount found in a chest.</summary>
public class ChestResourcesLoot : IChestLootable, ILootable
{
    public const string Reason = "ChestResourcesLoot";

    public ResourceType resourceType;
    public float amount;

    public ChestResourcesLoot() { }
    public ChestResourcesLoot(ResourceType resourceType, float amount)
    {
        this.resourceType = resourceType;
        this.amount = amount;
    }

    /// <summary>
    /// Credits the authored amount times the income multiplier. The stored amount never changes: a chest kind
    /// is shared by every chest of it, so each collection pays from what was authored.
    /// </summary>
    public void CollectSilent(Player? hero) =>
        ResourcesData.Of(hero)?.GetResource(resourceType).ChangeAmount(amount * IncomeHelper.gameScale, Reason);

    public (string name, string icon) GetData(Player? hero) =>
        ((amount * IncomeHelper.gameScale).Format(), ResourcesData.Of(hero)?.GetIcon(resourceType) ?? resourceType.ToString());

    public Color GetAdditionalData(Player? hero) => LootRules.White;

    void ILootable.Collect(Player? hero) => CollectSilent(hero);
    void ILootable.Collect() => CollectSilent(null);
    LootData ILootable.GetData(Player? hero) =>
        new(resourceType.ToString(), amount * IncomeHelper.gameScale, LootRules.White, ResourcesData.Of(hero)?.GetIcon(resourceType) ?? resourceType.ToString());
    LootData ILootable.GetData() => ((ILootable)this).GetData(null);

    public override string ToString() => LootRules.ResourceText(resourceType, amount * IncomeHelper.gameScale);
}

/// <summary>A random equipable of a rarity found in a chest.</summary>
public class RandomItem : IChestLootable
{
    public Rarity rarity;

    public EquipableItem? Made { get; private set; }

    public void Collect(Player? player, IReadOnlyList<IChestLootable> loot, int nextIndex, NewItem? newItem)
    {
        var item = Grant(player);
        LootChain.Show(newItem, item is null ? null : LootChain.ItemView(newItem, item), player, loot, nextIndex);
    }

    public void CollectSilent(Player? hero) => Grant(hero);

    private EquipableItem? Grant(Player? hero)
    {
        var inventory = LootRules.InventoryOf(hero);
        if (inventory is null) return null;
        var item = RandomEquipable.Make(rarity, inventory.itemConfig ?? ItemConfig.Current);
        inventory.Add(item, inventory.eItems);
        return Made = item;
    }

    public (string name, string icon) GetData(Player? hero) =>
        ("???", (LootRules.InventoryOf(hero)?.itemConfig ?? ItemConfig.Current)?.randomIcon ?? "");

    public Color GetAdditionalData(Player? hero) => LootRules.RarityColor(rarity);
}

/// <summary>Parts for one war-machine item of a machine and rarity, found in a chest.</summary>
public class ChestRandomMachineSlotParts : IChestLootable
{
    public WarMachines.WarMachineType machineType;
    public Rarity rarity;
    public int minAmount;
    public int maxAmount;
    public string countInfo = "medium";

    public void Collect(Player? player, IReadOnlyList<IChestLootable> loot, int nextIndex, NewItem? newItem)
    {
        var (item, added) = Grant();
        GameObject? view = null;
        if (item is not null && newItem?.tankItemView is not null)
        {
            view = Locations.InstancingUtil.Instantiate(newItem.tankItemView);
            view.GetComponent<WarMachines.TankItemProgressView>()?.SetData(item, added);
        }
        else if (item is null) view = LootChain.RewardView(newItem, this, player);
        LootChain.Show(newItem, view, player, loot, nextIndex);
    }

    public void CollectSilent(Player? hero) => Grant();

    /// <summary>What the last collection gave: the machine item (none when the parts were kept owed) and the parts added.</summary>
    public (WarMachines.WMItem? item, int added) LastGrant { get; private set; }

    /// <summary>The parts this collection adds: a draw in [min, max) times the income multiplier, cut to a whole number.</summary>
    public int DrawParts(IRandomSource? random = null)
    {
        random ??= Engine.Current.Random;
        var p = maxAmount > minAmount ? random.Range(minAmount, maxAmount) : minAmount;
        return (int)(p * IncomeHelper.gameScale);
    }

    private (WarMachines.WMItem? item, int added) Grant()
    {
        var parts = DrawParts();
        var garage = Service<WarMachines.WMGarage>.Get();
        var item = garage?.PickItem(machineType, rarity, Engine.Current.Random);
        if (item is null)
        {
            // No machine item of this kind to take the parts yet: they are kept owed and go to the first one there is.
            WarMachines.WMGarage.Owe(machineType, rarity, parts);
            Log.Warning($"ChestRandomMachineSlotParts: no {rarity} {machineType} item in the garage; {parts} parts are kept for it");
            return LastGrant = (null, parts);
        }
        item.AddParts(parts);
        return LastGrant = (item, parts);
    }

    public (string name, string icon) GetData(Player? hero) =>
        (countInfo, Service<WarMachines.WMGarage>.Get()?.GetIcon(machineType) ?? "");

    public Color GetAdditionalData(Player? hero) =>
        Service<WarMachines.WMGarage>.Get()?.GetColor(machineType, rarity) ?? LootRules.RarityColor(rarity);
}

/// <summary>A pooled reward cell: icon, background, name.</summary>
public class LootableView : APoolable
{
    [Authored] public Image? icon;
    [Authored] public Image? background;
    [Authored] public Text? name;
    public IChestLootable? lootable;

    public void SetData(IChestLootable lootable, Player? hero)
    {
        this.lootable = lootable;
        var (title, sprite) = lootable.GetData(hero);
        Fill(sprite, title, lootable.GetAdditionalData(hero));
    }

    /// <summary>A reward of the ground or a window: its icon, its amount, its tint.</summary>
    public void SetData(ILootable lootable, Player? hero)
    {
        this.lootable = lootable as IChestLootable;
        var data = lootable.GetData(hero);
        Fill(data.icon, data.amount.Format(), data.color);
    }

    /// <summary>The amount's colour on a light plate (white, pale rarities): the authored light text would not show on it.</summary>
    public static readonly Color DarkText = new(0.114f, 0.165f, 0.235f);

    private Color? _authoredText;

    private void Fill(string sprite, string title, Color tint)
    {
        if (icon is not null) icon.sprite = sprite;
        if (name is not null)
        {
            name.text = title;
            _authoredText ??= name.color;
            var light = 0.299f * tint.R + 0.587f * tint.G + 0.114f * tint.B > 0.6f;
            name.color = light && background is not null ? DarkText : _authoredText.Value;
        }
        if (background is not null)
        {
            background.Enabled = true;
            background.color = tint;
        }
    }

    /// <summary>Shows a bare amount with no plate, in the authored text colour.</summary>
    public void SetPlain(string sprite, string title)
    {
        if (icon is not null) icon.sprite = sprite;
        if (background is not null) background.Enabled = false;
        if (name is not null)
        {
            _authoredText ??= name.color;
            name.text = title;
            name.color = _authoredText.Value;
        }
        lootable = null;
    }
}
