using System.Globalization;
using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Chests.Scripts;

/// <summary>
/// One slot of the chests window: holds a started chest's cell, shows the time left and the crystal price of
/// skipping it, and once the chest is open offers to collect it.
/// </summary>
public class ChestSlot : Behaviour
{
    /// <summary>Where the chest's cell is placed.</summary>
    [Authored] public RectTransform? cellRoot;
    [Authored] public Button? collect;
    /// <summary>The glow shown once the chest is open.</summary>
    [Authored] public GameObject? fx;
    [Authored] public Text? remainingTime;
    [Authored] public Button? skipButton;
    [Authored] public Text? skipButtonText;
    /// <summary>Shown while the slot is free.</summary>
    [Authored] public GameObject? emptyHint;

    public Chest? chest;
    public bool isUsed;
    public ItemView? itemView;
    public ChestBuildingWindow? chestBuildWindow;
    public NewItem? newItem;
    public Player? player;

    private Action<bool>? _setState;
    private Action? _collect;
    private Action? _skip;

    protected override void Awake()
    {
        _setState = SetState;
        _collect = Collect;
        _skip = () => Skip();
    }

    protected override void Start() => FetchServices();

    private void FetchServices()
    {
        chestBuildWindow ??= GetComponentInParent<ChestBuildingWindow>() ?? Service<ChestBuildingWindow>.Get();
        newItem = Service<NewItem>.Get();
        player = Service<Player>.Get();
    }

    private ResourcesData? Wallet => ResourcesData.Of(player);

    /// <summary>Takes the cell of a started chest.</summary>
    public void Set(ItemView cell)
    {
        FetchServices();
        cell.Transform.SetParent(cellRoot?.Transform ?? Transform, false);
        var rt = cell.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        chest = cell.item as Chest;
        itemView = cell;
        isUsed = true;
        emptyHint?.SetActive(false);
        SetState(chest?.isOpened ?? false);
        collect?.onClick.RemoveAllListeners();
        collect?.onClick.AddListener(_collect!);
        skipButton?.onClick.RemoveAllListeners();
        skipButton?.onClick.AddListener(_skip!);
        if (chest is not null) chest.onOpen += _setState;
    }

    /// <summary>Skip and the time left while the chest counts down; collect and the glow once it is open.</summary>
    public void SetState(bool opened)
    {
        skipButton?.GameObject.SetActive(!opened);
        remainingTime?.GameObject.SetActive(!opened);
        collect?.GameObject.SetActive(opened);
        fx?.SetActive(opened);
    }

    /// <summary>The time left and the skip price, and whether the wallet can pay it.</summary>
    public void Process()
    {
        if (chest is null || chest.isOpened) return;
        if (remainingTime is not null) remainingTime.text = TimeLeft(chest.newRef);
        var price = WMBalance.GetSkipChestCost(Math.Max(0, chest.newRef));
        if (skipButtonText is not null) skipButtonText.text = price.ToString();
        var affordable = Wallet is { } wallet && wallet >= price;
        if (skipButton is not null && skipButton.interactable != affordable) skipButton.interactable = affordable;
    }

    /// <summary>Whole minutes (not capped at 59) and seconds of what is left, "mm:ss".</summary>
    public static string TimeLeft(double seconds)
    {
        var s = (long)Math.Max(0, seconds);
        return (s / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Pays the crystals for the time left and ends the wait; the chest opens on the next frame. The wallet is
    /// tested here, not only by the button, and the new state is saved in the same frame as the payment.
    /// </summary>
    public bool Skip()
    {
        if (chest is null || chest.isOpened) return false;
        chest.Process();
        if (chest.isOpened) return false;
        var price = WMBalance.GetSkipChestCost(chest.newRef);
        if (!ChestSkipPayment.Pay(Wallet, price).Paid) return false;
        chest.openingTime = 0;
        ((player is { IsAlive: true } ? player.Inventory : null) ?? Service<Inventory>.Get())?.Save();
        return true;
    }

    /// <summary>
    /// Collects the open chest: every reward is credited now, in the frame the chest leaves the inventory, and then
    /// shown one after another in the new-item pop-up. A chest with no rewards only says so.
    /// </summary>
    public void Collect()
    {
        if (chest is null || !chest.isOpened || itemView is null) return;
        var collected = chest;
        var cell = itemView;
        var shows = ChestRewards.CreditAll(collected.loot, player, newItem);
        Clear();
        chestBuildWindow?.Collected(this, cell, collected);
        if (shows.Count == 0) chestBuildWindow?.ShowMessage("chest_empty");
        else ChestRewards.Present(newItem, shows, 0);
    }

    /// <summary>Frees the slot; the chest keeps its state.</summary>
    public void Clear()
    {
        if (chest is not null && _setState is not null) chest.onOpen -= _setState;
        collect?.GameObject.SetActive(false);
        remainingTime?.GameObject.SetActive(false);
        skipButton?.GameObject.SetActive(false);
        fx?.SetActive(false);
        emptyHint?.SetActive(true);
        isUsed = false;
        chest = null;
        itemView = null;
    }
}
