using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Quests;

/// <summary>
/// The side panel on the left edge: collapsed to its button, or open with one row per running side quest. It opens
/// when the quests are set up, and after every start or finish it folds up and opens again with fresh rows. Once the
/// main quest is finished it lists nothing.
/// </summary>
public sealed class QuestPanel : Behaviour
{
    [Authored] public GameObject? buttonRoot;
    [Authored] public GameObject? questsRoot;
    [Authored] public GameObject? unscaledButtonRoot;
    [Authored] public GameObject? unscaledQuestsRoot;
    [Authored] public RectTransform? questsRect;
    [Authored] public Button? openButton;
    [Authored] public Button? closeButton;
    [Authored] public Vector3 startButtonScale = Vector3.One;
    [Authored] public Vector3 startQuestsScale = Vector3.One;
    [Authored] public Vector3 punchScale = new(0.1f, 0.1f, 0f);
    [Authored] public float duration = 0.5f;
    [Authored] public int loops = 5;
    [Authored] public QuestView? questViewPrefab;
    [Authored] public GameObject? root;
    [Authored] public StyleContext? style;

    public readonly List<QuestView> questViews = new();
    public Pool<QuestView>? questViewPool;

    private Action? _onInit;
    private Action<Quest>? _punch;
    private Action<Quest>? _setState;
    private Action<Quest>? _restart;
    private Action<ItemConfigType>? _onItemAdded;
    private Action? _closed;
    private Tween _fold;
    private bool _reopen;
    private QuestsData? _subscribed;

    /// <summary>Open (rows shown) or collapsed (button shown).</summary>
    public bool Expanded => questsRoot is { ActiveSelf: true };

    protected override void Awake()
    {
        Service<QuestPanel>.Set(this);
        if (buttonRoot is not null) buttonRoot.Transform.LocalScale = startButtonScale;
        if (questsRoot is not null) questsRoot.Transform.LocalScale = startQuestsScale;
    }

    protected override void Start()
    {
        if (questViewPrefab is not null) questViewPool = new Pool<QuestView>(questViewPrefab);
        SetActive(buttonRoot, true);
        SetActive(unscaledButtonRoot, true);
        SetActive(questsRoot, false);
        SetActive(unscaledQuestsRoot, false);
        openButton?.onClick.AddListener(OpenQuests);
        closeButton?.onClick.AddListener(CloseQuests);
        _onInit = OnRegistryInit;
        _punch = _ => AnimatePanel();
        _setState = SetState;
        // A start or finish folds the list up, then opens it again with fresh rows.
        _restart = _ => Fold(reopen: true);
        _onItemAdded = _ => { foreach (var v in questViews) v.UpdateData(); };
        _closed = OnFolded;
        QuestsData.OnInit += _onInit;
        style?.ApplyStyle("Default");
        // The registry may have been set up before this panel's first frame (it starts with the scene's world).
        if (QuestsData.Instance is not null) OnRegistryInit();
    }

    private void OnRegistryInit()
    {
        var data = QuestsData.Instance;
        if (data is null) return;
        Unsubscribe();
        SetVisible();
        CloseQuests();
        foreach (var q in data.Quests)
        {
            q.OnStarted += _punch;
            q.OnStarted += _setState;
            q.OnFinished += _setState;
            q.OnStarted += _restart;
            q.OnFinished += _restart;
        }
        _subscribed = data;
        OpenQuests();
    }

    /// <summary>Shown exactly while some side quest runs.</summary>
    public void SetVisible()
    {
        if (root is not null && QuestsData.Instance is { } data) SetActive(root, data.HasAnyActiveQuest());
    }

    public void SetState(Quest q)
    {
        if (q.IsMainQuest && q.QuestFinished.Value) SetActive(root, false);
        else SetVisible();
    }

    /// <summary>Folds the list up over 0.25 s, then shows the button.</summary>
    public void CloseQuests() => Fold(reopen: false);

    private void Fold(bool reopen)
    {
        _reopen = reopen;
        if (questsRect is null)
        {
            OnFolded();
            return;
        }
        _fold.Kill();
        _fold = questsRect.Transform.DOScale(new Vector3(1, 0, 1), 0.25f).OnComplete(_closed ??= OnFolded);
    }

    private void OnFolded()
    {
        SetActive(questsRoot, false);
        SetActive(unscaledQuestsRoot, false);
        SetActive(buttonRoot, true);
        SetActive(unscaledButtonRoot, true);
        if (_reopen) OpenQuests();
    }

    /// <summary>Fresh rows, the list shown at its full height.</summary>
    public void OpenQuests()
    {
        // A fold still under way would hide the list it has just been asked to show.
        _fold.Kill();
        _reopen = false;
        if (questsRect is not null) questsRect.Transform.LocalScale = Vector3.One;
        GenerateQuests();
        SetActive(buttonRoot, false);
        SetActive(unscaledButtonRoot, false);
        SetActive(questsRoot, true);
        SetActive(unscaledQuestsRoot, true);
        foreach (var v in questViews) v.UpdateData();
    }

    /// <summary>One row per started, unfinished side quest, in registry order; none once the main quest is finished.</summary>
    public void GenerateQuests()
    {
        for (var i = questViews.Count - 1; i >= 0; i--)
        {
            questViewPool?.Reclaim(questViews[i]);
            questViews.RemoveAt(i);
        }
        Equipment.Scripts.Inventory.OnQuestItemAdded -= _onItemAdded;
        var data = QuestsData.Instance;
        if (data is null || data.MainQuest is not { } main || main.QuestFinished.Value) return;
        foreach (var q in data.Quests)
        {
            if (q.IsMainQuest || !q.IsRunning || questViewPool is null || questsRect is null) continue;
            var row = questViewPool.Get(questsRect.Transform);
            row.Transform.SetAsLastSibling();
            row.questKey = q.QuestKey;
            questViews.Add(row);
        }
        if (questViews.Count > 0) Equipment.Scripts.Inventory.OnQuestItemAdded += _onItemAdded;
    }

    public void AnimatePanel()
    {
        if (root is null) return;
        root.Transform.DOKill();
        root.Transform.LocalScale = Vector3.One;
        root.Transform.DOPunchScale(punchScale, duration, 0, 0f).SetLoops(loops);
    }

    protected override void OnDestroy()
    {
        openButton?.onClick.RemoveListener(OpenQuests);
        closeButton?.onClick.RemoveListener(CloseQuests);
        // Only this panel's own handlers go: the givers, the units and the upgrade panel keep theirs.
        if (_onInit is not null) QuestsData.OnInit -= _onInit;
        Unsubscribe();
        Equipment.Scripts.Inventory.OnQuestItemAdded -= _onItemAdded;
        _fold.Kill();
        if (questViewPool is not null) foreach (var v in questViews) questViewPool.Reclaim(v);
        questViews.Clear();
    }

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        foreach (var q in _subscribed.Quests)
        {
            q.OnStarted -= _punch;
            q.OnStarted -= _setState;
            q.OnFinished -= _setState;
            q.OnStarted -= _restart;
            q.OnFinished -= _restart;
        }
        _subscribed = null;
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }
}
