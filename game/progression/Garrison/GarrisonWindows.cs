/*
 * Shows the garrison's offered missions and lets the player send pet rings on them. GarrisonWindow
 * lists the model's current missions as rows and steps the model; a redraw raises the model's
 * event, which rebuilds the rows. A row's start button stores its mission as the model's
 * CurrentQuest and posts the opening of GarrisonConditionWindow, which reads it back from there,
 * so both windows must be given the same GarrisonModel. Rings are added and removed on the mission
 * itself, and the views are rebuilt from it. Views are pooled: cleaning hides them and moves them
 * to spare lists, from which creating takes first.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Garrison;

/// <summary>
/// The garrison: the offered missions with their rewards, conditions, state and timers, and the countdown to the next
/// redraw. It steps the garrison every frame, shown or not, so missions finish and redraws happen in play.
/// </summary>
public class GarrisonWindow : AWindow, IProcessable
{
    public const string MenuId = "garrison";
    public const string TitleKey = "garrison_title";

    [Authored] public GarrisonModel? garrisonModel;
    [Authored] public Template? questViewTemplate;
    [Authored] public RectTransform? questsRoot;
    [Authored] public Text? timeText;

    public readonly List<GarrisonQuestView> itemViews = new();
    private readonly List<GarrisonQuestView> _spare = new();
    private readonly List<GarrisonQuest> _sorted = new();
    /// <summary>
    /// Kept in a field so that the delegate added to the model's event in OnCreate is the one
    /// removed in OnDestroy.
    /// </summary>
    private Action? _rebuild;
    private int _frames;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<GarrisonWindow>.Set(this);
        _rebuild = RebuildViews;
        // The model raises this after it has refilled CurrentQuests, so the rebuild reads the new
        // offer.
        if (garrisonModel is not null) garrisonModel.OnUpdateQuests += _rebuild;
    }

    protected override void Start() => HudMenu.Add(MenuId, TitleKey, OpenFromMenu);

    protected override void OnDestroy()
    {
        // Without this the model would go on calling into a destroyed window.
        if (garrisonModel is not null) garrisonModel.OnUpdateQuests -= _rebuild;
        // The slot is cleared only while it still holds this window, so a window registered later
        // is not wiped out.
        if (ReferenceEquals(Service<GarrisonWindow>.Get(), this)) Service<GarrisonWindow>.Set(null);
    }

    public static void OpenFromMenu() =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Garrison, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    public override void Open()
    {
        // Rows are not refreshed while the window is hidden, so they are rebuilt before it opens.
        RebuildViews();
        base.Open();
    }

    public void RebuildViews()
    {
        // Cleaning comes first: it empties itemViews and fills the spares that the next call
        // reuses. Without it the new rows would be added to the old ones.
        CleanViews();
        CreateQuestViews();
        ShowTime();
    }

    private void ShowTime()
    {
        // TimeToRefresh holds the moment of the last redraw, not a remaining span; the countdown
        // is worked out from it, the refresh period and the current time.
        if (timeText is null || garrisonModel is null) return;
        var text = LongExtension.CooldownStringAt(garrisonModel.TimeToRefresh, garrisonModel.RefreshSeconds, 3, FloatExtension.UtcNowSeconds());
        if (timeText.text != text) timeText.text = text;
    }

    public void Process(float deltaTime)
    {
        // lastRefresh stays null until the model's Init has run, and there is nothing to step
        // before that.
        if (garrisonModel?.lastRefresh is null) return;
        // Runs before the visibility check, so redraws and finished missions do not wait for the
        // window to be open. A redraw rebuilds itemViews inside this call, which is why it must
        // stay outside the loop over them below.
        garrisonModel.Process(deltaTime);
        // The counter advances on hidden frames too; a visible window updates its rows and
        // countdown on every 30th count, about twice a second at 60 frames per second.
        if (++_frames % 30 != 0 || !IsVisible) return;
        foreach (var v in itemViews) v.Refresh();
        ShowTime();
    }

    public void CleanViews()
    {
        foreach (var v in itemViews) v.OnReclaim();
        _spare.AddRange(itemViews);
        itemViews.Clear();
    }

    /// <summary>
    /// The ranks differ from the enum's own values and must stay within 0 to 3, the range
    /// CreateQuestViews loops over; a mission with a higher rank would get no row.
    /// </summary>
    private static int Rank(GarrisonQuestState s) => s switch
    {
        GarrisonQuestState.CanComplete => 0,
        GarrisonQuestState.Available => 1,
        GarrisonQuestState.InProgress => 2,
        _ => 3,
    };

    /// <summary>Completable missions first, then open ones, then those under way, then the completed (stable within each).</summary>
    public void CreateQuestViews()
    {
        if (garrisonModel is null || questViewTemplate is null || questsRoot is null) return;
        _sorted.Clear();
        // One pass per rank keeps the model's order within a rank. Missions in the states
        // InProgress, Available, CanComplete, Available have ranks 2, 1, 0, 1 and are sorted as
        // third, second, fourth, first.
        for (var rank = 0; rank < 4; rank++)
            foreach (var q in garrisonModel.CurrentQuests)
                if (Rank(q.State) == rank) _sorted.Add(q);
        foreach (var q in _sorted)
        {
            GarrisonQuestView? row;
            if (_spare.Count > 0) { row = _spare[^1]; _spare.RemoveAt(_spare.Count - 1); }
            else row = questViewTemplate.Instantiate(questsRoot.Transform).GetComponent<GarrisonQuestView>();
            if (row is null) return;
            row.OnGet();
            row.SetData(q, garrisonModel);
            itemViews.Add(row);
        }
    }

    public override void RefreshView() => RebuildViews();
}

/// <summary>One mission row: icon, rewards, the stats it asks for, its state and times, and the buttons of its state.</summary>
public class GarrisonQuestView : Behaviour
{
    [Authored] public Template? questRewardViewTemplate;
    [Authored] public Image? icon;
    [Authored] public RectTransform? rewardsRoot;
    [Authored] public Text? conditionsText, keyText, timeText, allTimeText;
    [Authored] public GameObject? availableRoot, inProgressRoot, canCompleteRoot, completedRoot;
    [Authored] public Button? startButton, completeButton;

    public readonly List<QuestRewardView> rewardViews = new();
    /// <summary>
    /// Hidden cells for this row's next mission; they stay with the row because they are children
    /// of its rewardsRoot.
    /// </summary>
    private readonly List<QuestRewardView> _spareRewards = new();
    public GarrisonQuest? garrisonQuest;
    public GarrisonModel? garrisonModel;
    private Action? _onStart, _onComplete;

    protected override void Awake()
    {
        // The listeners are added once per row, not per mission: the handlers read garrisonQuest
        // at the click, so a reused row acts on the mission it shows now.
        _onStart = OnStartButtonClicked;
        _onComplete = OnCompleteButtonClicked;
        startButton?.onClick.AddListener(_onStart);
        completeButton?.onClick.AddListener(_onComplete);
    }

    /// <summary>
    /// Fills what stays fixed for a mission and leaves state, icon and time left to Refresh. Reward
    /// cells are appended, so a row that already showed a mission must go through OnReclaim first.
    /// </summary>
    public void SetData(GarrisonQuest quest, GarrisonModel model)
    {
        garrisonQuest = quest;
        garrisonModel = model;
        var hero = Service<Player>.Get();
        foreach (var reward in quest.data.lootRewards)
        {
            var cell = NewReward();
            // No cell can be made without a template or a root; the rest of the row is still
            // filled in.
            if (cell is null) break;
            var data = reward.GetData(hero);
            cell.SetData(data.icon ?? "", data.amount);
            rewardViews.Add(cell);
        }
        if (conditionsText is not null)
        {
            var names = new List<string>(quest.data.questConditions.Count);
            // A stat asked for by two conditions is named twice, which tells the player that two
            // such rings are needed.
            foreach (var c in quest.data.questConditions) names.Add(GarrisonTexts.StatName(c.statType));
            conditionsText.text = string.Join(", ", names);
        }
        if (keyText is not null) keyText.text = LocalizeTextStyle.GetLocalizedString(quest.data.key);
        if (allTimeText is not null) allTimeText.text = quest.Duration;
        Refresh();
    }

    private QuestRewardView? NewReward()
    {
        if (_spareRewards.Count > 0)
        {
            var spare = _spareRewards[^1];
            _spareRewards.RemoveAt(_spareRewards.Count - 1);
            spare.GameObject.SetActive(true);
            return spare;
        }
        if (questRewardViewTemplate is null || rewardsRoot is null) return null;
        return questRewardViewTemplate.Instantiate(rewardsRoot.Transform).GetComponent<QuestRewardView>();
    }

    /// <summary>
    /// Called by SetData and then periodically by the window. Texts, sprite and roots are assigned
    /// only when they differ from what is shown.
    /// </summary>
    public void Refresh()
    {
        if (garrisonQuest is null) return;
        if (icon is not null && icon.sprite != garrisonQuest.data.icon) icon.sprite = garrisonQuest.data.icon;
        var s = garrisonQuest.State;
        SetActiveRoot(availableRoot, s == GarrisonQuestState.Available);
        SetActiveRoot(inProgressRoot, s == GarrisonQuestState.InProgress);
        SetActiveRoot(canCompleteRoot, s == GarrisonQuestState.CanComplete);
        SetActiveRoot(completedRoot, s == GarrisonQuestState.Completed);
        if (timeText is not null && s == GarrisonQuestState.InProgress)
        {
            // A mission becomes completable only after strictly more than its duration. Started at
            // 1000 with a duration of 600, it has 0 seconds left at 1600 but is still under way,
            // and can be completed from 1601.
            var left = garrisonQuest.TimeLeft(FloatExtension.UtcNowSeconds());
            if (timeText.text != left) timeText.text = left;
        }
    }

    public static void SetActiveRoot(GameObject? root, bool active)
    {
        if (root is not null && root.ActiveSelf != active) root.SetActive(active);
    }

    /// <summary>Selects this row's mission and opens the window where rings are sent on it.</summary>
    public void OnStartButtonClicked()
    {
        // The buttons follow the state only at each Refresh, so the state is checked again at the
        // click.
        if (garrisonQuest is null || garrisonModel is null || garrisonQuest.State != GarrisonQuestState.Available) return;
        // Must come before the window opens, because the condition window takes its mission from
        // the model's selection.
        garrisonModel.SelectQuest(garrisonQuest);
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.GarrisonCondition, buttonType = WindowButtonType.Open, mode = WindowMode.Additive });
    }

    public void OnCompleteButtonClicked()
    {
        // Complete pays the rewards and returns false unless the mission is in CanComplete; it
        // changes the state before paying, so a second click pays nothing.
        if (garrisonQuest is null || !garrisonQuest.Complete()) return;
        // The rebuild reclaims this very row and may give it another mission, so garrisonQuest
        // must not be relied on after this call.
        Service<GarrisonWindow>.Get()?.RebuildViews();
    }

    public void OnGet() => GameObject.SetActive(true);

    public void OnReclaim()
    {
        GameObject.SetActive(false);
        foreach (var r in rewardViews) r.GameObject.SetActive(false);
        _spareRewards.AddRange(rewardViews);
        rewardViews.Clear();
        // With no mission set, Refresh and both click handlers return at once.
        garrisonQuest = null;
    }
}

public static class GarrisonTexts
{
    public static string StatName(StatType s) => LocalizeTextStyle.GetLocalizedString(StatView.NameKey(s));
}

/// <summary>
/// Where rings are sent on the selected mission: the hero's free pet rings (those whose main stat the mission does not
/// ask for cannot be picked) and one slot per condition; start sends the mission off, back frees every ring.
/// </summary>
public class GarrisonConditionWindow : AWindow, IProcessable
{
    [Authored] public GarrisonModel? garrisonModel;
    [Authored] public Template? itemViewTemplate, slotViewTemplate;
    [Authored] public RectTransform? itemRoot, slotRoot;
    [Authored] public GameObject? startRoot, cantStartRoot;
    [Authored] public Button? startQuestButton, backButton;

    public readonly List<GarrisonConditionItemView> itemViews = new();
    public readonly List<GarrisonConditionSlotView> slotViews = new();
    private readonly List<GarrisonConditionItemView> _spareItems = new();
    private readonly List<GarrisonConditionSlotView> _spareSlots = new();
    /// <summary>
    /// Working list of the mission's rings that have not yet been given a slot during
    /// CreateSlotViews.
    /// </summary>
    private readonly List<Item> _copy = new();
    public Player? player;

    public override void OnCreate()
    {
        base.OnCreate();
        startQuestButton?.onClick.AddListener(StartQuest);
        backButton?.onClick.AddListener(Back);
        Service<GarrisonConditionWindow>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<GarrisonConditionWindow>.Get(), this)) Service<GarrisonConditionWindow>.Set(null);
    }

    public GarrisonQuest? Quest => garrisonModel?.CurrentQuest;

    public override void Open()
    {
        player = Service<Player>.Get();
        RebuildViews();
        base.Open();
    }

    public void Process(float deltaTime) { }

    public void RebuildViews()
    {
        var q = Quest;
        // CanStart compares counts only. TryAddItemToQuest takes no more rings of a stat than
        // there are conditions on it, so equal counts mean filled conditions: with conditions A,
        // A, B, a third A ring is refused and a B ring is still needed.
        var can = q?.CanStart ?? false;
        GarrisonQuestView.SetActiveRoot(startRoot, can);
        GarrisonQuestView.SetActiveRoot(cantStartRoot, !can);
        if (startQuestButton is not null) startQuestButton.interactable = can;
        CleanItemViews();
        CleanSlotViews();
        // Checked after the cleaning, so that no old cells stay visible when no mission is
        // selected.
        if (q is null) return;
        CreateItemViews(q);
        CreateSlotViews(q);
    }

    private void CreateItemViews(GarrisonQuest q)
    {
        if (itemRoot is null) return;
        foreach (var ring in GarrisonQuest.Rings(player))
            if (!ring.IsUsingInQuest) CreateItem(itemRoot, ring, q);
    }

    /// <summary>
    /// Gives each condition the first remaining ring with its main stat. With conditions A, A, B
    /// and held rings B1, A1, the first slot shows A1, the second stays open and the third shows
    /// B1.
    /// </summary>
    private void CreateSlotViews(GarrisonQuest q)
    {
        if (slotRoot is null || slotViewTemplate is null) return;
        _copy.Clear();
        _copy.AddRange(q.Items);
        foreach (var c in q.data.questConditions)
        {
            GarrisonConditionSlotView? slot;
            if (_spareSlots.Count > 0) { slot = _spareSlots[^1]; _spareSlots.RemoveAt(_spareSlots.Count - 1); slot.GameObject.SetActive(true); }
            else slot = slotViewTemplate.Instantiate(slotRoot.Transform).GetComponent<GarrisonConditionSlotView>();
            if (slot is null) return;
            // Spare slots come off the end of their list, so a reused slot may sit elsewhere among
            // its siblings; its index is set to keep the slots in the order of the conditions.
            slot.Transform.SetSiblingIndex(slotViews.Count);
            slotViews.Add(slot);
            var held = _copy.Find(i => GarrisonQuest.MainStat(i) == c.statType);
            if (held is not null)
            {
                // Taken out so that a second condition on the same stat cannot show the same ring.
                _copy.Remove(held);
                if (slot.itemRoot is not null) CreateItem(slot.itemRoot, held, q);
            }
            slot.SetData(c.statType, held is not null);
        }
    }

    private void CreateItem(RectTransform parent, Item ring, GarrisonQuest q)
    {
        GarrisonConditionItemView? cell;
        if (_spareItems.Count > 0) { cell = _spareItems[^1]; _spareItems.RemoveAt(_spareItems.Count - 1); }
        else if (itemViewTemplate is null) return;
        else cell = itemViewTemplate.Instantiate(parent.Transform).GetComponent<GarrisonConditionItemView>();
        if (cell is null) return;
        // The ring list and the slots share one pool of cells, so a reused cell may still hang
        // under another parent and carry its old position.
        cell.Transform.SetParent(parent.Transform, false);
        cell.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        cell.GameObject.SetActive(true);
        // A ring is greyed when it has no stats or its main stat is not asked for. One whose
        // conditions are already filled stays pickable, but picking it is refused by
        // TryAddItemToQuest.
        var inactive = GarrisonQuest.MainStat(ring) is not { } s || q.ConditionCount(s) == 0;
        cell.SetData(ring, inactive, OnSelectItem);
        itemViews.Add(cell);
    }

    public void OnSelectItem(Item ring)
    {
        var q = Quest;
        if (q is null) return;
        // A click toggles: a ring already on the mission is taken back, another is offered to it.
        // A refused ring changes nothing, so the views are left as they are.
        if (q.Items.Contains(ring)) q.RemoveItemFromQuest(ring);
        else if (!q.TryAddItemToQuest(ring)) return;
        RebuildViews();
    }

    public void StartQuest()
    {
        var q = Quest;
        if (q is null || !q.CanStart) return;
        // Start must run before the mission list is rebuilt, so that the list shows the mission as
        // under way. The rings stay in use until the mission is completed.
        q.Start();
        CleanItemViews();
        CleanSlotViews();
        Close();
        Service<GarrisonWindow>.Get()?.RebuildViews();
    }

    public void Back()
    {
        // Frees the rings chosen so far; otherwise they would stay marked as in use and be missing
        // from the ring list of other missions.
        Quest?.ClearItems();
        CleanItemViews();
        CleanSlotViews();
        Close();
    }

    /// <summary>
    /// Covers the cells placed in slots as well as those in the ring list, since CreateItem records
    /// both in itemViews.
    /// </summary>
    private void CleanItemViews()
    {
        foreach (var c in itemViews) c.OnReclaim();
        _spareItems.AddRange(itemViews);
        itemViews.Clear();
    }

    /// <summary>
    /// Hides the slots but not the ring cells inside them, which is why it is called together with
    /// CleanItemViews.
    /// </summary>
    private void CleanSlotViews()
    {
        foreach (var s in slotViews) s.GameObject.SetActive(false);
        _spareSlots.AddRange(slotViews);
        slotViews.Clear();
    }

    public override void RefreshView() => RebuildViews();
}

/// <summary>A pet ring in the condition window: its icon and main stat; a ring the mission cannot use is greyed and cannot be picked.</summary>
public class GarrisonConditionItemView : Behaviour
{
    [Authored] public Image? icon;
    [Authored] public Text? statText;
    [Authored] public GameObject? inactiveRoot;
    [Authored] public Button? selectButton;

    public Item? item;
    private Action<Item>? _onSelect;
    private Action? _onClick;

    public Action<Item>? OnSelect => _onSelect;

    protected override void Awake()
    {
        _onClick = OnClick;
        selectButton?.onClick.AddListener(_onClick);
    }

    public void SetData(Item ring, bool isInactive, Action<Item> onSelect)
    {
        item = ring;
        _onSelect = onSelect;
        if (icon is not null) icon.sprite = ring.icon;
        if (selectButton is not null) selectButton.interactable = !isInactive;
        inactiveRoot?.SetActive(isInactive);
        if (statText is not null) statText.text = GarrisonQuest.MainStat(ring) is { } s ? GarrisonTexts.StatName(s) : "";
    }

    public void OnClick()
    {
        // OnClick can also be called directly, so the button's state is checked here too; a cell
        // without a button cannot be picked.
        if (item is not null && selectButton is { interactable: true }) _onSelect?.Invoke(item);
    }

    /// <summary>
    /// Drops the ring and the callback so that a spare cell holds on to neither and a click on it
    /// does nothing.
    /// </summary>
    public void OnReclaim()
    {
        GameObject.SetActive(false);
        item = null;
        _onSelect = null;
    }
}

/// <summary>One condition of the mission: the stat it asks for, shown while no ring fills it.</summary>
public class GarrisonConditionSlotView : Behaviour
{
    [Authored] public Text? statText;
    [Authored] public GameObject? statRoot;
    /// <summary>
    /// Parent of the ring's cell; when it is missing, the slot still counts as filled but shows no
    /// ring.
    /// </summary>
    [Authored] public RectTransform? itemRoot;

    public void SetData(StatType statType, bool hasItem)
    {
        if (statText is not null) statText.text = GarrisonTexts.StatName(statType);
        // The label is set even when a ring fills the slot, and only its root is hidden.
        statRoot?.SetActive(!hasItem);
    }
}
