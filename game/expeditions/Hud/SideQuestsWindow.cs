/*
 * Passes the unlock and claim events of several reward bars on to HUD buttons, and holds the
 * buttons that stand for windows, lead to a chest or drop cut scenes. The window registers itself
 * as a service in OnCreate, and its opening button looks it up in Start through FindWindow, so the
 * window must exist by then. After that a bar's event runs through the window to the button's
 * saved count, which starts or ends the pulse. The chest and cut-scene buttons take no part in
 * this and reach their helpers through services.
 */
using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.Utils;
using Qor.Foundation.Scripts.Styles;

namespace KorvelGames.Expeditions.UI;

/// <summary>The zone's other reward bars (chests, islanders, camps). While a reward's popup is up, the back button waits.</summary>
public class SideQuestsWindow : AWindow, IRewardsWindow
{
    [Authored] public List<RewardsProgressBar> progressBars = new();
    [Authored] public RectTransform? rewardPopupContainer;
    [Authored] public Button? backCloseButton;
    [Authored] public ScrollRect? scrollRect;
    /// <summary>Texts that hold a localization key until the window is created.</summary>
    [Authored] public List<Text> localizedTexts = new();

    /// <summary>
    /// Kept in fields because OnDestroy has to remove the very delegates that OnCreate added; a
    /// newly written lambda would not match.
    /// </summary>
    private Action? _onUnlocked;
    private Action? _onClaimed;
    private Action<RewardPopup>? _onPopupShowed;
    private Action? _onPopupClosed;

    public event Action? RewardUnlockedEvent;
    public event Action? RewardClaimedEvent;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SideQuestsWindow>.Set(this);
        // The translation overwrites the key in place, so this must run once per text: a second
        // pass would look up the translated words as a key.
        foreach (var t in localizedTexts) if (t is not null) t.text = LocalizeTextStyle.GetLocalizedString(t.text);
        // The event is read when a bar fires, not here, so buttons that subscribe after OnCreate
        // are still reached.
        _onUnlocked = () => RewardUnlockedEvent?.Invoke();
        _onClaimed = () => RewardClaimedEvent?.Invoke();
        _onPopupShowed = OnPopupShowed;
        _onPopupClosed = OnPopupClosed;
        foreach (var bar in progressBars)
        {
            if (bar is null) continue;
            bar.RewardUnlockedEvent += _onUnlocked;
            bar.RewardClaimedEvent += _onClaimed;
            bar.RewardPopupShowedEvent += _onPopupShowed;
            bar.RewardPopupClosedEvent += _onPopupClosed;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var bar in progressBars)
        {
            if (bar is null) continue;
            bar.RewardUnlockedEvent -= _onUnlocked;
            bar.RewardClaimedEvent -= _onClaimed;
            bar.RewardPopupShowedEvent -= _onPopupShowed;
            bar.RewardPopupClosedEvent -= _onPopupClosed;
        }
        // Clears the service only while it still points here, so another window registered since
        // keeps its place.
        if (Service<SideQuestsWindow>.Get() == this) Service<SideQuestsWindow>.Set(null);
    }

    private void OnPopupShowed(RewardPopup popup)
    {
        if (backCloseButton is not null) backCloseButton.interactable = false;
        // Keeping the world position lets the popup stay where it appeared while it changes
        // parent.
        if (rewardPopupContainer is not null) popup.Transform.SetParent(rewardPopupContainer.Transform, worldPositionStays: true);
    }

    private void OnPopupClosed()
    {
        if (backCloseButton is not null) backCloseButton.interactable = true;
    }

    public override void Open()
    {
        base.Open();
        // 1 is the top of the scroll range, so opening drops the earlier scroll position, while
        // RefreshView alone leaves it.
        if (scrollRect is not null) scrollRect.verticalNormalizedPosition = 1f;
        RefreshView();
    }

    public override void RefreshView()
    {
        foreach (var bar in progressBars) bar?.InitializeWhenLaidOut();
    }
}

/// <summary>The HUD button of the quests window: it pulses with its dot while finished-quest rewards wait.</summary>
public class QuestWindowOpeningButton : AUnclaimedRewardsButton
{
    /// <summary>
    /// Typed apart from the base's reference, which is an IRewardsWindow and has no OpeningEvent.
    /// </summary>
    private QuestsWindow? window;
    private Action? _onOpening;

    protected override string CounterKey => ProgressKeys.QuestsUnclaimed;

    protected override IRewardsWindow? FindWindow() => window = Service<QuestsWindow>.Get() is { IsAlive: true } w ? w : null;

    /// <summary>
    /// The base Start calls this only after FindWindow has returned a window, hence the "!".
    /// </summary>
    protected override void OnSubscribed() => window!.OpeningEvent += _onOpening = OnWindowOpening;

    protected override void OnDestroy()
    {
        if (window is not null) window.OpeningEvent -= _onOpening;
        // The base drops the reward subscriptions, so this call has to stay.
        base.OnDestroy();
    }

    // Opening the window counts as the press; while rewards wait the pulse goes on.
    private void OnWindowOpening() => button?.Interact();
}

/// <summary>The HUD button of the side-quests window: it pulses with its dot while bar rewards wait.</summary>
public class SideQuestWindowOpeningButton : AUnclaimedRewardsButton
{
    protected override string CounterKey => ProgressKeys.SideQuestsUnclaimed;

    /// <summary>
    /// Null when the service is unset or its window is destroyed; the base Start then subscribes to
    /// nothing and no pulse begins.
    /// </summary>
    protected override IRewardsWindow? FindWindow() => Service<SideQuestsWindow>.Get() is { IsAlive: true } w ? w : null;
}

/// <summary>Guides the avatar to the nearest chest not yet opened.</summary>
public class ShowClosestChestButton : Behaviour
{
    [Authored] public Button? button;
    private Action? _onClick;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_onClick = OnClick);
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) button?.onClick.RemoveListener(_onClick);
    }

    /// <summary>
    /// Public because the debug console calls it too. It does nothing unless avatar, camera, path
    /// drawer and zone are all alive.
    /// </summary>
    public void OnClick()
    {
        var avatar = Service<PlayerCharacter>.Get();
        var camera = Service<CameraTargetHandler>.Get();
        var drawer = Service<NavigationPathDrawer>.Get();
        var zone = Service<LevelObserver>.Get();
        if (avatar is not { IsAlive: true } || camera is not { IsAlive: true } || drawer is not { IsAlive: true } || zone is not { IsAlive: true }) return;
        var target = ClosestUnopenedChest(zone.Chests, avatar.Transform.Position);
        if (target is not null) ExpeditionsStatics.BuildAndShowNavPath(camera, drawer, avatar, target);
    }

    /// <summary>
    /// Filters before measuring: with an opened chest 3 units away and untouched ones at 5 and 9,
    /// only the last two are compared. A chest already interacted with is left out even if it is
    /// not opened yet.
    /// </summary>
    public static Transform? ClosestUnopenedChest(IReadOnlyList<Chest> chests, Vector3 from)
    {
        var unopened = new List<Transform>();
        foreach (var chest in chests)
            if (chest is { IsAlive: true, IsInteracted: false, IsOpened: false }) unopened.Add(chest.Transform);
        return DistanceUtils.GetClosestToPointTransform(from, unopened);
    }
}

/// <summary>Skips the running cut scenes.</summary>
public class SkipCutSceneButton : Behaviour
{
    [Authored] public Button? button;
    /// <summary>
    /// Fetched once in Start, so the handler must be registered by then; OnClick checks it again
    /// because it may have been destroyed since.
    /// </summary>
    private CutScenesHandler? cutScenesHandler;
    private Action? _onClick;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_onClick = OnClick);
        cutScenesHandler = Service<CutScenesHandler>.Get();
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) button?.onClick.RemoveListener(_onClick);
    }

    public void OnClick()
    {
        if (cutScenesHandler is { IsAlive: true }) cutScenesHandler.RemoveAllPlayers();
    }
}
