using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Loot;

/// <summary>A reward that credits itself and describes itself.</summary>
public interface ILootable
{
    /// <summary>Credits the reward: resource kinds to the hero's wallet with their own reason, item kinds to the inventory.</summary>
    void Collect();
}

/// <summary>A chest reward.</summary>
[ContentType]
public interface IChestLootable
{
    /// <summary>Credits the reward without presenting it.</summary>
    void CollectSilent(Player? hero);
    /// <summary>The name and the icon sprite shown in a reward cell.</summary>
    (string name, string icon) GetData(Player? hero);
    /// <summary>The background colour of a reward cell.</summary>
    Color GetAdditionalData(Player? hero);
}

/// <summary>One resource amount as a reward.</summary>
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

    /// <summary>Credits the amount scaled by the global game scale, like every resource the hero picks up.</summary>
    public virtual void Collect()
    {
        var wallet = ResourcesData.Current;
        wallet?.GetResource(resourceType).ChangeAmount(amount * IncomeHelper.gameScale, Reason);
    }
}

/// <summary>A resource amount found in a chest.</summary>
public class ChestResourceLoot : IChestLootable
{
    public const string Reason = "ChestResourceLoot";

    public ResourceType resourceType;
    public float amount;

    public ChestResourceLoot() { }
    public ChestResourceLoot(ResourceType resourceType, float amount)
    {
        this.resourceType = resourceType;
        this.amount = amount;
    }

    public void CollectSilent(Player? hero)
    {
        var wallet = ResourcesData.Of(hero);
        wallet?.GetResource(resourceType).ChangeAmount(amount * IncomeHelper.gameScale, Reason);
    }

    public (string name, string icon) GetData(Player? hero)
    {
        var wallet = ResourcesData.Of(hero);
        return (amount.Format(), wallet?.GetIcon(resourceType) ?? resourceType.ToString());
    }

    public Color GetAdditionalData(Player? hero) => new(0.2f, 0.3f, 0.45f);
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
        if (icon is not null) icon.sprite = sprite;
        if (name is not null) name.text = title;
        if (background is not null)
        {
            background.Enabled = true;
            background.color = lootable.GetAdditionalData(hero);
        }
    }
}

/// <summary>One item as a reward.</summary>
public class ItemLoot : ILootable
{
    /// <summary>Raised for every collected item, with its kind and the loot.</summary>
    public static event Action<Dornak.Features.Equipment.Scripts.ItemConfigType, ItemLoot>? OnCollectItem;

    public Dornak.Features.Equipment.Scripts.Item item;

    public ItemLoot(Dornak.Features.Equipment.Scripts.Item item) => this.item = item;

    public void Collect() => Collect(Service<Player>.Get());

    /// <summary>Adds the item to the inventory, in the list of its kind.</summary>
    public void Collect(Player? hero)
    {
        var inventory = Service<Dornak.Features.Equipment.Scripts.Inventory>.Get();
        if (inventory is null) return;
        inventory.Add(item);
        OnCollectItem?.Invoke(item.configType, this);
    }
}
