using Dornak.Features.Buildings;
using Dornak.Features.Dungeon.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Shops;
using Dornak.Features.Talents;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using ResourceNode = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Features.DailyQuests.Scripts;

/// <summary>
/// The common part of every progress source. A record's source is shared by every goal built from it (a list built
/// again, two windows on one list), so it watches its game event while at least one of them is alive: the first
/// <see cref="Initialize"/> starts watching, the last <see cref="Dispose"/> stops, and a second build never counts twice.
/// </summary>
public abstract class AValueListener : IValueListener
{
    private int _users;

    public event Action<int>? ValueUpdated;

    public void Initialize()
    {
        if (_users++ == 0) Subscribe();
    }

    public void Dispose()
    {
        if (_users == 0) return;
        if (--_users == 0) Unsubscribe();
    }

    /// <summary>Whether the source is watching now.</summary>
    public bool IsWatching => _users > 0;

    protected abstract void Subscribe();
    protected abstract void Unsubscribe();

    protected void Raise(int increment) => ValueUpdated?.Invoke(increment);

    /// <summary>A mined or spent amount as a whole increment, truncated toward zero.</summary>
    protected static int Whole(float amount) => float.IsFinite(amount) ? (int)amount : 0;
}

/// <summary>Resource nodes mined out: 1 each, or the amount they gave.</summary>
public sealed class ResourceGatherListener : AValueListener
{
    public bool countAmount;
    public bool ignoreType;
    public ResourceType resourceType;

    private Action<ResourceType, float>? _handler;

    public ResourceGatherListener() { }

    public ResourceGatherListener(ResourceType resourceType)
    {
        this.resourceType = resourceType;
        ignoreType = false;
    }

    protected override void Subscribe() => ResourceNode.OnMinedResources += _handler ??= OnMined;
    protected override void Unsubscribe() => ResourceNode.OnMinedResources -= _handler;

    public void OnMined(ResourceType type, float amount)
    {
        if (!ignoreType && type != resourceType) return;
        Raise(countAmount ? Whole(amount) : 1);
    }
}

/// <summary>Enemies killed, of one unit type or bosses only when asked.</summary>
public sealed class EnemyKillsListener : AValueListener
{
    public bool useUnitType;
    public bool onlyBosses;
    public UnitType unitType;

    private Action<UnitType, bool>? _handler;

    protected override void Subscribe() => Enemy.Killed += _handler ??= OnKilled;
    protected override void Unsubscribe() => Enemy.Killed -= _handler;

    public void OnKilled(UnitType type, bool boss)
    {
        if (useUnitType && type != unitType) return;
        if (onlyBosses && !boss) return;
        Raise(1);
    }
}

/// <summary>The trader's lucky-coin gacha played: once each, or the coins won.</summary>
public sealed class GachaPlayListener : AValueListener
{
    public bool sendCount;

    private Action<int>? _handler;

    protected override void Subscribe() => SmithTraiderWindow.GachaPlayed += _handler ??= OnPlayed;
    protected override void Unsubscribe() => SmithTraiderWindow.GachaPlayed -= _handler;

    public void OnPlayed(int coins) => Raise(sendCount ? coins : 1);
}

/// <summary>Items the smith crafts, of a type and rarity when asked.</summary>
public sealed class WheelRollListener : AValueListener
{
    public bool ignoreType = true;
    public ItemType itemType;
    public bool ignoreRarity = true;
    public Rarity itemRarity;

    private Action<ItemType, Rarity>? _handler;

    protected override void Subscribe() => SmithWindow.WheelRolled += _handler ??= OnRolled;
    protected override void Unsubscribe() => SmithWindow.WheelRolled -= _handler;

    public void OnRolled(ItemType type, Rarity rarity)
    {
        if ((ignoreType || type == itemType) && (ignoreRarity || rarity == itemRarity)) Raise(1);
    }
}

/// <summary>Dungeons completed, one of them when asked.</summary>
public sealed class DungeonCompleteListener : AValueListener
{
    public bool ignoreId = true;
    public int dungeonId;

    private Action<int>? _handler;

    protected override void Subscribe() => DungeonExitIn.Completed += _handler ??= OnCompleted;
    protected override void Unsubscribe() => DungeonExitIn.Completed -= _handler;

    public void OnCompleted(int id)
    {
        if (ignoreId || id == dungeonId) Raise(1);
    }
}

/// <summary>An upgrade row of the training base bought.</summary>
public sealed class TrainingBaseStatUpgradeListener : AValueListener
{
    private Action? _handler;

    protected override void Subscribe() => UpgradableStatModifierView.Upgraded += _handler ??= OnUpgraded;
    protected override void Unsubscribe() => UpgradableStatModifierView.Upgraded -= _handler;

    public void OnUpgraded() => Raise(1);
}

/// <summary>A pet ring bought on either page.</summary>
public sealed class PetRingBuyListener : AValueListener
{
    private Action? _handler;

    protected override void Subscribe()
    {
        _handler ??= OnBought;
        PetRingItemBuyPage.Bought += _handler;
        PetRingShopItemView.Bought += _handler;
    }

    protected override void Unsubscribe()
    {
        PetRingItemBuyPage.Bought -= _handler;
        PetRingShopItemView.Bought -= _handler;
    }

    public void OnBought() => Raise(1);
}

/// <summary>An outfit ring bought on either page.</summary>
public sealed class OutfitRingBuyListener : AValueListener
{
    private Action? _handler;

    protected override void Subscribe()
    {
        _handler ??= OnBought;
        OutfitRingItemBuyPage.Bought += _handler;
        OutfitRingShopItemView.Bought += _handler;
    }

    protected override void Unsubscribe()
    {
        OutfitRingItemBuyPage.Bought -= _handler;
        OutfitRingShopItemView.Bought -= _handler;
    }

    public void OnBought() => Raise(1);
}

/// <summary>An arena talent node bought.</summary>
public sealed class ArenaTalentUpgradeListener : AValueListener
{
    private Action? _handler;

    protected override void Subscribe() => UpgradeNodeWindow.Upgraded += _handler ??= OnUpgraded;
    protected override void Unsubscribe() => UpgradeNodeWindow.Upgraded -= _handler;

    public void OnUpgraded() => Raise(1);
}

/// <summary>The common part of the item-upgrade sources: one exact item class, with a rarity when asked.</summary>
public abstract class AItemUpgradeListener : AValueListener
{
    public bool ignoreRarity = true;
    public Rarity itemRarity;

    private Action<Item>? _handler;

    protected override void Subscribe() => Item.OnUpgradeItem += _handler ??= OnUpgraded;
    protected override void Unsubscribe() => Item.OnUpgradeItem -= _handler;

    /// <summary>The one class counted: a subclass does not count.</summary>
    protected abstract Type Counted { get; }

    protected virtual bool Passes(Item item) => true;

    public void OnUpgraded(Item item)
    {
        if (item.GetType() != Counted) return;
        if (!ignoreRarity && item.rarity != itemRarity) return;
        if (Passes(item)) Raise(1);
    }
}

/// <summary>An equipable item upgraded (its class exactly, not a consumable one), of given types when asked.</summary>
public sealed class ItemUpgrade : AItemUpgradeListener
{
    public bool ignoreType = true;
    public List<ItemType> types = new();

    protected override Type Counted => typeof(EquipableItem);

    protected override bool Passes(Item item) => ignoreType || types.Contains(((EquipableItem)item).itemType);
}

/// <summary>An outfit ring upgraded.</summary>
public sealed class OutfitRingUpgrade : AItemUpgradeListener
{
    protected override Type Counted => typeof(OutfitRing);
}

/// <summary>A pet ring upgraded.</summary>
public sealed class PetRingUpgrade : AItemUpgradeListener
{
    protected override Type Counted => typeof(PetRing);
}

/// <summary>Claims of goals of one list.</summary>
public sealed class QuestComplete : AValueListener
{
    public QuestType questType = QuestType.DailyQuest;

    private Action<Quest>? _handler;

    protected override void Subscribe() => Quest.QuestCompleted += _handler ??= OnClaimed;
    protected override void Unsubscribe() => Quest.QuestCompleted -= _handler;

    public void OnClaimed(Quest quest)
    {
        if (quest.QuestType == questType) Raise(1);
    }
}

/// <summary>Bridges built.</summary>
public sealed class BridgeBuild : AValueListener
{
    private Action? _handler;

    protected override void Subscribe() => Bridge.OnBuildBridge += _handler ??= OnBuilt;
    protected override void Unsubscribe() => Bridge.OnBuildBridge -= _handler;

    public void OnBuilt() => Raise(1);
}

/// <summary>An amount of one resource spent from the wallet.</summary>
public sealed class ResourceSpendAmount : AValueListener
{
    public ResourceType resourceType = ResourceType.Gold;

    private Action<ResourceType, float>? _handler;

    protected override void Subscribe() => ResourcesData.OnResourceSpend += _handler ??= OnSpent;
    protected override void Unsubscribe() => ResourcesData.OnResourceSpend -= _handler;

    public void OnSpent(ResourceType type, float amount)
    {
        if (type == resourceType) Raise(Whole(amount));
    }
}
