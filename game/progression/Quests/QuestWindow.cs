/*
 * Runs the daily quest board window from unlock to reward, for two live variants. Start waits for
 * the A/B tests, PreInitialize picks the variant, and control then passes through OnAbReady to
 * Initialize once the gain estimator is ready. From there Update calls Refresh on every 60th frame
 * to take the daily reset, write the timers and end the season; in variant 1 the end goes through
 * UpdateQuest back to Initialize. Season progress lives in DailyBoardSeason, while this class
 * holds the quest list, the reward item and the row views. The isInitialized flag says the list is
 * built, and count says the season clock is being watched.
 */
using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.DailyQuests.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The daily quest board: a season of daily quests whose experience fills a bar of 400 that pays one big item. The
/// variant of "DailyQuestsReworked" decides when it shows (after the third bridge, or at once), what it pays and what
/// follows the reward; the first variant also tracks one quest in a row beside the HUD.
/// </summary>
public class QuestWindow : AWindow
{
    public const long REFRESH_FREQUENCY = DailyBoardSeason.REFRESH_FREQUENCY;
    public const long DURATION = DailyBoardSeason.DURATION;
    public const string OPENING_BRIDGE_NAME = "Bridge3";
    public const string ConsoleGroup = "Quests";
    /// <summary>
    /// Seconds of unscaled time between PreInitialize and the look for the bridge, so a paused time
    /// scale does not stretch the wait.
    /// </summary>
    public const float UnlockDelay = 10f;

    [Authored] public int targetQuests = DailyBoardSeason.Target;
    [Authored] public GameObject? planeGo, sliderGo;
    [Authored] public Image? slider;
    [Authored] public Text? progress, refreshTimerText, durationTimerText;
    [Authored] public QuestsConfig? newConfig;
    [Authored] public RectTransform? viewsContainer, trackedQuestHolder, equipableItemViewHolder;
    [Authored] public Template? questViewTemplate, questViewTrackedTemplate;
    [Authored] public Text? statView;
    [Authored] public string learnSprite = "";
    [Authored] public GameObject? firstItem, secondItem;

    public DailyBoardSeason? season;
    public EquipableItem? item;
    public List<Quest> quests = new();
    public Quest? trackedQuest;
    public QuestView? trackedQuestView;
    public GameObject? equipableItemView;
    public readonly List<QuestView> views = new();
    public bool isInitialized;
    /// <summary>
    /// True while a season is being timed. Refresh tests for the season's end only when this is
    /// set, so clearing it stops that test.
    /// </summary>
    public bool count;
    public QuestsButton? questsButton;

    /// <summary>
    /// Lets the first variant-1 setup restore the stored reward; later setups in the same session
    /// draw a new one.
    /// </summary>
    private bool _isFirstInitialize = true;
    /// <summary>
    /// True while _onClaim is attached to the rows. It keeps repeated RefreshView calls from
    /// attaching it twice, which would claim twice on one click.
    /// </summary>
    private bool _bound;
    private bool _waitingForBridge;
    /// <summary>
    /// The state last sent to the tracked row's map button, so ShowMap calls the view only on a
    /// change.
    /// </summary>
    private bool _mapShown;
    private int _variant;
    private int _frames;
    private float _unlockAt = -1f;
    private ABuilding? _bridge;
    private BotGPM? _estimator;
    private Player? _hero;
    /// <summary>
    /// Filled in OnCreate and reused for every subscribe and unsubscribe. They are null before
    /// that, and adding a null handler attaches nothing, so OnCreate has to run before Start.
    /// </summary>
    private Action? _preInitialize, _onAbReady, _initialize, _refreshRewards;
    private Action<Quest>? _onClaim, _onTrackedClaim;

    public int Variant => _variant;
    /// <summary>
    /// Created on first use, so a season assigned to the field beforehand is kept.
    /// </summary>
    public DailyBoardSeason Season => season ??= new DailyBoardSeason();

    private static long Now => FloatExtension.UtcNowSeconds();

    public override void OnCreate()
    {
        base.OnCreate();
        Service<QuestWindow>.Set(this);
        _preInitialize = PreInitialize;
        _onAbReady = OnAbReady;
        _initialize = Initialize;
        _refreshRewards = RefreshRewards;
        _onClaim = OnClaimClicked;
        _onTrackedClaim = OnTrackedQuestClaimClicked;
    }

    protected override void Start()
    {
        _ = Season;
        questsButton = Service<QuestsButton>.Get();
        // A holder set in the scene wins; otherwise the tracked row goes beside the HUD button.
        if (trackedQuestHolder is null) trackedQuestHolder = questsButton?.trackedQuestHolder;
        UpdateSlider();
        planeGo?.SetActive(Season.IsClaimed);
        _hero = Service<Player>.Get();
        if (_hero is not null) _hero.OnLevelUp += _refreshRewards;
        DebugConsole.Current.AddAction("Daily board: add experience", AddExp, ConsoleGroup);
        DebugConsole.Current.AddAction("Daily board: complete all", Complete, ConsoleGroup);
        // The tests may be ready before this window starts, and waiting for an event that has
        // already fired would leave the board uninitialized.
        if (ABTestingSystem.isReady) PreInitialize();
        else ABTestingSystem.OnTestsReadyToUse += _preInitialize;
    }

    /// <summary>
    /// Undoes the subscriptions made to the hero, the tests, the estimator, the bridge and the
    /// rows, since those objects can outlive the window and would call into it. The service slot is
    /// cleared only if it still holds this window, so a successor stays registered.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_hero is not null) _hero.OnLevelUp -= _refreshRewards;
        ABTestingSystem.OnTestsReadyToUse -= _preInitialize;
        if (_estimator is not null) _estimator.Initialized -= _initialize;
        if (_bridge is not null) _bridge.onBuild -= _onAbReady;
        UnbindRows();
        foreach (var q in quests) q.Dispose();
        quests.Clear();
        if (trackedQuestView is not null) trackedQuestView.TrackedQuestClick -= _onTrackedClaim;
        trackedQuest?.Dispose();
        if (ReferenceEquals(Service<QuestWindow>.Get(), this)) Service<QuestWindow>.Set(null);
    }

    /// <summary>Once the A/B tests are known: the first variant waits for the bridge unless the board was unlocked before.</summary>
    public void PreInitialize()
    {
        _variant = ABTestingSystem.GetDailyQuestsReworked();
        switch (_variant)
        {
            // The guard matters: variant 1 with a locked board stops here, while variant 1 with an
            // unlocked board falls to the next case and starts without the bridge.
            case 1 when !Season.unlocked.Value:
                _unlockAt = Time.UnscaledTime + UnlockDelay;
                _waitingForBridge = true;
                break;
            case 1 or 2:
                OnAbReady();
                break;
            default:
                questsButton?.GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// The delayed look for the bridge. A bridge already built by then unlocks the board at once: its build event is
    /// gone, and waiting for it would keep the board from that player for good.
    /// </summary>
    private void WatchBridge()
    {
        // Cleared before the lookup, so Update does not repeat it on the next frame.
        _waitingForBridge = false;
        if (!ABuilding.BuildingsMap.TryGetValue(OPENING_BRIDGE_NAME, out var bridge)) return;
        if (bridge.isBuilded is { Value: true }) { OnAbReady(); return; }
        _bridge = bridge;
        _bridge.onBuild += _onAbReady;
    }

    /// <summary>
    /// Reached directly, from WatchBridge, or as the bridge's build event; in the last case the
    /// subscription is dropped first. Without an estimator the board starts at once.
    /// </summary>
    public void OnAbReady()
    {
        if (_bridge is not null) { _bridge.onBuild -= _onAbReady; _bridge = null; }
        _estimator = BotGPM.instance;
        if (_estimator is null) { Initialize(); return; }
        // Removing before adding keeps a single subscription if this method runs again; removing a
        // handler that is not attached does nothing.
        _estimator.Initialized -= _initialize;
        _estimator.Initialized += _initialize;
        if (_estimator.isInited) Initialize();
    }

    public void Initialize()
    {
        var now = Now;
        if (_variant == 1) InitializeSeasonWithTracking(now);
        else if (_variant == 2) InitializeFixedSeason(now);
        else questsButton?.GameObject.SetActive(false);
    }

    private void BuildQuests()
    {
        // A repeated Initialize keeps the existing list. UpdateQuest clears the flag when it wants
        // a new one.
        if (isInitialized) return;
        quests = newConfig?.GetQuests() ?? new List<Quest>();
        isInitialized = true;
    }

    /// <summary>
    /// The order counts: an expired season is closed before BeginSeason, and the reward is chosen,
    /// stored and shown before the board may open.
    /// </summary>
    private void InitializeSeasonWithTracking(long now)
    {
        firstItem?.SetActive(false);
        secondItem?.SetActive(false);
        BuildQuests();
        questsButton?.GameObject.SetActive(true);
        // A season that ran out while the game was closed begins anew now, as it would have in play.
        if (Season.Started.Value != 0 && Season.SeasonOver(now)) EndSeasonState();
        Season.BeginSeason(now);
        // RestoreReward gives null when nothing is stored or the record cannot be read, and the
        // draw then takes over.
        item = _isFirstInitialize ? RestoreReward() ?? DrawReward() : DrawReward();
        _isFirstInitialize = false;
        // Kept at once: a restart before the board is opened would otherwise promise the last season's item.
        Season.rewardItem.Value = ItemRecord.Format(item);
        ShowReward();
        count = true;
        // Read before the flag is set below, since afterwards it could not tell a first unlock.
        // The board opens by itself only on that first unlock.
        var firstTime = !Season.unlocked.Value;
        Season.unlocked.Value = true;
        if (firstTime) Open();
        RefreshView();
        Refresh();
    }

    /// <summary>
    /// A claimed or expired season hides the button and returns before count is set. Unlike the
    /// first variant, no new season follows.
    /// </summary>
    private void InitializeFixedSeason(long now)
    {
        questsButton?.SetVariant(2);
        if (Season.IsClaimed) { questsButton?.GameObject.SetActive(false); return; }
        questsButton?.GameObject.SetActive(true);
        BuildQuests();
        Season.BeginSeason(now);
        if (Season.SeasonOver(now)) { questsButton?.GameObject.SetActive(false); return; }
        Season.unlocked.Value = true;
        count = true;
        Refresh();
    }

    private EquipableItem? RestoreReward()
    {
        var text = Season.rewardItem.Value;
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var restored = Item.FromRecord<EquipableItem>(text);
            SetUp(restored);
            return restored;
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Warning($"QuestWindow: the stored season reward cannot be read ({e.Message}); a new one is drawn");
            return null;
        }
    }

    /// <summary>
    /// Passes the currently equipped items to the season's draw; without an inventory that list is
    /// empty.
    /// </summary>
    private EquipableItem DrawReward()
    {
        var equipped = new List<EquipableItem>();
        var inventory = Service<Inventory>.Get();
        if (inventory is not null)
            foreach (var i in inventory.eItems)
                if (i.isEquiped) equipped.Add(i);
        var reward = Season.NewReward(equipped, Engine.Current.Random);
        SetUp(reward);
        return reward;
    }

    /// <summary>
    /// Without a configuration the item is left as it is, and a configuration error is logged
    /// rather than thrown, so the season can still start.
    /// </summary>
    private static void SetUp(Item reward)
    {
        var config = Service<Inventory>.Get()?.itemConfig ?? ItemConfig.Current;
        if (config is null) return;
        try { reward.Init(config, 0); }
        catch (ItemConfigException e) { Log.Warning($"QuestWindow: {e.Message}"); }
    }

    private void ShowReward()
    {
        if (item is null) return;
        questsButton?.ShowReward(item);
        if (equipableItemViewHolder is not null)
        {
            // The previous season's view is destroyed first, or the views would pile up in the
            // holder.
            if (equipableItemView is not null) EngineObject.Destroy(equipableItemView);
            equipableItemView = LootChain.ItemView(Service<NewItem>.Get(), item);
            equipableItemView?.Transform.SetParent(equipableItemViewHolder.Transform, false);
        }
        if (statView is not null) statView.text = item.stats.Count > 0 ? item.stats[0].ToString() ?? "" : "";
    }

    protected override void Update()
    {
        // Must stand before the locked-board return below, because the board is still locked while
        // it waits for the bridge.
        if (_waitingForBridge && Time.UnscaledTime >= _unlockAt) WatchBridge();
        if (!Season.unlocked.Value && !isInitialized) return;
        // The heavier refresh runs on frames 60, 120, 180 and so on; the frames between only keep
        // the map button current.
        if (++_frames % 60 == 0)
        {
            Refresh();
            if (_variant == 1) CalculateNewTrackedQuest();
            return;
        }
        if (_variant == 1 && isInitialized && !IsVisible && trackedQuest is { IsRewardClaimed: false } t) ShowMap(t);
    }

    private void ShowMap(Quest t)
    {
        var show = t.InBuilding && !t.IsCompleted;
        if (trackedQuestView is null || show == _mapShown) return;
        _mapShown = show;
        trackedQuestView.ShowMapButton(show);
    }

    /// <summary>The daily reset, the timers and the season's end; the tracked row beside the HUD.</summary>
    public void Refresh()
    {
        var now = Now;
        // The short circuit matters: the daily reset is not taken until there are quests to
        // refresh.
        if (isInitialized && Season.TakeDailyReset(now))
        {
            foreach (var q in quests) q.FullRefresh();
            if (_variant == 1) trackedQuest?.FullRefresh();
            if (IsVisible) RefreshView();
        }
        // After the variant-1 reward is claimed, the button counts down to the daily reset instead
        // of the season's end, and the window's two timer texts go blank.
        var claimedFirst = _variant == 1 && Season.IsClaimed;
        if (count)
        {
            questsButton?.SetTimer(claimedFirst ? Season.ResetRemaining(now) : Season.SeasonRemaining(now));
            if (IsVisible && durationTimerText is not null)
                durationTimerText.text = claimedFirst ? "" : "ENDs IN: " + Season.SeasonRemaining(now);
            // Returns at once because UpdateQuest starts a new season and calls Refresh itself;
            // the values read above belong to the old one.
            if (claimedFirst && Season.NextSeasonAfterClaim(now)) { UpdateQuest(); return; }
            if (Season.SeasonOver(now))
            {
                if (_variant == 1) UpdateQuest();
                else
                {
                    if (IsVisible) Close();
                    count = false;
                    questsButton?.GameObject.SetActive(false);
                }
                return;
            }
        }
        if (IsVisible && refreshTimerText is not null)
            refreshTimerText.text = claimedFirst ? "" : "Refresh in " + Season.ResetRemaining(now);
        // The tracked row is filled only while the window is closed, as Open hides it. _mapShown
        // is set along with the button so that ShowMap agrees with it.
        if (_variant == 1 && isInitialized && !IsVisible && trackedQuest is { IsRewardClaimed: false } t && trackedQuestView is not null)
        {
            trackedQuestView.TrackedQuestSetData(t, learnSprite);
            _mapShown = t.InBuilding && !t.IsCompleted;
            trackedQuestView.ShowMapButton(_mapShown);
            trackedQuestView.GameObject.SetActive(!Season.IsClaimed);
        }
    }

    /// <summary>A new season: the old one's quests are cleared and the board starts over with a new reward.</summary>
    public void UpdateQuest()
    {
        // Closing first detaches the claim handlers, so the next time the board is shown
        // RefreshView attaches them again.
        if (IsVisible) Close();
        count = false;
        questsButton?.GameObject.SetActive(false);
        EndSeasonState();
        foreach (var q in quests) { q.FullRefresh(); q.Dispose(); }
        quests.Clear();
        trackedQuest?.FullRefresh();
        trackedQuest = null;
        // Has to be cleared before Initialize, or BuildQuests would return early and leave the
        // list empty.
        isInitialized = false;
        Initialize();
    }

    private void EndSeasonState()
    {
        Season.EndSeason();
        planeGo?.SetActive(false);
        UpdateSlider();
    }

    /// <summary>Experience of a claimed daily quest; a full bar pays the season's item once.</summary>
    public void GiveExp(int amount)
    {
        var pay = Season.GiveExp(amount);
        UpdateSlider();
        if (pay)
        {
            // Variant 2 pays the default item, which also stands in when variant 1 has no item.
            // The popup shows what the loot actually granted, if it reports one.
            if (_variant == 2 || item is null) { item = DailyBoardSeason.DefaultReward(); SetUp(item); }
            var loot = new ItemLoot(item);
            loot.Collect();
            LootChain.ShowItem(Service<NewItem>.Get(), loot.Granted ?? item);
            if (_variant == 2) questsButton?.GameObject.SetActive(false);
        }
        planeGo?.SetActive(Season.IsClaimed);
    }

    public void UpdateSlider()
    {
        if (slider is not null) slider.fillAmount = Season.BarFill;
        if (progress is not null) progress.text = Season.BarText;
        if (sliderGo is null) return;
        // Stops a running pulse and restores the scale, so quick successive gains start from 1
        // instead of an enlarged size. The two yoyo loops grow to 1.25 and come back.
        sliderGo.Transform.DOKill();
        sliderGo.Transform.LocalScale = Vector3.One;
        sliderGo.Transform.DOScale(new Vector3(1.25f, 1.25f, 1.25f), 0.25f).SetLoops(2, LoopType.Yoyo);
    }

    public override void Open()
    {
        base.Open();
        RefreshView();
        // Cancels any pulse still running, so the bar opens at its normal size.
        if (sliderGo is not null) { sliderGo.Transform.DOKill(); sliderGo.Transform.LocalScale = Vector3.One; }
        if (_variant == 1) trackedQuestView?.GameObject.SetActive(false);
        Refresh();
    }

    public override void Close()
    {
        base.Close();
        UnbindRows();
    }

    private void UnbindRows()
    {
        if (!_bound) return;
        foreach (var v in views) v.Click -= _onClaim;
        _bound = false;
    }

    public override void RefreshView()
    {
        if (!isInitialized) return;
        quests.Sort(QuestsComparer.Instance);
        while (views.Count < quests.Count && NewRow(questViewTemplate, viewsContainer) is { } row) views.Add(row);
        // Handlers are attached only while the window is visible, once per opening; Close detaches
        // them.
        var bind = IsVisible && !_bound;
        for (var i = 0; i < views.Count; i++)
        {
            var row = views[i];
            // Rows are reused and not removed. With 5 rows and 3 quests, rows 3 and 4 are hidden.
            if (i >= quests.Count) { row.GameObject.SetActive(false); continue; }
            row.GameObject.SetActive(true);
            row.SetData(quests[i]);
            if (bind) row.Click += _onClaim;
        }
        if (bind) _bound = true;
        if (_variant != 1) return;
        // The tracked row is created once and kept across seasons, so its click handler is
        // attached once.
        if (trackedQuestView is null && NewRow(questViewTrackedTemplate, trackedQuestHolder) is { } tracked)
        {
            trackedQuestView = tracked;
            trackedQuestView.TrackedQuestClick += _onTrackedClaim;
        }
        trackedQuest = DailyBoardSeason.GetTrackedQuest(quests);
        if (trackedQuest is not null) trackedQuestView?.TrackedQuestSetData(trackedQuest, learnSprite);
    }

    private static QuestView? NewRow(Template? template, RectTransform? parent)
    {
        // A missing template or parent gives null, which also ends the row-adding loop in
        // RefreshView.
        if (template is null || parent is null) return null;
        return template.Instantiate(parent.Transform).GetComponent<QuestView>();
    }

    /// <summary>When the tracked quest has been claimed, the next one is tracked; with none left open the row goes.</summary>
    public void CalculateNewTrackedQuest()
    {
        // Also returns when no quest is tracked, since null does not match the pattern.
        if (trackedQuest is not { IsCompleted: true, IsRewardClaimed: true }) return;
        trackedQuest = DailyBoardSeason.GetTrackedQuest(quests);
        if (trackedQuest is null) return;
        trackedQuestView?.TrackedQuestSetData(trackedQuest, learnSprite);
        if (trackedQuest is { IsCompleted: true, IsRewardClaimed: true }) trackedQuestView?.GameObject.SetActive(false);
    }

    public void OnClaimClicked(Quest quest) => quest.ClaimReward();

    public void OnTrackedQuestClaimClicked(Quest quest)
    {
        quest.ClaimReward();
        if (questsButton is null) return;
        var t = questsButton.Transform;
        // Restores the scale before the punch, so repeated claims do not start from a squeezed
        // button.
        t.DOKill();
        t.LocalScale = Vector3.One;
        t.DOPunchScale(new Vector3(-0.2f, -0.2f, 0f), 0.8f, 1, 1f);
    }

    /// <summary>A hero level resizes the rewards that follow the daily estimate.</summary>
    public void RefreshRewards()
    {
        if (!isInitialized) return;
        foreach (var q in quests) q.Refresh();
        if (_variant == 1) trackedQuest?.Refresh();
    }

    /// <summary>
    /// Polled by QuestsButton on every 60th frame for its dot; false until the list is built.
    /// </summary>
    public bool IsAnyQuestCompleted
    {
        get
        {
            if (!isInitialized) return false;
            foreach (var q in quests)
                if (q.IsCompleted && !q.IsRewardClaimed) return true;
            return false;
        }
    }

    public void ShowTrackedQuest(bool show) => trackedQuestView?.GameObject.SetActive(show);

    /// <summary>Console: a hundred points of season experience.</summary>
    public void AddExp() => GiveExp(100);

    /// <summary>Console: every daily quest reaches its target.</summary>
    public void Complete()
    {
        // Adds just what is missing: a quest at 3 of 10 receives 7, and one already at its target
        // is skipped.
        foreach (var q in quests)
            if (q.CurrentValue < q.TargetValue) q.OnValueUpdated(q.TargetValue - q.CurrentValue);
        if (IsVisible) RefreshView();
    }
}
