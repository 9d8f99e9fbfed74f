using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;
using Cell = Dornak.Features.Quests.Scripts.QuestItem;

namespace Dornak.Features.Quests;

/// <summary>
/// The main quest's goals while it runs: one cell per item goal with its icon and what is held of what is needed,
/// kept up to date as quest items come in.
/// </summary>
public sealed class QuestUpgradePanel : Behaviour
{
    [Authored] public RectTransform? rootRect;
    [Authored] public RectTransform? questRect;
    [Authored] public Cell? questItemPrefab;
    [Authored] public RectTransform? questItemRoot;
    [Authored] public QuestsData? questsData;
    /// <summary>The part that shows and hides (the panel's own object when not authored: then it never wakes again to refresh).</summary>
    [Authored] public GameObject? panel;
    /// <summary>The panel's texts; applied when it shows, as its parts wake only then.</summary>
    [Authored] public StyleContext? style;

    public Pool<Cell>? questItemPool;
    public readonly List<Cell> questItems = new();
    public bool isInited;

    private Action? _onInit;
    private Action<Quest>? _refresh;
    private Action<ItemConfigType>? _onItemAdded;
    private Quest? _subscribed;

    // The registry set up for this world first; the authored one until it is.
    public Quest? Quest => (QuestsData.Instance ?? questsData)?.MainQuest;

    protected override void Awake()
    {
        if (questItemPrefab is not null) questItemPool = new Pool<Cell>(questItemPrefab);
        if (Quest is not { } main) return;
        isInited = QuestsData.Instance is not null;
        _refresh = _ => Refresh();
        _onItemAdded = _ => Refresh();
        main.OnStarted += _refresh;
        main.OnFinished += _refresh;
        _subscribed = main;
        _onInit = () => { isInited = true; Refresh(); };
        QuestsData.OnInit += _onInit;
        Equipment.Scripts.Inventory.OnQuestItemAdded += _onItemAdded;
    }

    protected override void OnEnable()
    {
        if (isInited) Refresh();
    }

    protected override void Start()
    {
        if (QuestsData.Instance is not null) { isInited = true; Refresh(); }
    }

    /// <summary>A cell per item goal of the main quest, filled; shown exactly while the main quest runs.</summary>
    public void Refresh()
    {
        if (questItemPool is not null) foreach (var c in questItems) questItemPool.Reclaim(c);
        questItems.Clear();
        var q = Quest;
        var running = q is { IsRunning: true };
        if (panel is not null && panel.ActiveSelf != running)
        {
            panel.SetActive(running);
            if (running) style?.ApplyStyle("Default");
        }
        if (q is null || !running || questItemPool is null || questItemRoot is null) return;
        var inventory = Service<Player>.Get() is { IsAlive: true } hero ? hero.Inventory : null;
        var config = inventory?.itemConfig ?? ItemConfig.Current;
        foreach (var goal in q.ItemGoals)
        {
            var cell = questItemPool.Get(questItemRoot.Transform);
            cell.Transform.SetAsLastSibling();
            string? icon = config is not null && config.questData.TryGetValue(goal.itemType, out var data) && data.icons.TryGetValue(ItemClassType.None, out var i) ? i : null;
            // Held and needed as the window's cells show them: "3/5", nothing for a single item.
            cell.UpdateValue(icon, Quest.CountHeld(inventory, goal.itemType), goal.count);
            questItems.Add(cell);
        }
        if (questRect is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(questRect);
    }

    protected override void OnDestroy()
    {
        if (_onInit is not null) QuestsData.OnInit -= _onInit;
        if (_subscribed is not null)
        {
            _subscribed.OnStarted -= _refresh;
            _subscribed.OnFinished -= _refresh;
        }
        Equipment.Scripts.Inventory.OnQuestItemAdded -= _onItemAdded;
    }
}
