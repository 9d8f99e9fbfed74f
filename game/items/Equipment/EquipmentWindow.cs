using System.Globalization;
using System.Numerics;
using System.Text;
using Dornak.Features.Hero;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The inventory window: the hero's main stats, the equipment slots and one section of cells per item kind.
/// It also answers the inventory's slot questions (automatic equip, broken slots, taking back a consumable).
/// The inventory stays the owner of the items and of their equipped state.
/// </summary>
public class EquipmentWindow : AWindow, IEquipmentSlots
{
    /// <summary>The sections, in tab order.</summary>
    public enum Section { Items, Consumables, Tools, Rings, Chests, Quests }

    private static readonly string[] SectionKeys = { "inventory_items", "inventory_consumables", "inventory_tools", "inventory_rings", "inventory_chests", "inventory_quests" };

    [Authored] public RectTransform? body;
    /// <summary>The hero level each ring slot unlocks at.</summary>
    [Authored] public int[] ringSlotLevels = { 1, 3, 6, 10 };

    // Written with the window's template (tools/scenes/make_equipment_window.py).
    [Authored] public List<SlotView> equipableSlotViews = new();
    [Authored] public List<SlotView> consumableSlotViews = new();
    [Authored] public List<SlotView> ringSlotViews = new();
    [Authored] public List<SlotView> toolSlotViews = new();
    /// <summary>One section for each of <see cref="Section"/>, in tab order.</summary>
    [Authored] public List<ViewContainer> containers = new();
    [Authored] public List<Button> tabs = new();
    /// <summary>Every live cell, in creation order.</summary>
    public readonly List<ItemView> itemViews = new();
    private readonly List<ItemView> _spare = new();
    [Authored] public Text? statsText;
    /// <summary>Shows what the inventory camera films while the window is open.</summary>
    [Authored] public CameraImage? heroView;
    /// <summary>The item pages, each its own window, fetched at the first frame.</summary>
    public EquipableItemPageView? equipableItemPageView;
    public ConsumableItemPageView? consumableItemPageView;
    public ToolItemPageView? toolItemPageView;
    public OutfitRingItemPageView? outfitRngItemPageView;
    public PetRingItemPageView? petRngItemPageView;
    public ChestItemPageView? chestItemPage;
    public QuestItemPageView? questItemPageView;
    public Player? player;
    public Section activeSection;
    private bool _built;
    /// <summary>Every caption the window fills with its key: they follow the chosen language.</summary>
    public readonly List<(Text text, string key)> captions = new();
    private Action<SystemLanguage>? _onLanguage;
    private bool _inited;

    /// <summary>Raised once the window has put the equipped equipables into their slots at start.</summary>
    public static event Action? OnEquipmentInited
    {
        add => Statics.OnEquipmentInited += value;
        remove => Statics.OnEquipmentInited -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action? OnEquipmentInited;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<EquipmentWindow>.Set(this);
        Service<IEquipmentSlots>.Set(this);
        Build();
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<IEquipmentSlots>.Get(), this)) Service<IEquipmentSlots>.Set(null);
        if (ReferenceEquals(Service<EquipmentWindow>.Get(), this)) Service<EquipmentWindow>.Set(null);
    }

    protected override void Start()
    {
        FetchPages();
        Init();
        var console = DebugConsole.Current;
        console.AddAction("Inventory window", () => { if (!IsVisible) Open(); }, ItemsDebugActions.Group);
        console.AddAction("Inventory next tab", () =>
        {
            if (!IsVisible) Open();
            SetActiveGroup((Section)(((int)activeSection + 1) % containers.Count));
        }, ItemsDebugActions.Group);
        console.AddAction("Item page", () =>
        {
            if (!IsVisible) Open();
            // The first cell of the shown section, else the first worn item.
            var cell = CellsIn(activeSection).FirstOrDefault() ?? AllSlots().Where(s => s.hasItem).Select(s => s.itemView).FirstOrDefault();
            if (cell is not null) OpenPage(cell);
        }, ItemsDebugActions.Group);
    }

    protected override void Update()
    {
        if (Input.KeyboardCaptured || !Input.GetKeyDown(Key.I)) return;
        if (IsVisible) Close();
        else Open();
    }

    private Inventory? Inventory => (player ??= Service<Player>.Get())?.Inventory ?? Service<Inventory>.Get();

    private int HeroLevel => (player ??= Service<Player>.Get()) is { IsAlive: true } hero && hero.level is not null ? hero.level.Value : 1;

    /// <summary>The captions and tabs of the template's slots and sections, bound once.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        foreach (var slot in AllSlots())
            if (slot.kindText is not null)
                captions.Add((slot.kindText, "slot_" + (slot.group == EquipmentSlotGroup.Equipable ? slot.itemType.ToString() : slot.configType.ToString())));
        for (var i = 0; i < tabs.Count && i < SectionKeys.Length; i++)
        {
            var section = (Section)i;
            captions.Add((tabs[i].GetComponentInChildren<Text>(true)!, SectionKeys[i]));
            tabs[i].onClick.AddListener(() => SetActiveGroup(section));
        }
        // A section starts hidden without touching its canvas group, which it is handed only now.
        foreach (var container in containers) container.canvasGroup ??= container.GetComponent<CanvasGroup>();
        Relabel();
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    /// <summary>Every listed caption in the chosen language, and the slots' lock texts.</summary>
    public void Relabel()
    {
        foreach (var (text, key) in captions) text.text = LocalizeTextStyle.GetLocalizedString(key);
        foreach (var s in AllSlots()) s.Init(HeroLevel);
    }

    /// <summary>The start-up step: slot locks, the equipped equipables into their slots, then <see cref="OnEquipmentInited"/>.</summary>
    public void Init()
    {
        if (_inited) return;
        var inventory = Inventory;
        if (inventory is null) return;
        _inited = true;
        player ??= Service<Player>.Get();
        if (player?.level is not null) player.level.ValueChanged += _ => CheckSlots();
        CheckSlots();
        foreach (var item in inventory.eItems) CreateItemView(item);
        foreach (var w in new[] { ResourceType.Gold, ResourceType.MoonEssence, ResourceType.SunEssence })
            // After the change: the delta event comes before the amount moves, and the marks would lag one change behind.
            if (ResourcesData.Current?.GetResource(w) is { } r) r.ValueChanged += UpdateItemMentions;
        UpdateItemMentions();
        RefreshView();
        Statics.OnEquipmentInited?.Invoke();
    }

    /// <summary>Re-evaluates every slot's level lock.</summary>
    public void CheckSlots()
    {
        var level = HeroLevel;
        // The lists one by one, in the order of AllSlots: a level-up makes no enumerators.
        foreach (var s in equipableSlotViews) s.Init(level);
        foreach (var s in consumableSlotViews) s.Init(level);
        foreach (var s in ringSlotViews) s.Init(level);
        foreach (var s in toolSlotViews) s.Init(level);
    }

    /// <summary>Every slot, in the order equipable, consumable, ring, tool.</summary>
    public IEnumerable<SlotView> AllSlots() => equipableSlotViews.Concat(consumableSlotViews).Concat(ringSlotViews).Concat(toolSlotViews);

    public List<SlotView> SlotsFor(Item item) => item switch
    {
        ConsumableEquipableItem => consumableSlotViews,
        Tool => toolSlotViews,
        OutfitRing or PetRing => ringSlotViews,
        _ => equipableSlotViews,
    };

    public static Section SectionOf(Item item) => item switch
    {
        ConsumableEquipableItem => Section.Consumables,
        Tool => Section.Tools,
        OutfitRing or PetRing => Section.Rings,
        Chest => Section.Chests,
        QuestItem => Section.Quests,
        _ => Section.Items,
    };

    public ViewContainer ContainerOf(Item item) => containers[(int)SectionOf(item)];

    public override void Open()
    {
        Init();
        Relabel();
        CleanView();
        var inventory = Inventory;
        if (inventory is not null)
        {
            foreach (var i in inventory.eItems) CreateItemView(i);
            foreach (var i in inventory.eConsumableItems) CreateItemView(i);
            foreach (var i in inventory.petRings) CreateItemView(i);
            foreach (var i in inventory.outfitRings) CreateItemView(i);
            foreach (var i in inventory.tools) CreateItemView(i);
            foreach (var i in inventory.chests) CreateItemView(i);
            foreach (var i in inventory.questItems) CreateItemView(i);
        }
        foreach (var s in equipableSlotViews) s.SetBroken(SlotBreakPrefs.IsBroken(s.itemType));
        SetActiveGroup(activeSection);
        Sort();
        RefreshView();
        if (Service<InventoryCamera>.Get() is { IsAlive: true } filming)
        {
            filming.Toggle(true);
            if (heroView is not null) heroView.camera = filming.camera;
        }
        base.Open();
    }

    public override void Close()
    {
        foreach (var p in Pages()) p.CloseNow();
        Service<InventoryCamera>.Get()?.Toggle(false);
        base.Close();
    }

    /// <summary>Takes the pages from the registry and binds their equip, unequip and upgrade to this window.</summary>
    public void FetchPages()
    {
        equipableItemPageView = Service<EquipableItemPageView>.Get();
        consumableItemPageView = Service<ConsumableItemPageView>.Get();
        toolItemPageView = Service<ToolItemPageView>.Get();
        outfitRngItemPageView = Service<OutfitRingItemPageView>.Get();
        petRngItemPageView = Service<PetRingItemPageView>.Get();
        chestItemPage = Service<ChestItemPageView>.Get();
        questItemPageView = Service<QuestItemPageView>.Get();
        foreach (var p in Pages())
        {
            p.equipment = this;
            p.onEquip = (view, _, _) => Equip(view);
            p.onUnequip = (view, _) => Unequip(view);
            p.onUpgrade = () =>
            {
                Sort();
                RefreshView();
            };
        }
    }

    /// <summary>Every item page there is.</summary>
    public IEnumerable<ItemPageView> Pages()
    {
        foreach (var p in new ItemPageView?[] { equipableItemPageView, consumableItemPageView, toolItemPageView, outfitRngItemPageView, petRngItemPageView, chestItemPage, questItemPageView })
            if (p is not null && p.IsAlive) yield return p;
    }

    /// <summary>The page of the item's kind.</summary>
    public ItemPageView? PageFor(Item item) => item switch
    {
        ConsumableEquipableItem => consumableItemPageView,
        Tool => toolItemPageView,
        EquipableItem => equipableItemPageView,
        OutfitRing => outfitRngItemPageView,
        PetRing => petRngItemPageView,
        Chest => chestItemPage,
        QuestItem => questItemPageView,
        _ => null,
    };

    /// <summary>Takes a cell off the screen for good (its item has left the inventory).</summary>
    public void DestroyView(ItemView view)
    {
        if (view.slot is { } slot) slot.Unequip(null);
        else if (view.viewContainer is { } container && itemViews.Contains(view))
        {
            container.RemoveView();
            container.SetActive(SectionOf(view.item!) == activeSection);
        }
        view.slot = null;
        itemViews.Remove(view);
        view.GameObject.SetActive(false);
        _spare.Add(view);
        Sort();
        RefreshView();
    }

    /// <summary>Makes the cell of one item: into its slot when equipped (or into its section when no slot takes it), else into its section.</summary>
    public ItemView? CreateItemView(Item item)
    {
        if (item is Chest { isOpening: true }) return null;
        var inventory = Inventory;
        var count = 0;
        if (item is QuestItem)
        {
            if (itemViews.Exists(v => v.item is QuestItem && v.item.configType == item.configType)) return null;
            count = inventory?.QuestItemCountByKey(item.configType) ?? 0;
            if (count == 0) count = inventory?.questItems.Count(q => q.configType == item.configType) ?? 1;
        }
        var container = ContainerOf(item);
        var view = TakeCell(container);
        view.viewContainer = container;
        view.Init(item, OpenPage, count);
        itemViews.Add(view);
        if (!item.isEquiped || !EquipInSlot(view, SlotsFor(item)))
        {
            // A cell no slot takes stays in its section, so it is never lost from the screen.
            container.AddView();
            container.SetActive(SectionOf(item) == activeSection);
        }
        return view;
    }

    private ItemView TakeCell(ViewContainer container)
    {
        ItemView view;
        if (_spare.Count > 0)
        {
            view = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            view.Transform.SetParent(container.root!.Transform, false);
            view.GameObject.SetActive(true);
        }
        else view = ItemView.Create(container.root!.Transform);
        var rt = view.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = ItemView.Size;
        return view;
    }

    /// <summary>Empties every slot and section and puts every cell aside.</summary>
    public void CleanView()
    {
        foreach (var s in AllSlots()) s.hasItem = false;
        foreach (var v in itemViews)
        {
            v.slot = null;
            v.GameObject.SetActive(false);
            _spare.Add(v);
        }
        itemViews.Clear();
        foreach (var c in containers)
        {
            c.viewNums = 0;
            c.SetActive(false);
        }
    }

    public ItemView? ViewOf(Item item) => itemViews.Find(v => ReferenceEquals(v.item, item));

    /// <summary>Orders the cells of every section; equal keys keep inventory order.</summary>
    public void Sort()
    {
        SortView(itemViews.Where(v => v.item is EquipableItem and not ConsumableEquipableItem and not Tool)
            .OrderByDescending(v => v.item!.rarity).ThenBy(v => ((EquipableItem)v.item!).itemType).ThenBy(v => ((EquipableItem)v.item!).itemClassType));
        SortView(itemViews.Where(v => v.item is ConsumableEquipableItem));
        SortView(itemViews.Where(v => v.item is OutfitRing).OrderByDescending(v => ((OutfitRing)v.item!).ringCost)
            .Concat(itemViews.Where(v => v.item is PetRing).OrderByDescending(v => v.item!.rarity)
                .ThenByDescending(v => ((PetRing)v.item!).isHero).ThenBy(v => ((PetRing)v.item!).classType)));
        SortView(itemViews.Where(v => v.item is Tool).OrderByDescending(v => v.item!.configType).ThenBy(v => ((Tool)v.item!).tier));
    }

    private static void SortView(IEnumerable<ItemView> ordered)
    {
        var i = 0;
        foreach (var v in ordered)
        {
            if (v.slot is null) v.Transform.SetSiblingIndex(i);
            i++;
        }
    }

    /// <summary>The cells of a section in screen order (sibling order).</summary>
    public List<ItemView> CellsIn(Section section) =>
        itemViews.Where(v => v.slot is null && v.viewContainer == containers[(int)section]).OrderBy(v => v.Transform.GetSiblingIndex()).ToList();

    /// <summary>Equips the cell's item into its slot; nothing changes when no slot takes it.</summary>
    public bool Equip(ItemView view)
    {
        if (view.item is null || view.viewContainer is null || ItemLocks.IsLocked(view.item)) return false;
        if (!EquipInSlot(view, SlotsFor(view.item))) return false;
        view.viewContainer.RemoveView();
        Inventory?.Equip(view.item, true);
        view.Refresh();
        Sort();
        RefreshView();
        return true;
    }

    /// <summary>
    /// Puts the cell into the first free slot that takes it; else into the first slot that takes it, unless that
    /// slot is locked, after taking its occupant off. False, with nothing moved, when no slot takes the cell.
    /// </summary>
    public bool EquipInSlot(ItemView view, List<SlotView> slots)
    {
        var free = slots.Find(s => s.IsRight(view) && s.IsFree);
        if (free is not null)
        {
            free.Equip(view);
            return true;
        }
        var first = slots.Find(s => s.IsRight(view));
        if (first is null || first.isLocked) return false;
        // An input of a running merge keeps its slot.
        if (first.hasItem && first.itemView is { } held && !ReferenceEquals(held, view) && ItemLocks.IsLocked(held.item)) return false;
        if (first.hasItem && first.itemView is { } occupant && !ReferenceEquals(occupant, view)) Unequip(occupant);
        first.Equip(view);
        return true;
    }

    /// <summary>Takes the cell's item off and gives the cell back to its section.</summary>
    public void Unequip(ItemView view)
    {
        if (view.item is null || ItemLocks.IsLocked(view.item)) return;
        var container = view.viewContainer ?? ContainerOf(view.item);
        container.AddView();
        container.SetActive(SectionOf(view.item) == activeSection);
        view.slot?.Unequip(container.root?.Transform);
        view.slot = null;
        if (view.item.isEquiped) Inventory?.Unequip(view.item);
        view.Refresh();
        Sort();
        RefreshView();
    }

    /// <summary>Shows one section.</summary>
    public void SetActiveGroup(Section section)
    {
        activeSection = section;
        for (var i = 0; i < containers.Count; i++) containers[i].SetActive(i == (int)section);
        for (var i = 0; i < tabs.Count; i++)
            if (tabs[i].GetComponent<Image>() is { } img) img.color = i == (int)section ? new Color(0.85f, 0.6f, 0.25f, 1f) : new Color(0.2f, 0.27f, 0.38f, 1f);
    }

    private void OpenPage(ItemView view)
    {
        if (view.item is { } item && PageFor(item) is { } page) page.Open(view);
    }

    /// <summary>The upgrade marks of the equipable cells.</summary>
    public void UpdateItemMentions()
    {
        var wallet = ResourcesData.Current;
        var worn = false;
        foreach (var v in itemViews)
            if (v.IsUpgradeAvailable(wallet) && v.item!.isEquiped) worn = true;
        // The HUD badge tells a player with the window closed that something worn can be upgraded.
        Service<InventoryMention>.Get()?.SetState(worn);
    }

    /// <summary>The hero's main stats as they stand.</summary>
    public override void RefreshView()
    {
        if (statsText is null) return;
        var hero = player ??= Service<Player>.Get();
        if (hero is null || !hero.IsAlive) return;
        var sb = new StringBuilder();
        foreach (var stat in hero.PlayerStats.ShownStats().Take(10))
            sb.Append(LocalizeTextStyle.GetLocalizedString(StatView.NameKey(stat.statType))).Append(": ").Append(stat.Value.Format()).Append('\n');
        statsText.text = sb.ToString();
        UpdateItemMentions();
    }

    // The inventory's questions.

    public bool HasFreeSlot(EquipmentSlotGroup group, Item item) => GroupSlots(group).Exists(s => s.IsFree && s.IsRight(item));

    private List<SlotView> GroupSlots(EquipmentSlotGroup group) => group switch
    {
        EquipmentSlotGroup.Equipable => equipableSlotViews,
        EquipmentSlotGroup.Consumable => consumableSlotViews,
        EquipmentSlotGroup.Ring => ringSlotViews,
        _ => toolSlotViews,
    };

    public int UnlockedRingSlots => ringSlotViews.Count(s => !s.isLocked);

    /// <summary>The broken state of the item's slot; a shovel or crowbar shares the weapon slot's.</summary>
    public bool IsSlotBroken(EquipableItem item)
    {
        if (item is Tool && toolSlotViews.Exists(s => s.IsRight(item) && s.isBroken)) return true;
        foreach (var s in equipableSlotViews)
        {
            if (s.IsRight(item) && !s.isLocked) return s.isBroken || SlotBreakPrefs.IsBroken(s.itemType);
            if (item.configType is ItemConfigType.Shovel or ItemConfigType.Crowbar && s.itemType == ItemType.Weapon)
                return s.isBroken || SlotBreakPrefs.IsBroken(s.itemType);
        }
        return false;
    }

    public void UnequipConsumable(Item item)
    {
        var view = itemViews.Find(v => ReferenceEquals(v.item, item));
        if (view is null) Inventory?.Unequip(item);
        else Unequip(view);
    }

    /// <summary>A slot the cell could go into (an occupied one counts: its occupant would come off).</summary>
    public bool IsSlotAvailable(ItemView view) => view.item is not null && SlotsFor(view.item).Exists(s => s.IsRight(view) && !s.isLocked);

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
