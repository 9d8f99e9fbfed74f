using System.Numerics;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Localization;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Chests.Scripts;

/// <summary>
/// The chests window: one cell per chest of the inventory, and the slots in which a started chest counts down.
/// A chest is started from its page (here or in the inventory), waits on UTC seconds (so it goes on while the
/// game is closed), can be skipped for crystals and is collected from its slot.
/// Starting and skipping are saved in the frame they happen, together with the payment.
/// </summary>
public class ChestBuildingWindow : AWindow, IProcessable
{
    public const string SkipReason = "ChestWaitingSkip";

    /// <summary>The slots, in display order.</summary>
    [Authored] public List<ChestSlot> slots = new();
    /// <summary>Parent of the chest cells.</summary>
    [Authored] public RectTransform? itemsContainer;
    /// <summary>Says why a start did nothing, or that a collected chest was empty.</summary>
    [Authored] public Text? message;
    /// <summary>Shown while the hero holds no chest at all.</summary>
    [Authored] public GameObject? noChests;
    [Authored] public ChestItemPage? chestPage;

    public Player? player;
    public UiData? uiData;
    /// <summary>The cells shown now, in inventory order.</summary>
    public readonly List<ItemView> itemViews = new();
    /// <summary>The started chests this window counts down; each chest is in it once.</summary>
    public readonly List<Chest> openingChests = new();

    private readonly List<ItemView> _spare = new();
    private Chest? _pendingStart;
    private string _messageKey = "";
    private Action<SystemLanguage>? _onLanguage;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ChestBuildingWindow>.Set(this);
        _onLanguage = _ => ShowMessage(_messageKey);
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<ChestBuildingWindow>.Get(), this)) Service<ChestBuildingWindow>.Set(null);
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        uiData = Service<UiData>.Get();
        DebugConsole.Current.AddAction("Chests window", () => RequestOpen(), ItemsDebugActions.Group);
        DebugConsole.Current.AddAction("Add a chest", AddDebugChest, ItemsDebugActions.Group);
        // Until the chest building stands on the island, the HUD's "More" menu leads here.
        UI.Scripts.HudMenu.Add("chests", "window_chests", () => RequestOpen());
    }

    private Inventory? Inventory => (player is { IsAlive: true } ? player.Inventory : null) ?? Service<Inventory>.Get();

    public override void Open()
    {
        Rebuild();
        base.Open();
        if (_pendingStart is { } chest)
        {
            _pendingStart = null;
            if (ViewOf(chest) is { } cell) Select(cell);
        }
    }

    /// <summary>
    /// Asks the window system to open the chests window in place of the open windows, starting
    /// <paramref name="start"/> in it when given.
    /// </summary>
    public static void RequestOpen(Chest? start = null)
    {
        if (Service<ChestBuildingWindow>.Get() is { IsAlive: true } window) window._pendingStart = start;
        Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Chests, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
    }

    public override void Close()
    {
        base.Close();
        chestPage?.Close();
        Clean();
    }

    /// <summary>Cells for every chest of the inventory, in its order; every started chest takes the first free slot.</summary>
    private void Rebuild()
    {
        Clean();
        ShowMessage("");
        // Filled anew from the inventory: a chest collected or removed elsewhere is no longer counted down,
        // and a chest is never counted twice however often the window opens.
        openingChests.Clear();
        var inventory = Inventory;
        if (inventory is not null)
            foreach (var chest in inventory.chests) CreateItemView(chest);
        RefreshEmpty();
    }

    private void Clean()
    {
        foreach (var s in slots) s.Clear();
        foreach (var v in itemViews) Spare(v);
        itemViews.Clear();
    }

    private void Spare(ItemView v)
    {
        if (!v.IsAlive) return;
        v.GameObject.SetActive(false);
        _spare.Add(v);
    }

    /// <summary>The cell of one chest; a started chest goes into the first free slot, or stays in the list when none is free.</summary>
    public ItemView CreateItemView(Chest chest)
    {
        var view = TakeCell();
        view.Init(chest, OnCellClick);
        itemViews.Add(view);
        if (chest.isOpening)
        {
            if (!openingChests.Contains(chest)) openingChests.Add(chest);
            FreeSlot()?.Set(view);
        }
        return view;
    }

    private ItemView TakeCell()
    {
        var parent = (itemsContainer ?? GetComponent<RectTransform>())!.Transform;
        ItemView view;
        if (_spare.Count > 0)
        {
            view = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            view.Transform.SetParent(parent, false);
            view.GameObject.SetActive(true);
        }
        else view = ItemView.Create(parent);
        var rt = view.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = ItemView.Size;
        return view;
    }

    public ChestSlot? FreeSlot() => slots.Find(s => !s.isUsed);

    /// <summary>The cell of a chest shown now.</summary>
    public ItemView? ViewOf(Chest chest) => itemViews.Find(v => ReferenceEquals(v.item, chest));

    private void OnCellClick(ItemView cell)
    {
        if (cell.item is not Chest chest) return;
        chestPage?.SpecialOpen(cell, () => Select(cell), !chest.isOpening);
    }

    /// <summary>
    /// Starts the cell's chest in the first free slot and saves it at once. A chest already started, or no free
    /// slot, changes nothing (the window says why).
    /// </summary>
    public bool Select(ItemView cell)
    {
        if (cell.item is not Chest chest || chest.isOpening) return false;
        var slot = FreeSlot();
        if (slot is null)
        {
            ShowMessage("chest_slots_full");
            return false;
        }
        if (!openingChests.Contains(chest)) openingChests.Add(chest);
        chest.isOpening = true;
        chest.openedTime = FloatExtension.UtcNowSeconds();
        chest.newRef = chest.openingTime;
        slot.Set(cell);
        Inventory?.Save();
        ShowMessage("");
        return true;
    }

    /// <summary>Opens the window and starts the chest there (the chest page of the inventory does this).</summary>
    public bool OpenAndStart(Chest chest)
    {
        if (IsVisible) Rebuild();
        else Open();
        var cell = ViewOf(chest);
        return cell is not null && Select(cell);
    }

    /// <summary>Every frame, open or not: the started chests count down, then the slots show it.</summary>
    public void Process(float deltaTime)
    {
        foreach (var chest in openingChests) chest.Process();
        foreach (var slot in slots) slot.Process();
    }

    /// <summary>Takes a collected chest out of the inventory and out of this window.</summary>
    public void Collected(ChestSlot slot, ItemView cell, Chest chest)
    {
        if (Inventory is { } inventory) inventory.Remove(chest, inventory.chests);
        itemViews.Remove(cell);
        openingChests.Remove(chest);
        if (cell.IsAlive) Destroy(cell.GameObject);
        RefreshEmpty();
    }

    /// <summary>Removes the cell's chest from the inventory and puts the cell aside.</summary>
    public void DestroyView(ItemView cell)
    {
        if (cell.item is Chest chest)
        {
            if (Inventory is { } inventory) inventory.Remove(chest, inventory.chests);
            openingChests.Remove(chest);
        }
        itemViews.Remove(cell);
        Spare(cell);
        RefreshEmpty();
    }

    public void ShowMessage(string key)
    {
        _messageKey = key;
        if (message is not null) message.text = key.Length == 0 ? "" : LocalizeTextStyle.GetLocalizedString(key);
    }

    public string MessageKey => _messageKey;

    private void RefreshEmpty() => noChests?.SetActive(itemViews.Count == 0);

    private void AddDebugChest()
    {
        var inventory = Inventory;
        if (inventory is null) return;
        var chest = new Chest { configType = ItemConfigType.Chest, rarity = Rarity.Rare, level = 1, id = ChestConfig.WAR_MACHINES_MINIMUM_ID, stage = 3, openingTime = 600 };
        chest.Init(inventory.Config, 0);
        inventory.Add(chest, inventory.chests);
        if (IsVisible) Rebuild();
    }
}
