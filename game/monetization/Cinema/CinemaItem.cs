using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Cinema;

/// <summary>One lot of the ad-coin shop: its card's picture and name, the shop level it shows from, and its price in ad coins.</summary>
public abstract class CinemaItem
{
    public string icon = "";
    public readonly string name;
    public readonly int openLevel;
    public readonly Cost cost;

    protected CinemaItem(int openLevel, string name, float cost)
    {
        this.openLevel = openLevel;
        this.name = name;
        this.cost = new Cost(ResourceType.AdsCoin, cost);
    }

    /// <summary>The wallet reason and the analytics slot of the lot.</summary>
    public virtual string SlotName => name;

    /// <summary>
    /// Pays the price and reports the slot. Neither the price nor the shop level is tested here: the lots test
    /// what they need, and the level lock is the card's alone.
    /// </summary>
    public virtual void Activate()
    {
        Wallet()?.Sub(cost, SlotName);
        VardelosAnalytics.Report("AdsShop", new Dictionary<string, object?> { ["AdsSlot"] = SlotName });
    }

    /// <summary>Makes this lot's card under the window's card parent from the window's template for its kind.</summary>
    public CinemaItemView CreateView(CinemaWindow window)
    {
        var template = window.TemplateFor(this)
            ?? throw new InvalidOperationException($"CinemaWindow has no card template for the lot '{name}' ({GetType().Name})");
        var parent = window.viewsParent ?? window.Transform;
        var view = template.Instantiate(parent).GetComponent<CinemaItemView>()
            ?? throw new InvalidOperationException($"The card template '{template.Name}' has no CinemaItemView");
        view.Init(this, window);
        return view;
    }

    protected static ResourcesData? Wallet() => ResourcesData.Of(Service<Player>.Get()) ?? ResourcesData.Current;
}

/// <summary>A lot that grants an item or resources: a fresh item each time, shown in the reward pop-up.</summary>
public sealed class LootItem : CinemaItem
{
    public readonly ILootable lootable;

    public LootItem(int openLevel, string name, float cost, ILootable lootable) : base(openLevel, name, cost)
    {
        this.lootable = lootable;
        icon = lootable.GetData().icon;
    }

    public override void Activate()
    {
        if (Wallet() is not { } wallet || !(wallet >= cost)) return;
        base.Activate();
        var hero = Service<Player>.Get();
        if (lootable is ItemLoot { item: EquipableItem template })
        {
            var item = new EquipableItem
            {
                rarity = template.rarity, level = template.level, configType = template.configType,
                itemType = template.itemType, itemClassType = template.itemClassType,
            };
            if (LootRules.InventoryOf(hero) is { } inventory) inventory.Add(item, inventory.eItems);
            else Log.Warning("Cinema: there is no inventory to take the bought " + name);
            LootChain.ShowItem(Service<NewItem>.Get(), template);
            return;
        }
        LootChain.ShowReward(Service<NewItem>.Get(), lootable, hero);
        lootable.Collect(hero);
    }
}

/// <summary>A lot that only opens another window; it costs nothing and reports nothing.</summary>
public sealed class MechanicItem : CinemaItem
{
    public readonly Action action;

    public MechanicItem(int openLevel, string name, float cost, Action action, string icon) : base(openLevel, name, cost)
    {
        this.action = action;
        this.icon = icon;
    }

    public override void Activate() => action();
}
