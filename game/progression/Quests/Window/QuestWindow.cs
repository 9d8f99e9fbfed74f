using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;
using Goal = Dornak.Features.Quests.QuestItem;

namespace Dornak.Features.Quests.Scripts;

/// <summary>
/// The window of the quest giver the hero walked into: it starts the giver's quest, shows its goals with what is
/// held (or, once it can be finished, its reward) and the finish or can't-finish button. Every opening rebuilds it
/// from the quest, the inventory and the giver met last.
/// </summary>
public sealed class QuestWindow : AWindow
{
    public const string DefaultStyle = "Default";
    public const string RewardStyle = "Reward";

    [Authored] public GridLayoutGroup? grid;
    [Authored] public QuestsData? questsData;
    [Authored] public QuestItem? questItemPrefab;
    [Authored] public GameObject? separatorPrefab;
    [Authored] public RectTransform? questItemRoot;
    [Authored] public GameObject? rewardRoot;
    [Authored] public Text? rewardText;
    [Authored] public Image? rewardIcon;
    [Authored] public Image? progress;
    [Authored] public GameObject? finishButtonRoot;
    [Authored] public GameObject? cantFinishButtonRoot;
    [Authored] public Button? finishButton;
    [Authored] public RectTransform? rect;
    [Authored] public GameObject? progressRoot;
    [Authored] public Vector2 defaultCellSize = new(100, 100);
    [Authored] public Vector2 onlyRewardCellSize = new(250, 250);

    public readonly List<QuestItem> questItems = new();
    public GameObject? separator;
    public Pool<QuestItem>? questItemPool;
    public Player? player;
    private QuestMain? _questMain;
    private Entity _entity;

    /// <summary>The quest of the giver met last.</summary>
    public Quest? Quest => (questsData ?? QuestsData.Instance)?.GetQuestsDataByKey(QuesterSystem.CurrentQuestItemType);

    /// <summary>A copy of the giver met last.</summary>
    public QuesterComponent? QuesterComponent => QuesterSystem.CurrentQuester;

    /// <summary>The layout the last refresh chose.</summary>
    public QuestWindowLayout Layout { get; private set; }

    public override void OnCreate()
    {
        base.OnCreate();
        if (questItemPrefab is not null) questItemPool = new Pool<QuestItem>(questItemPrefab);
        if (separatorPrefab is not null && questItemRoot is not null)
        {
            separator = GameObject.Instantiate(separatorPrefab, questItemRoot.Transform);
            separator.SetActive(false);
        }
        finishButton?.onClick.AddListener(OnFinishClicked);
        Service<QuestWindow>.Set(this);
    }

    protected override void Start() => player ??= Service<Player>.Get();

    protected override void OnDisable() => CleanUp();

    /// <summary>Asks the window system to show the window (a single open) and fills it at once.</summary>
    public new void Open()
    {
        PostRequest(WindowButtonType.Open);
        RefreshView();
    }

    private void PostRequest(WindowButtonType kind)
    {
        if (_entity.IsNull || !_entity.IsAlive) _entity = GameObject.GetEntity();
        var request = new OpenWindowComponent { type = WindowType.Quests, buttonType = kind, mode = WindowMode.Single };
        if (_entity.IsAlive) _entity.Replace(request);
        else EcsWorld.Default.Post(request);
    }

    public override void RefreshView()
    {
        CleanUp();
        var q = Quest;
        if (q is null) return;
        if (!q.QuestStarted.Value) q.Start();
        Refresh();
        if (rect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    private void CleanUp()
    {
        if (separator is not null && separator.ActiveSelf) separator.SetActive(false);
        ReclaimCells();
    }

    private void ReclaimCells()
    {
        if (questItemPool is not null) foreach (var c in questItems) questItemPool.Reclaim(c);
        questItems.Clear();
    }

    /// <summary>Fills the window from the current quest and the items held.</summary>
    public void Refresh()
    {
        ReclaimCells();
        var q = Quest;
        if (q is null) return;
        var inventory = Inventory;
        var started = q.QuestStarted.Value;
        var finished = q.QuestFinished.Value;
        var finishable = q.CanFinish(inventory);
        var canFinish = started && finishable && !finished;
        var cantFinish = started && !finishable && !finished;

        if (grid is not null) grid.cellSize = defaultCellSize;
        SetVariable("quest_key", q.QuestKey.ToString());
        SetVariable("quest_name", LocalizeTextStyle.GetLocalizedString(NameKey(q.QuestKey)));
        SetActive(finishButtonRoot, canFinish);
        SetActive(cantFinishButtonRoot, cantFinish);

        var goals = q.ItemGoals;
        var rewards = q.ResourceRewards.resources;
        var g = goals.Count;
        var r = rewards.Count;
        var i = q.ItemRewards.Count;
        if (canFinish && !string.IsNullOrEmpty(q.RewardIcon))
        {
            Layout = QuestWindowLayout.Reward;
            if (rewardIcon is not null) rewardIcon.sprite = q.RewardIcon;
            SetActive(rewardRoot, true);
            if (rewardText is not null) rewardText.text = r == 1 ? First(rewards).Value.Format() : "";
            SetActive(questItemRoot?.GameObject, false);
            SetActive(progressRoot, false);
            ApplyStyle(RewardStyle);
            return;
        }

        SetActive(rewardRoot, false);
        SetActive(questItemRoot?.GameObject, true);
        if (g == 1 && (r == 1 || i == 1))
        {
            // One goal and what it pays: the goal, an arrow, the reward; held of needed of that one goal.
            Layout = QuestWindowLayout.OneGoal;
            var goal = goals[0];
            var held = Quest.CountHeld(inventory, goal.itemType);
            var cell = AddCell(QuestIcon(goal.itemType), held, goal.count);
            if (separator is not null && cell is not null)
            {
                separator.SetActive(true);
                separator.Transform.SetSiblingIndex(cell.Transform.GetSiblingIndex() + 1);
            }
            if (r == 1) AddCell(Wallet?.GetIcon(First(rewards).Key), First(rewards).Value, -1f);
            else AddCell(QuestIcon(q.ItemRewards[0].itemType), q.ItemRewards[0].count, -1f);
            SetProgress(goal.count > 0, goal.count > 0 ? (float)held / goal.count : 0f, held, goal.count);
            if (grid is not null) grid.spacing = new Vector2(-25, 0);
        }
        else if (g > 0 || r != 1)
        {
            // Every goal with what is held of it; the bar counts goals met of all the item goals, for every quest.
            Layout = QuestWindowLayout.GoalList;
            var met = 0;
            foreach (var goal in goals)
            {
                var held = Quest.CountHeld(inventory, goal.itemType);
                AddCell(QuestIcon(goal.itemType), held, goal.count);
                if (held >= goal.count) met++;
            }
            SetProgress(g > 0, g > 0 ? (float)met / g : 0f, met, g);
            if (grid is not null) grid.spacing = Vector2.Zero;
        }
        else
        {
            Layout = QuestWindowLayout.RewardOnly;
            AddCell(Wallet?.GetIcon(First(rewards).Key), First(rewards).Value, -1f);
            if (grid is not null) grid.cellSize = onlyRewardCellSize;
            SetProgress(false, 0f, 0, 0);
        }
        ApplyStyle(canFinish ? RewardStyle : DefaultStyle);
    }

    /// <summary>The localization key of a quest's name.</summary>
    public static string NameKey(ItemConfigType key) => "quest_name_" + key;

    private void SetProgress(bool shown, float fill, int have, int need)
    {
        SetActive(progressRoot, shown);
        if (progress is not null) progress.fillAmount = Math.Clamp(fill, 0f, 1f);
        SetVariable("progress", $"{have}/{need}");
    }

    private QuestItem? AddCell(string? icon, float count, float needCount)
    {
        if (questItemPool is null || questItemRoot is null) return null;
        var cell = questItemPool.Get(questItemRoot.Transform);
        cell.Transform.SetAsLastSibling();
        cell.UpdateValue(icon, count, needCount);
        questItems.Add(cell);
        return cell;
    }

    private void ApplyStyle(string name)
    {
        // The window system's open applies this style too, so it is the one shown however the window opens.
        styleValue = name;
        style?.ApplyStyle(name);
    }

    private void SetVariable(string name, string value)
    {
        var s = styleContext ?? style;
        if (s is not null && s.GetVariable(name) != value) s.SetVariable(name, value);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }

    private static KeyValuePair<ResourceType, float> First(Dictionary<ResourceType, float> map)
    {
        foreach (var pair in map) return pair;
        return default;
    }

    private Inventory? Inventory => (player is { IsAlive: true } ? player : player = Service<Player>.Get())?.Inventory;

    private ResourcesData? Wallet => ResourcesData.Of(player);

    private string? QuestIcon(ItemConfigType type)
    {
        var config = Inventory?.itemConfig ?? ItemConfig.Current;
        return config is not null && config.questData.TryGetValue(type, out var data) && data.icons.TryGetValue(ItemClassType.None, out var icon) ? icon : null;
    }

    /// <summary>
    /// The finish button: only while the quest can be finished (a second click before the window has gone pays
    /// nothing); it pays, closes the window, plays the giver's sequence and raises the giver one visual level.
    /// </summary>
    public void OnFinishClicked()
    {
        var q = Quest;
        if (q is null || !q.QuestStarted.Value || q.QuestFinished.Value || !q.CanFinish(Inventory)) return;
        SetActive(finishButtonRoot, false);
        q.Finish();
        PostRequest(WindowButtonType.Close);
        if (QuesterComponent is { } giver)
        {
            giver.playableDirector?.Play();
            giver.RaiseLevel();
        }
    }

    /// <summary>After the main quest's window has gone, its objects open against the items held.</summary>
    public override void OnClosed()
    {
        base.OnClosed();
        if (Quest is not { IsMainQuest: true }) return;
        _questMain ??= Service<QuestMain>.Get();
        _questMain?.OpenHeld(Inventory);
    }
}

/// <summary>How the quest window shows its quest.</summary>
public enum QuestWindowLayout
{
    None,
    /// <summary>Only the reward: the quest can be finished and has a reward picture.</summary>
    Reward,
    /// <summary>One goal, an arrow and its one reward.</summary>
    OneGoal,
    /// <summary>One cell per item goal.</summary>
    GoalList,
    /// <summary>No goal, one resource reward: one large cell.</summary>
    RewardOnly,
}
