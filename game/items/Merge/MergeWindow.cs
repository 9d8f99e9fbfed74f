/*
 * Runs merges of three matching equipables, either at once or as a timed wait that survives
 * closing the game. Picks go through the MergeBoard, whose Changed event updates the button and
 * price; Craft then pays, fills mergeData and either calls Collect directly or saves the merge and
 * starts a timer entity. That entity drives Process until FinishWait, which Skip can also reach by
 * payment, makes the merge collectable. mergeData and autoCollect are the shared state: together
 * they decide which buttons show, whether the picks are frozen and which items are locked. A saved
 * merge is read only once the test cohorts are known, and its inputs return to the board when Init
 * runs on opening, which Collect depends on.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Features.Localization;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The merge window: three equipables of the same kind, rarity and class become one of the next rarity. The
/// first pick is the result; the other two go and their sell value comes back. In the paid cohort a merge
/// costs merge essence; in the timers cohort it runs on the wall clock (skippable for crystals) and is saved
/// under "merged_item", so it goes on while the game is closed. Its inputs stay locked until it is collected.
/// </summary>
public class MergeWindow : AWindow, IDiffProcessable
{
    public const string MERGE_STR = "merged_item";
    public const string CashbackKey = "merge_cashback";
    public const string CashbackVariable = "cashback";

    /// <summary>Raised once per merge with the result's kind and rarity.</summary>
    public static event Action<ItemType, Rarity> Merged
    {
        add => Statics.Merged += value;
        remove => Statics.Merged -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<ItemType, Rarity>? Merged;
    }

    /// <summary>
    /// The event's handlers live in per-engine state, so a subscriber of one engine run is not
    /// called by another.
    /// </summary>
    private static RunStatics Statics => EngineState<RunStatics>.Current;

    [Authored] public RectTransform? body;

    /// <summary>
    /// Holds cells only between Init and Close; a merge that runs while the window is closed exists
    /// in mergeData alone.
    /// </summary>
    public MergeBoard board = null!;
    // Written with the window's template (tools/scenes/make_merge_windows.py).
    [Authored] public RectTransform? boardItems;
    [Authored] public List<RectTransform> boardSlots = new();
    [Authored] public Template? mergeCell;
    [Authored] public Text? hint;
    [Authored] public Button? craftButton;
    [Authored] public Text? craftCaption;
    [Authored] public Button? skipButton;
    [Authored] public Button? collectButton;
    [Authored] public Text? collectCaption;
    [Authored] public Text? skipCost;
    [Authored] public Text? mergeCost;
    [Authored] public Text? mergeDuration;
    [Authored] public Text? message;
    [Authored] public GameObject? mergeTimerPanel;
    /// <summary>The running merge's three inputs.</summary>
    [Authored] public List<ItemView> slotItemViews = new();
    [Authored] public ItemView? targetSlotItem;
    public NewItem? newItem;
    /// <summary>
    /// Replaced by a fresh object when a merge is collected or dropped, so an empty itemId means
    /// there is nothing to put back on the board.
    /// </summary>
    public MergeData mergeData = new();
    public SavableString mergeDataSave = null!;
    /// <summary>
    /// Exists only while a wait is being counted; its component has Process called on this window.
    /// </summary>
    public Entity entity;
    /// <summary>
    /// Lets Process skip the countdown text while the window is closed; the wait itself is still
    /// checked.
    /// </summary>
    public bool isOpened;
    /// <summary>
    /// True means a merge finishes inside Craft. It stays true until the cohorts are known, so
    /// before that IsRunning is false and no item is locked.
    /// </summary>
    public bool autoCollect = true;
    /// <summary>The cashback of the last merge, already in the wallet; the pop-up's closing shows it.</summary>
    public Cost lastCashback = new();

    /// <summary>
    /// Texts paired with their localization keys, rewritten together on each language change.
    /// </summary>
    public readonly List<(Text text, string key)> captions = new();
    private Action<SystemLanguage>? _onLanguage;
    private Action? _onReady;
    private bool _built;

    private static Inventory? Inventory => Service<Inventory>.Get();
    private static ResourcesData? Wallet => ResourcesData.Current;
    /// <summary>
    /// Whole UTC seconds, the same scale as startedMerge, so time spent with the game closed counts
    /// towards the wait.
    /// </summary>
    private static long Now => Engine.Current.Clock.UtcNow.TotalSeconds();

    /// <summary>A timed merge is started and not collected yet.</summary>
    public bool IsRunning => !autoCollect && mergeData.mergeStarted;

    public override void OnCreate()
    {
        // The saved text is only wrapped here. Reading it waits for OnAbReady, because whether it
        // applies depends on the timers cohort.
        base.OnCreate();
        Service<MergeWindow>.Set(this);
        mergeDataSave = new SavableString(MERGE_STR, "");
        Build();
    }

    protected override void Start()
    {
        newItem = Service<NewItem>.Get();
        _onReady = OnAbReady;
        ABTestingSystem.OnTestsReadyToUse += _onReady;
        // The cohorts may have been ready before this subscription, in which case the handler is
        // called by hand.
        if (ABTestingSystem.isReady) OnAbReady();
        // The merge house opens the window; the console too.
        DebugConsole.Current.AddAction("Merge window", () => { if (!IsVisible) Open(); }, ItemsDebugActions.Group);
    }

    protected override void OnDestroy()
    {
        if (_onReady is not null) ABTestingSystem.OnTestsReadyToUse -= _onReady;
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        // The timer entity refers to this window, so it goes with it. The merge stays in the save
        // and is picked up again by OnAbReady.
        StopTimer();
        // A newer window may have registered itself meanwhile; only its own registration is
        // cleared.
        if (ReferenceEquals(Service<MergeWindow>.Get(), this)) Service<MergeWindow>.Set(null);
    }

    /// <summary>The item is an input of the running merge.</summary>
    public bool Holds(Item item) =>
        IsRunning && item is EquipableItem and not Tool and not ConsumableEquipableItem && mergeData.itemId.Contains(item.identifier);

    private void Build()
    {
        // A second pass would subscribe to the board and the language event twice and list each
        // caption twice.
        if (_built) return;
        _built = true;
        // The board asks this at each click on a picked cell, so the picks freeze and thaw with
        // the merge without being told. It blocks only unpicking, which lets Init pick a saved
        // merge's inputs while the merge is running.
        board = new MergeBoard(SameForMerge, Order) { frozen = () => IsRunning };
        if (boardItems is not null && mergeCell is not null) board.Bind(boardItems, boardSlots, mergeCell);
        board.Changed += OnSelectionChanged;
        if (hint is not null) captions.Add((hint, "merge_hint"));
        if (craftCaption is not null) captions.Add((craftCaption, "merge_button"));
        if (collectCaption is not null) captions.Add((collectCaption, "merge_collect"));
        if (craftButton is not null) craftButton.interactable = false;
        ShowState();
        Relabel();
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    /// <summary>Inputs of one merge: the same kind, rarity and class.</summary>
    public static bool SameForMerge(Item a, Item b) =>
        a is EquipableItem x && b is EquipableItem y && x.configType == y.configType && x.rarity == y.rarity && x.itemClassType == y.itemClassType;

    /// <summary>Rarity, highest first, then kind, then class; ties keep list order.</summary>
    public static IEnumerable<MergeCell> Order(IEnumerable<MergeCell> cells) =>
        cells.OrderByDescending(c => c.item.rarity).ThenBy(c => ((EquipableItem)c.item).itemType).ThenBy(c => ((EquipableItem)c.item).itemClassType);

    private void Relabel()
    {
        foreach (var (t, key) in captions) t.text = LocalizeTextStyle.GetLocalizedString(key);
        // A finished or absent merge is priced as 0 seconds left; the skip button is hidden in
        // both cases.
        ShowSkipPrice(IsRunning && !mergeData.canCollect ? mergeData.SecondsLeft(Now) : 0);
    }

    /// <summary>Applies the cohorts and picks up a saved merge.</summary>
    public void OnAbReady()
    {
        if (mergeCost is not null)
        {
            mergeCost.text = "";
            mergeCost.GameObject.SetActive(ABTestingSystem.GetPaidMergeCohort());
        }
        // Set before the save is looked at, since IsRunning, and with it the locks and buttons,
        // depends on it.
        autoCollect = !ABTestingSystem.GetPaidMergeTimersCohort();
        if (mergeDuration is not null)
        {
            mergeDuration.text = "";
            mergeDuration.GameObject.SetActive(!autoCollect);
        }
        var saved = mergeDataSave.Value;
        // Outside the timers cohort the save is neither read nor changed here.
        if (autoCollect || string.IsNullOrEmpty(saved)) return;
        MergeData? read = null;
        try { read = MergeData.FromJson(saved); }
        catch (Newtonsoft.Json.JsonException e) { Log.Warning($"MergeWindow: the saved merge cannot be read and is dropped ({e.Message}): {saved}"); }
        // Text that fails to parse, or parses to null, is erased so that it is not tried again at
        // the next start.
        if (read is null)
        {
            mergeDataSave.Value = "";
            return;
        }
        mergeData = read;
        if (!mergeData.mergeStarted || mergeData.itemId.Count == 0) return;
        // A merge already waiting to be collected needs no timer. One whose time ran out while the
        // game was closed still gets it, and the first checked frame of Process ends the wait.
        if (!mergeData.canCollect)
        {
            StartTimer();
            ShowSkipPrice(mergeData.SecondsLeft(Now));
        }
        ShowState();
    }

    public override void Open()
    {
        // The cells are filled before the window shows; isOpened follows once it is up.
        Init();
        base.Open();
        isOpened = true;
    }

    public void Init()
    {
        var inventory = Inventory;
        Say("");
        // Init runs at each opening, so old listeners are removed first; otherwise one click would
        // run the handler once per opening so far.
        craftButton!.onClick.RemoveAllListeners();
        craftButton.onClick.AddListener(Craft);
        collectButton!.onClick.RemoveAllListeners();
        collectButton.onClick.AddListener(Collect);
        skipButton!.onClick.RemoveAllListeners();
        skipButton.onClick.AddListener(Skip);
        // Puts the old cells aside for reuse, so the list is rebuilt from the present inventory
        // without duplicates.
        board.Clear();
        if (inventory is not null)
            foreach (var item in inventory.eItems)
                if (item.rarity != Rarity.Immortal && item is not Tool and not ConsumableEquipableItem) CreateItemView(item);
        if (mergeData.itemId.Count > 0)
        {
            // Finds the cell of each saved identifier in saved order, which is picking order, so
            // the first input becomes the result again.
            var cells = mergeData.itemId.Select(id => board.itemViews.Find(c => c.item.identifier == id)).ToList();
            // A missing input gives null, and a repeated identifier gives the same cell twice;
            // either way three separate inputs cannot be picked, so the merge is dropped before
            // any is selected.
            if (cells.Exists(c => c is null) || cells.Distinct().Count() != cells.Count) DropMissingMerge();
            else foreach (var c in cells) board.Select(c!);
        }
        // Comes after the picks are restored, because the panel draws its previews from
        // selectedItems.
        if (IsRunning) SetUpPanel();
        else mergeTimerPanel!.SetActive(false);
        ShowState();
        board.Sort();
    }

    // The inputs are locked while a merge runs, so this only meets a save edited or restored from elsewhere.
    private void DropMissingMerge()
    {
        Log.Warning("MergeWindow: an input of the saved merge is no longer in the inventory; the merge is dropped: " + mergeDataSave.Value);
        StopTimer();
        // With mergeStarted false again, the remaining inputs are no longer locked and the board
        // accepts new picks.
        mergeData = new MergeData();
        mergeDataSave.Value = "";
        Say("merge_inputs_missing");
    }

    /// <summary>
    /// Takes only equipables, which the casts in Order, Craft and Collect rely on.
    /// </summary>
    public MergeCell CreateItemView(EquipableItem item) => board.Add(item, Select);

    public void Select(MergeCell cell)
    {
        board.Select(cell);
    }

    /// <summary>
    /// Runs after each pick or unpick, including those Init makes for a saved merge; the
    /// mergeStarted test keeps the merge button off for them.
    /// </summary>
    private void OnSelectionChanged()
    {
        Say("");
        craftButton!.interactable = board.selectedItems.Count == 3 && !mergeData.mergeStarted;
        if (mergeCost is null) return;
        if (board.selectedItems.Count == 0)
        {
            mergeCost.text = "";
            return;
        }
        var wallet = Wallet;
        // The last pick prices the whole merge, since the board lets only items of equal rarity be
        // picked together. Outside the paid cohort the price is empty and the text is blank.
        var price = GetCost((EquipableItem)board.selectedItems[^1].item);
        mergeCost.text = wallet is not null && price.Count > 0 ? price.ToColoredCost(wallet, true, false) : "";
    }

    /// <summary>
    /// In the paid cohort a rarity outside the price table throws, so Immortal items must stay off
    /// the board, as Init and Collect see to.
    /// </summary>
    public static Cost GetCost(EquipableItem item) => MergeBalance.GetCost(item.rarity, ABTestingSystem.GetPaidMergeCohort());

    public static long GetDuration(EquipableItem item) => MergeBalance.GetDuration(item.rarity, ABTestingSystem.GetPaidMergeTimersCohort());

    /// <summary>The merge button: pays and starts the merge, or merges at once outside the timers cohort.</summary>
    public void Craft()
    {
        // The mergeStarted test keeps a second click from paying for a merge that is already under
        // way.
        if (board.selectedItems.Count != 3 || mergeData.mergeStarted) return;
        var first = (EquipableItem)board.selectedItems[0].item;
        var price = GetCost(first);
        // Payment comes before mergeData is touched, so a refusal leaves the picks and state as
        // they were.
        if (!MergePayment.PayMerge(Wallet, price).Paid)
        {
            Say("not_enough_resources");
            return;
        }
        mergeData.rarity = first.rarity + 1;
        mergeData.configType = first.configType;
        // A first input without a class gets a random one now rather than at collection. It is
        // saved with the merge, so the previewed result is the one the player receives.
        mergeData.itemClassType = first.itemClassType == ItemClassType.None ? (ItemClassType)Engine.Current.Random.Range(1, 4) : first.itemClassType;
        mergeData.itemId = board.selectedItems.Select(c => c.item.identifier).ToList();
        mergeData.mergeStarted = true;
        mergeData.canCollect = false;
        mergeData.startedMerge = Now;
        // Kept beside the start time, so the end is fixed here: a start at 1000 with 1200 seconds
        // ends at 2200 whatever happens in between.
        mergeData.duration = GetDuration(first);
        // Nothing is saved on this path: the merge begins and ends within this call.
        if (autoCollect)
        {
            Collect();
            return;
        }
        SetUpPanel();
        mergeDataSave.Value = mergeData.ToJson();
        ShowSkipPrice(mergeData.duration);
        StartTimer();
        ShowState();
        craftButton!.interactable = false;
    }

    /// <summary>
    /// Needs the board's picks and mergeData already set; it shows the inputs in picking order and
    /// hides the views left over.
    /// </summary>
    private void SetUpPanel()
    {
        mergeTimerPanel!.SetActive(true);
        for (var i = 0; i < slotItemViews.Count; i++)
        {
            var shown = i < board.selectedItems.Count ? board.selectedItems[i].item : null;
            slotItemViews[i].GameObject.SetActive(shown is not null);
            if (shown is not null) slotItemViews[i].Init(Preview(shown, shown.rarity, shown.icon), _ => { });
        }
        if (board.selectedItems.Count > 0)
        {
            var first = (EquipableItem)board.selectedItems[0].item;
            targetSlotItem!.Init(Preview(first, mergeData.rarity, ResultIcon(first)), _ => { });
        }
        if (mergeDuration is not null) mergeDuration.text = mergeData.canCollect ? "" : Duration(mergeData.SecondsLeft(Now));
    }

    /// <summary>A look-alike shown in the timer panel: icon, rarity and level, never equipped.</summary>
    private static EquipableItem Preview(Item of, Rarity rarity, string icon) => new()
    {
        configType = of.configType, itemType = (of as EquipableItem)?.itemType ?? ItemType.None, rarity = rarity, level = of.level, icon = icon,
        itemClassType = (of as EquipableItem)?.itemClassType ?? ItemClassType.None,
    };

    /// <summary>
    /// The icon configured for the result's kind and class, or the first input's own icon when the
    /// configuration lacks either.
    /// </summary>
    private string ResultIcon(EquipableItem first)
    {
        var config = Inventory?.itemConfig ?? ItemConfig.Current;
        if (config is not null && config.itemData.TryGetValue(mergeData.configType, out var data) && data.icons.TryGetValue(mergeData.itemClassType, out var icon))
            return icon;
        return first.icon;
    }

    private static string Duration(long secondsLeft) =>
        LocalizeTextStyle.GetLocalizedString("merge_time_left") + " " + MergeBalance.TimeLeft(secondsLeft);

    private void ShowSkipPrice(long secondsLeft)
    {
        if (skipCost is null) return;
        var wallet = Wallet;
        // Time already past is priced as zero, so a negative value may be passed in.
        var price = MergeBalance.GetSkipTimeCost(secondsLeft);
        skipCost.text = LocalizeTextStyle.GetLocalizedString("merge_skip") + " " + (wallet is null ? price.ToStringCost(false) : price.ToColoredCost(wallet, false, false)).Trim();
    }

    /// <summary>Which of merge, skip and collect the player sees.</summary>
    private void ShowState()
    {
        // The three conditions exclude one another, so one button shows at a time: merge when
        // idle, skip while waiting, collect when done.
        var running = IsRunning;
        craftButton?.GameObject.SetActive(!running);
        skipButton?.GameObject.SetActive(running && !mergeData.canCollect);
        collectButton?.GameObject.SetActive(running && mergeData.canCollect);
    }

    private void StartTimer()
    {
        // May be called again while a timer exists, for instance when OnAbReady runs twice; a
        // second entity would process the window twice.
        if (entity.IsAlive) return;
        entity = EcsWorld.Default.NewEntity();
        entity.Add(new DiffProcessableComponent { diffProcessable = this });
    }

    private void StopTimer()
    {
        // Harmless without a timer, so every path that ends a merge can call it.
        if (entity.IsAlive) entity.Destroy();
        entity = default;
    }

    /// <summary>Every 60th frame: the time left and the skip price, and the end of the wait once its second has passed.</summary>
    public void Process(long totalSeconds)
    {
        // The time left is computed from the clock and not counted down, so the skipped frames
        // lose nothing.
        if (Engine.Current.Time.FrameCount % 60 != 0) return;
        // Ends a timer that has outlived its wait.
        if (!IsRunning || mergeData.canCollect)
        {
            StopTimer();
            return;
        }
        var left = mergeData.SecondsLeft(totalSeconds);
        if (isOpened && mergeDuration is not null) mergeDuration.text = Duration(left);
        // Zero still counts as waiting: a 5-second merge started at 100 has 0 left at 105 and ends
        // at the first check from 106 on.
        if (left >= 0)
        {
            ShowSkipPrice(left);
            return;
        }
        FinishWait();
    }

    private void FinishWait()
    {
        // Saved below together with the new state, so a finished or paid wait is not repeated
        // after a restart.
        mergeData.canCollect = true;
        StopTimer();
        if (mergeDuration is not null) mergeDuration.text = "";
        mergeDataSave.Value = mergeData.ToJson();
        ShowState();
    }

    /// <summary>The skip button: one crystal per started minute left, paid once.</summary>
    public void Skip()
    {
        if (!IsRunning || mergeData.canCollect) return;
        // Priced anew from the clock at the click, not from the text on screen: 61 seconds left
        // cost 2 crystals, 60 cost 1.
        var price = MergeBalance.GetSkipTimeCost(mergeData.SecondsLeft(Now));
        if (!MergePayment.PaySkip(Wallet, price).Paid)
        {
            Say("not_enough_resources");
            return;
        }
        Say("");
        FinishWait();
    }

    /// <summary>Ends the merge: the first input becomes the result, the others go, and their sell value is paid back at once.</summary>
    public void Collect()
    {
        var inventory = Inventory;
        // The inputs come from the board, so a timed merge can be collected only after opening the
        // window has picked them again.
        if (inventory is null || !mergeData.mergeStarted || board.selectedItems.Count != 3) return;
        if (!autoCollect && !mergeData.canCollect) return;
        var cells = board.selectedItems.ToList();
        var inputs = cells.Select(c => (EquipableItem)c.item).ToList();
        // Cleared first so that IsRunning turns false and ItemLocks stops holding the inputs
        // before they are taken off and removed.
        mergeData.mergeStarted = false;
        // Being worn passes to the result from any of the three inputs, not just the first.
        var wasEquipped = inputs.Any(i => i.isEquiped);
        // Noted before the inputs come off, so that consumables which lose their place with them
        // can be put back on further down.
        var consumables = inventory.eConsumableItems.Where(c => c.isEquiped).ToList();
        foreach (var input in inputs)
            if (input.isEquiped) Unequip(inventory, input);

        // The result is the first input's own object, changed in place; the cashback therefore
        // counts only the other two.
        var result = inputs[0];
        result.itemClassType = mergeData.itemClassType;
        result.rarity = mergeData.rarity;
        var cashback = inputs[1].GetSellCost() + inputs[2].GetSellCost();
        result.Init(inventory.Config, 0);
        result.UpdateValue();

        foreach (var c in cells)
        {
            // The inventory goes first: taking the cell off the board clears its view's item,
            // which c.item reads.
            inventory.Remove(c.item);
            board.Remove(c);
        }
        // Removing cells neither lifts the locks that three picks put on the others nor raises
        // Changed, so this, the price text and the merge button are reset by hand.
        board.UnlockAll();
        inventory.Add(result, inventory.eItems);
        // The result was removed and added again as a new entry, so it has to be put on again,
        // before the consumables whose fit is checked against the equipment.
        if (wasEquipped && !result.isEquiped) inventory.Equip(result, true);
        foreach (var c in consumables)
            if (!c.isEquiped && inventory.eConsumableItems.Contains(c) && c.CanEquipConsumable(inventory.eItems)) inventory.Equip(c, true);

        // Paid with the merge, not when the pop-up closes: a game closed on the pop-up keeps it.
        lastCashback = PayCashback(cashback);
        // An Immortal result stays in the inventory but gets no cell, since it cannot be merged
        // further.
        if (result.rarity != Rarity.Immortal) CreateItemView(result);
        ShowResult(result);

        Statics.Merged?.Invoke(result.itemType, result.rarity);
        VardelosAnalytics.Report("Inventory", new Dictionary<string, object?> { ["Merged"] = result.rarity + " " + result.itemClassType });

        if (mergeCost is not null) mergeCost.text = "";
        // Handlers of Merged have run by now, with mergeStarted already false but the inputs'
        // identifiers still in mergeData.
        mergeData = new MergeData();
        mergeDataSave.Value = "";
        StopTimer();
        mergeTimerPanel!.SetActive(false);
        craftButton!.interactable = false;
        ShowState();
        board.Sort();
    }

    private static void Unequip(Inventory inventory, Item item)
    {
        // Through the inventory window when it shows the item, so its slot is freed as well.
        var window = Service<EquipmentWindow>.Get();
        var view = window is { IsAlive: true } ? window.ViewOf(item) : null;
        if (view is not null) window!.Unequip(view);
        else inventory.Unequip(item);
    }

    /// <summary>Credits the amounts above zero with the reason "MergeCashback"; returns what was credited.</summary>
    public static Cost PayCashback(Cost cashback) => MergePayment.PayCashback(ResourcesData.Current, cashback);

    private void ShowResult(Item result)
    {
        var popup = newItem ??= Service<NewItem>.Get();
        // Held in a local for the callbacks, so a later merge that overwrites lastCashback does
        // not change the amount this pop-up reports.
        var shown = lastCashback;
        // Without a live pop-up the cashback notice is shown straight away.
        if (popup is null || !popup.IsAlive)
        {
            ShowCashback(shown);
            return;
        }
        var view = Loot.LootChain.ItemView(popup, result) ?? new GameObject("Item");
        popup.Open(view, () =>
        {
            board.Sort();
            popup.Close();
            ShowCashback(shown);
        }, () => ShowCashback(shown));
    }

    /// <summary>Tells the player what came back; nothing for an empty cashback.</summary>
    public static void ShowCashback(Cost paid)
    {
        if (paid.Count == 0 || Service<NoticeWindow>.Get() is not { IsAlive: true } notice) return;
        // Declared before opening, so the notice's text can use the amount.
        notice.styleContext?.DeclareVariable(CashbackVariable, paid.ToStringCost(true).TrimEnd());
        notice.Open(CashbackKey);
    }

    /// <summary>
    /// An empty key clears the line instead of being looked up as a translation.
    /// </summary>
    private void Say(string key)
    {
        if (message is not null) message.text = key.Length == 0 ? "" : LocalizeTextStyle.GetLocalizedString(key);
    }

    public override void Close()
    {
        isOpened = false;
        base.Close();
        // Only the cells go: mergeData and the timer entity stay, so a running merge continues and
        // Init restores its picks.
        board.Clear();
        if (mergeCost is not null) mergeCost.text = "";
    }

    public override void RefreshView() { }
}
