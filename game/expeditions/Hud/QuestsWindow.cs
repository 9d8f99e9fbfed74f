using System.Globalization;
using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.Utils;
using Qor.Foundation.Scripts.Styles;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// The zone's running quests, a panel each with a row per aim, over the bar of finished quests. It follows the quests
/// through their events, and plays what changed when it is opened: finished panels wait, fade out and go, and the
/// panels of quests started since fade in once the first of them has gone.
/// </summary>
public class QuestsWindow : AWindow, IRewardsWindow
{
    [Authored] public RewardsProgressBar? rewardsProgressBar;
    [Authored] public RectTransform? containerRect;
    [Authored] public QuestPanelWidget? panelWidgetPrefab;
    /// <summary>Texts that hold a localization key until the window is created.</summary>
    [Authored] public List<Text> localizedTexts = new();

    public readonly Dictionary<string, QuestPanelWidget> panelWidgetsLookup = new();
    public readonly List<Quest> questsMarkedToShow = new();
    public readonly List<Quest> questsMarkedToHide = new();
    private bool isInitialized;
    private readonly List<Quest> _followed = new();
    private Action<Quest>? _onStarting;
    private Action<Quest>? _onProgressing;
    private Action<Quest>? _onFinishing;
    private Action? _onBarUnlocked;
    private Action? _onBarClaimed;
    private Action? _showMarked;

    public event Action? RewardUnlockedEvent;
    public event Action? RewardClaimedEvent;

    public bool IsInitialized => isInitialized;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<QuestsWindow>.Set(this);
        foreach (var t in localizedTexts) if (t is not null) t.text = LocalizeTextStyle.GetLocalizedString(t.text);
        _onBarUnlocked = () => RewardUnlockedEvent?.Invoke();
        _onBarClaimed = () => RewardClaimedEvent?.Invoke();
        if (rewardsProgressBar is null) return;
        rewardsProgressBar.RewardUnlockedEvent += _onBarUnlocked;
        rewardsProgressBar.RewardClaimedEvent += _onBarClaimed;
    }

    protected override void Start()
    {
        _onStarting = OnQuestStarted;
        _onProgressing = OnQuestProgressed;
        _onFinishing = OnQuestFinished;
        foreach (var quest in QuestsHandler.QuestsList)
        {
            if (quest.IsFinished) continue;
            if (quest.IsStarted)
            {
                questsMarkedToShow.Add(quest);
                ShowMarkedPanels();
            }
            quest.StartingEvent += _onStarting;
            quest.ProgressingEvent += _onProgressing;
            quest.FinishingEvent += _onFinishing;
            _followed.Add(quest);
        }
        isInitialized = true;
    }

    protected override void OnDestroy()
    {
        if (rewardsProgressBar is not null)
        {
            rewardsProgressBar.RewardUnlockedEvent -= _onBarUnlocked;
            rewardsProgressBar.RewardClaimedEvent -= _onBarClaimed;
        }
        foreach (var quest in _followed)
        {
            quest.StartingEvent -= _onStarting;
            quest.ProgressingEvent -= _onProgressing;
            quest.FinishingEvent -= _onFinishing;
        }
        _followed.Clear();
        if (Service<QuestsWindow>.Get() == this) Service<QuestsWindow>.Set(null);
    }

    private void OnQuestStarted(Quest quest) => questsMarkedToShow.Add(quest);

    private void OnQuestProgressed(Quest quest)
    {
        if (panelWidgetsLookup.TryGetValue(quest.Key, out var panel)) panel.SetData(quest);
    }

    private void OnQuestFinished(Quest quest) => questsMarkedToHide.Add(quest);

    public override void Open()
    {
        base.Open();
        RefreshView();
    }

    public override void RefreshView()
    {
        foreach (var panel in panelWidgetsLookup.Values) panel.OnOpen();
        HideMarkedPanels(_showMarked ??= ShowMarkedPanels);
        rewardsProgressBar?.InitializeWhenLaidOut();
    }

    /// <summary>Starts hiding the panels of finished quests; <paramref name="callback"/> runs when the first has gone, or at once when none hides.</summary>
    private void HideMarkedPanels(Action callback)
    {
        var first = true;
        foreach (var quest in questsMarkedToHide)
        {
            if (!panelWidgetsLookup.TryGetValue(quest.Key, out var panel)) continue;
            var hidden = panel;
            hidden.HidEvent += () => EngineObject.Destroy(hidden.GameObject);
            if (first) hidden.HidEvent += callback;
            first = false;
            hidden.Hide();
            panelWidgetsLookup.Remove(quest.Key);
        }
        questsMarkedToHide.Clear();
        if (first) callback();
    }

    private void ShowMarkedPanels()
    {
        if (panelWidgetPrefab is null)
        {
            questsMarkedToShow.Clear();
            return;
        }
        foreach (var quest in questsMarkedToShow)
        {
            // A quest started again after a reload of its flags must not get a second panel.
            if (panelWidgetsLookup.ContainsKey(quest.Key) || quest.IsFinished) continue;
            var panel = Component.Instantiate(panelWidgetPrefab, containerRect?.Transform);
            panel.GameObject.SetActive(true);
            panel.SetData(quest);
            panel.Show();
            panelWidgetsLookup[quest.Key] = panel;
        }
        questsMarkedToShow.Clear();
    }
}

/// <summary>One running quest in the quests window: its name and a row per aim; it fades in when shown and out when its quest is done.</summary>
public class QuestPanelWidget : Behaviour
{
    [Authored] public Text? nameText;
    [Authored] public RectTransform? containerRect;
    [Authored] public QuestAimWidget? aimWidgetPrefab;
    [Authored] public CanvasGroup? canvasGroup;
    [Authored] public float fadeDuration = 0.3f;
    [Authored] public float hideDelay = 1f;

    public readonly List<QuestAimWidget> aimWidgets = new();
    private Tween _fade;
    private float _authoredAlpha = 1f;
    private Action? _showed;
    private Action? _hid;

    public event Action? ShowedEvent;
    public event Action? HidEvent;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null) _authoredAlpha = canvasGroup.alpha;
    }

    protected override void OnDestroy() => _fade.Kill();

    public void SetData(Quest quest)
    {
        if (nameText is not null) nameText.text = LocalizeTextStyle.GetLocalizedString(quest.Name);
        var aims = quest.GetAimsData();
        while (aimWidgets.Count > aims.Count)
        {
            var last = aimWidgets[^1];
            aimWidgets.RemoveAt(aimWidgets.Count - 1);
            EngineObject.Destroy(last.GameObject);
        }
        while (aimWidgets.Count < aims.Count && aimWidgetPrefab is not null)
        {
            var row = Component.Instantiate(aimWidgetPrefab, containerRect?.Transform);
            row.GameObject.SetActive(true);
            aimWidgets.Add(row);
        }
        for (var i = 0; i < aimWidgets.Count && i < aims.Count; i++) aimWidgets[i].SetData(aims[i]);
    }

    public void OnOpen()
    {
        foreach (var row in aimWidgets) row.OnOpen();
    }

    public void Show()
    {
        if (canvasGroup is null)
        {
            ShowedEvent?.Invoke();
            return;
        }
        _fade.Kill();
        canvasGroup.alpha = 0f;
        _fade = Tweens.To(canvasGroup, CanvasGroupAlpha.Instance, _authoredAlpha, fadeDuration).SetEase(Ease.OutCubic)
            .OnComplete(_showed ??= () => ShowedEvent?.Invoke());
    }

    public void Hide()
    {
        if (canvasGroup is null)
        {
            HidEvent?.Invoke();
            return;
        }
        _fade.Kill();
        _fade = Tweens.To(canvasGroup, CanvasGroupAlpha.Instance, 0f, fadeDuration).SetDelay(hideDelay).SetEase(Ease.OutCubic)
            .OnComplete(_hid ??= () => HidEvent?.Invoke());
    }
}

/// <summary>One aim of a quest: its icon, what to do, "done/all", and a show button that guides the avatar to the nearest target left.</summary>
public class QuestAimWidget : Behaviour
{
    public const float CompletionPopDuration = 0.25f;

    [Authored] public Image? iconImage;
    [Authored] public Text? descriptionText;
    [Authored] public Text? counterText;
    [Authored] public Button? showButton;
    [Authored] public List<GameObject> inProgressObjects = new();
    [Authored] public List<GameObject> completedObjects = new();

    public QuestAimDataProvider aimDataProvider;
    public bool isCompletedObjectsAnimationWasPlayed;
    private Action? _onShow;
    private readonly List<Vector3> _completedScales = new();

    protected override void Awake()
    {
        foreach (var o in completedObjects) _completedScales.Add(o?.Transform.LocalScale ?? Vector3.One);
    }

    protected override void OnEnable() => showButton?.onClick.AddListener(_onShow ??= OnShowClicked);

    protected override void OnDisable()
    {
        if (_onShow is not null) showButton?.onClick.RemoveListener(_onShow);
    }

    public void SetData(QuestAimDataProvider data)
    {
        if (!data.IsValid) return;
        // An aim without an icon of its own keeps the row's.
        if (iconImage is not null && data.Icon is not null) iconImage.sprite = data.Icon;
        if (descriptionText is not null) descriptionText.text = LocalizeTextStyle.GetLocalizedString(data.Description);
        if (counterText is not null)
            counterText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", data.TargetsAmount - data.RemainingTargetsAmount, data.TargetsAmount);
        foreach (var o in inProgressObjects) o?.SetActive(!data.IsCompleted);
        foreach (var o in completedObjects) o?.SetActive(data.IsCompleted);
        aimDataProvider = data;
    }

    public void OnOpen()
    {
        if (!aimDataProvider.IsValid || !aimDataProvider.IsCompleted || isCompletedObjectsAnimationWasPlayed) return;
        isCompletedObjectsAnimationWasPlayed = true;
        for (var i = 0; i < completedObjects.Count; i++)
        {
            var o = completedObjects[i];
            if (o is null) continue;
            o.Transform.LocalScale = Vector3.Zero;
            o.Transform.DOScale(_completedScales[i], CompletionPopDuration);
        }
    }

    /// <summary>Guides the avatar to the aim's nearest target left, and closes the window so the way can be seen.</summary>
    public void OnShowClicked()
    {
        var avatar = Service<PlayerCharacter>.Get();
        var drawer = Service<NavigationPathDrawer>.Get();
        var camera = Service<CameraTargetHandler>.Get();
        if (avatar is not { IsAlive: true } || drawer is not { IsAlive: true } || camera is not { IsAlive: true }) return;
        // With no target left there is nothing to walk to: the guide would have no end to fly to.
        if (aimDataProvider.ClosestTarget is not { } target) return;
        ExpeditionsStatics.BuildAndShowNavPath(camera, drawer, avatar, target);
        if (EcsWorld.Default is { } world)
            world.Post(new OpenWindowComponent { type = WindowType.ExpeditionsQuests, buttonType = WindowButtonType.Close, mode = WindowMode.Single });
    }
}
