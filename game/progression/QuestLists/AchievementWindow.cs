/*
 * Lists claimable and running achievements and draws the quest rows that show them. The window
 * builds its quests from config once the estimator is ready, and RefreshView sorts the open ones
 * into reused QuestView rows. A row's click goes out as an event, which the window turns into
 * ClaimReward; when Quest.QuestCompleted fires, the next link of the chain is unlocked and takes
 * over the claimed one's row. QuestView also serves tracked quests, which raise their own click
 * event and can send the camera to a building.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.DailyQuests.Scripts;

/// <summary>
/// The achievements: chains of goals of which only the unlocked, unclaimed links are listed; a claim pays the link's
/// reward and unlocks the next link of its chain.
/// </summary>
public class AchievementWindow : AWindow
{
    [Authored] public QuestsConfig? config;
    [Authored] public RectTransform? viewsContainer;
    [Authored] public Template? questViewTemplate;

    public List<Quest> achievements = new();
    public readonly List<QuestView> views = new();
    /// <summary>
    /// Rows whose Click already leads to _onClaim; rows are reused, so this prevents a second
    /// subscription.
    /// </summary>
    private readonly HashSet<QuestView> _bound = new();
    private readonly List<Quest> _shown = new();
    private Action<Quest>? _onCompleted, _onClaim;
    private Action? _initialize;
    private BotGPM? _estimator;
    private bool _initialized;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<AchievementWindow>.Set(this);
        _onCompleted = OnCompleteAchievement;
        _onClaim = OnClaimClicked;
        // The event is static and would keep a destroyed window reachable, so OnDestroy removes
        // this same delegate.
        Quest.QuestCompleted += _onCompleted;
    }

    protected override void Start()
    {
        DebugConsole.Current.AddAction("Achievements: complete all", Complete, "Quests");
        DebugConsole.Current.AddAction("Achievements", static () => Dornak.Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
            { type = WindowType.Achievements, buttonType = WindowButtonType.Open, mode = WindowMode.Single }), WindowsDebugActions.Group);
        _initialize = Initialize;
        _estimator = BotGPM.instance;
        if (_estimator is null) { Log.Warning("No daily estimator: the achievements wait for none and start now"); Initialize(); return; }
        // Subscribing comes before the isInited check, so an estimator that is ready early or late
        // both lead to Initialize; its _initialized guard drops a second call.
        _estimator.Initialized += _initialize;
        if (_estimator.isInited) Initialize();
    }

    public void Initialize()
    {
        // A missing config returns before the flag is set, so a later call can still succeed.
        if (_initialized || config is null) return;
        _initialized = true;
        achievements = config.GetQuests();
        if (IsVisible) RefreshView();
    }

    protected override void OnDestroy()
    {
        if (_estimator is not null && _initialize is not null) _estimator.Initialized -= _initialize;
        Quest.QuestCompleted -= _onCompleted;
        foreach (var a in achievements) a.Dispose();
        achievements.Clear();
        if (ReferenceEquals(Service<AchievementWindow>.Get(), this)) Service<AchievementWindow>.Set(null);
    }

    public override void Open()
    {
        base.Open();
        RefreshView();
    }

    /// <summary>
    /// Rows are never destroyed here, just added when short and hidden when spare: with 5 rows and
    /// 3 open quests, rows 0 to 2 are filled and rows 3 and 4 go inactive. If NewRow gives null,
    /// the loop ends and the quests beyond the last row are not shown.
    /// </summary>
    public override void RefreshView()
    {
        _shown.Clear();
        foreach (var a in achievements)
            if (!a.IsLocked && !a.IsRewardClaimed) _shown.Add(a);
        _shown.Sort(QuestsComparer.Instance);
        while (views.Count < _shown.Count && NewRow() is { } row) views.Add(row);
        for (var i = 0; i < views.Count; i++)
        {
            var row = views[i];
            if (i >= _shown.Count) { row.GameObject.SetActive(false); continue; }
            // Hiding a row stopped its pulse, so it is activated before SetData, which starts the
            // pulse again if the reward can be claimed.
            row.GameObject.SetActive(true);
            row.SetData(_shown[i]);
            if (_bound.Add(row)) row.Click += _onClaim;
        }
    }

    private QuestView? NewRow()
    {
        if (questViewTemplate is null || viewsContainer is null) return null;
        var go = questViewTemplate.Instantiate(viewsContainer.Transform);
        return go.GetComponent<QuestView>();
    }

    public void OnClaimClicked(Quest quest) => quest.ClaimReward();

    /// <summary>A claim of any list unlocks the first locked achievement that waits on it, in the claimed one's row.</summary>
    public void OnCompleteAchievement(Quest claimed)
    {
        foreach (var a in achievements)
        {
            // Config order decides when several wait on the same quest: the first is unlocked and
            // the search ends. The row is refilled in place without sorting; a claimed quest that
            // no row here shows changes no row until the next RefreshView.
            if (!a.IsLocked || a.LockedByQuest != claimed.Name) continue;
            a.UnlockQuest();
            foreach (var row in views)
                if (ReferenceEquals(row.quest, claimed)) row.SetData(a);
            return;
        }
    }

    public bool IsAnyQuestCompleted
    {
        get
        {
            if (!_initialized) return false;
            foreach (var a in achievements)
                if (a.IsCompleted && !a.IsRewardClaimed && !a.IsLocked) return true;
            return false;
        }
    }

    /// <summary>Console: every achievement reaches its target.</summary>
    public void Complete()
    {
        // Adds just the missing amount, so 3 of 10 receives 7; locked achievements are filled too.
        foreach (var a in achievements)
            if (a.CurrentValue < a.TargetValue) a.OnValueUpdated(a.TargetValue - a.CurrentValue);
        if (IsVisible) RefreshView();
    }
}

/// <summary>One row of a quest list: the reward, the progress, the claim button and the panel over a claimed row.</summary>
public class QuestView : Behaviour
{
    public const string ExpSuffix = " EXP";
    public static readonly Vector3 cameraOffset = new(0f, 15f, -10f);

    [Authored] public Image? rewardBackground, rewardIcon;
    [Authored] public Text? rewardCountText, progressText, nameText, amountText, stateText;
    [Authored] public Image? progressBar;
    [Authored] public Button? claimRewardButton;
    [Authored] public GameObject? blockPanel;
    [Authored] public bool isQuestTracked;
    [Authored] public Button? trackBuildButton;

    public Quest? quest;
    public SavableVector3? trackBuildPosition;
    public event Action<Quest>? Click;
    public event Action<Quest>? TrackedQuestClick;

    private Action? _onClick, _onMap;

    protected override void Awake()
    {
        // The delegates are stored once because RemoveListener needs the instance that was added;
        // OnEnable and OnDisable rely on them being set here.
        _onClick = OnClick;
        _onMap = OnExclamationPointClick;
        if (isQuestTracked) trackBuildPosition = new SavableVector3("QUEST_TRACK_BUILD_" + GameObject.Name);
    }

    protected override void OnEnable()
    {
        claimRewardButton?.onClick.AddListener(_onClick!);
        if (isQuestTracked) trackBuildButton?.onClick.AddListener(_onMap!);
    }

    protected override void OnDisable()
    {
        claimRewardButton?.onClick.RemoveListener(_onClick!);
        trackBuildButton?.onClick.RemoveListener(_onMap!);
        StopAttention();
    }

    public void SetTrackBuildButton(Button button)
    {
        if (ReferenceEquals(trackBuildButton, button)) return;
        trackBuildButton?.onClick.RemoveListener(_onMap!);
        trackBuildButton = button;
        // An inactive row adds no listener now, since OnEnable will do it.
        if (isQuestTracked && GameObject.ActiveInHierarchy) trackBuildButton.onClick.AddListener(_onMap!);
    }

    /// <summary>Where the tracked quest's map button sends the camera: the building the quest is done at.</summary>
    public static Vector3 MapTarget(string questName, Buildings.CameraFocuses? focuses)
    {
        var focus = questName switch
        {
            "RollWheel" => focuses?.SmithTransform,
            "PlayGacha" => focuses?.TraiderTransform,
            "TrainingCamp" => focuses?.TrainingBaseTransform,
            _ => null,
        };
        // Zero stands for "no place to go", and OnExclamationPointClick tests for it before moving
        // the camera.
        return focus is null ? Vector3.Zero : focus.Position + cameraOffset;
    }

    public void OnExclamationPointClick()
    {
        if (quest is null) return;
        // This quest has no building on the map, so its talent window opens instead of a camera
        // move.
        if (quest.Name == "UpgradeTalent") { OpenLeaderBoardTalentGraph(); return; }
        var target = MapTarget(quest.Name, Service<Buildings.CameraFocuses>.Get());
        if (trackBuildPosition is not null) trackBuildPosition.Value = target;
        // Compares squared lengths: a target within about 0.00001 of the origin counts as none.
        if (Vector3.DistanceSquared(target, Vector3.Zero) >= 9.99999944e-11f) Service<Cameras.CameraFollowSystem>.Get()?.MoveToTarget(target);
    }

    /// <summary>The arena's talents: its information window's talent button, while the arena is open.</summary>
    public static void OpenLeaderBoardTalentGraph()
    {
        if (GameObject.FindObjectOfType<Arena.ArenaManager>() is not { isArenaOpened: true }) return;
        GameObject.FindObjectOfType<Arena.ArenaInfoWindow>(includeInactive: true)?.btnTalentWindow?.onClick.Invoke();
    }

    public void ShowMapButton(bool isShow)
    {
        claimRewardButton?.GameObject.SetActive(!isShow);
        trackBuildButton?.GameObject.SetActive(isShow);
        // Reads interactable, so SetData must set that before it calls this method.
        if (claimRewardButton is { interactable: true }) Attention();
        else StopAttention();
    }

    /// <summary>A quest's name without its digits and dashes, and without the one blank that then ends it.</summary>
    public static string Label(string name)
    {
        var b = new StringBuilder(name.Length);
        foreach (var c in name)
            if (!char.IsAsciiDigit(c) && c != '-') b.Append(c);
        // "Mine Wood 2-1" becomes "Mine Wood " in the loop and "Mine Wood" here. A number in the
        // middle leaves both its blanks. The result is a localization key, so renaming a quest can
        // lose its text.
        if (b.Length > 0 && b[^1] == ' ') b.Length--;
        return b.ToString();
    }

    public void SetData(Quest q)
    {
        quest = q;
        if (rewardBackground is not null) rewardBackground.color = q.ViewColor;
        if (rewardIcon is not null) rewardIcon.sprite = q.ViewIcon;
        if (rewardCountText is not null) rewardCountText.text = q.ViewCount.ToString("N0", CultureInfo.CurrentCulture);
        if (progressText is not null) progressText.text = q.Progress;
        if (progressBar is not null) progressBar.fillAmount = q.Ratio;
        var claimable = q.IsCompleted && !q.IsRewardClaimed;
        if (claimRewardButton is not null) claimRewardButton.interactable = claimable;
        blockPanel?.SetActive(q.IsRewardClaimed);
        if (nameText is not null) nameText.text = LocalizeTextStyle.GetLocalizedString(Label(q.Name));
        if (amountText is not null) amountText.text = q.TargetValue.ToString(CultureInfo.InvariantCulture);
        SetState(q.IsRewardClaimed);
        if (claimable) Attention();
        else StopAttention();
        if (isQuestTracked && trackBuildButton is not null) ShowMapButton(q.InBuilding);
    }


    private void SetState(bool claimed)
    {
        if (stateText is not null) stateText.text = LocalizeTextStyle.GetLocalizedString(claimed ? "Completed" : "Claim");
    }

    /// <summary>
    /// Needs SetData first: the count is read from quest, and SetData would overwrite both icon and
    /// text. A count of 1500 reads "1,500 EXP" in an English culture.
    /// </summary>
    public void SetRewardData(string sprite)
    {
        if (rewardIcon is not null) rewardIcon.sprite = sprite;
        if (rewardCountText is not null && quest is not null)
            rewardCountText.text = quest.ViewCount.ToString("N0", CultureInfo.CurrentCulture) + ExpSuffix;
    }

    public void OnClick()
    {
        if (quest is null) return;
        // The row looks claimed before anyone hears the click, so a second click cannot follow.
        // The event comes last because its handlers may put the next quest into this row, and that
        // drawing must stay.
        blockPanel?.SetActive(true);
        if (claimRewardButton is not null) claimRewardButton.interactable = false;
        SetState(true);
        StopAttention();
        if (isQuestTracked) TrackedQuestClick?.Invoke(quest);
        else Click?.Invoke(quest);
    }

    private void Attention()
    {
        // SetData runs repeatedly on the same row; a second punch on top of a running one would
        // distort the scale.
        if (claimRewardButton is null || Tweens.IsTweening(claimRewardButton.Transform)) return;
        claimRewardButton.Transform.DOPunchScale(new Vector3(0.08f, 0.08f, 0f), 0.8f, 1, 1f).SetLoops(-1);
    }

    private void StopAttention()
    {
        if (claimRewardButton is null) return;
        claimRewardButton.Transform.DOKill();
        // Killing the tween can leave the button in mid-punch, so its scale is put back to one.
        claimRewardButton.Transform.LocalScale = Vector3.One;
    }
}

public static class QuestViewExtension
{
    /// <summary>A tracked row: the quest, then its reward's icon with the amount as experience.</summary>
    public static void TrackedQuestSetData(this QuestView view, Quest quest, string sprite)
    {
        // This order matters, as SetRewardData replaces the icon and count that SetData has just
        // written.
        view.SetData(quest);
        view.SetRewardData(sprite);
    }
}
