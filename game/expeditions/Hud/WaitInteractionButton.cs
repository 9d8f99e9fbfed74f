using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.Utils;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// A HUD button that pulses until it is first pressed (remembered by its object's name), optionally hidden until a
/// quest is finished. An owner may lock the pulse on while rewards wait, and show or hide its notice dot.
/// </summary>
public class WaitInteractionButton : Behaviour
{
    public const string KeyPrefix = "Expeditions_wib(";

    [Authored] public CanvasGroup? canvasGroup;
    [Authored] public GameObject? notifyObject;
    [Authored] public bool isLockedByQuest;
    [Authored] public QuestBlock lockQuest;
    [Authored] public bool replayTweenOnStart;
    [Authored] public float scaleIncrement = 0.25f;
    [Authored] public float scaleDuration = 0.25f;
    [Authored] public Button? button;

    private SavableBool? isInteracted;
    private Tween tween;
    private bool isStateLocked;
    private Quest? _lockingQuest;
    private Action? _onClick;
    private Action<Quest>? _onQuestFinish;

    public static string InteractedKey(string objectName) => KeyPrefix + objectName + ")";

    public bool IsInteracted => isInteracted?.Value == true;
    public bool IsPulsing => tween.IsActive;
    public bool IsStateLocked => isStateLocked;
    public bool IsNotifyShown => notifyObject is { ActiveSelf: true };
    public bool IsHiddenByQuest => _lockingQuest is not null;

    protected override void Awake()
    {
        isInteracted = new SavableBool(InteractedKey(GameObject.Name));
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_onClick = OnClick);
        notifyObject?.SetActive(false);
    }

    protected override void Start()
    {
        if (IsInteracted && !replayTweenOnStart) return;
        if (isLockedByQuest && QuestsHandler.TryGetQuestByKey(lockQuest.Key, out var quest) && !quest.IsFinished)
        {
            if (canvasGroup is not null) CanvasGroupUtils.Hide(canvasGroup);
            _lockingQuest = quest;
            quest.FinishingEvent += _onQuestFinish = OnQuestFinish;
            return;
        }
        StartTween();
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) button?.onClick.RemoveListener(_onClick);
        if (_lockingQuest is not null) _lockingQuest.FinishingEvent -= _onQuestFinish;
        tween.Kill();
    }

    private void OnClick() => Interact();

    private void OnQuestFinish(Quest quest)
    {
        quest.FinishingEvent -= _onQuestFinish;
        _lockingQuest = null;
        if (canvasGroup is not null) CanvasGroupUtils.Show(canvasGroup);
        StartTween();
    }

    public void StartTween()
    {
        if (isStateLocked || tween.IsActive) return;
        tween = Transform.DOScale(new Vector3(scaleIncrement, scaleIncrement, scaleIncrement), scaleDuration)
            .SetRelative().SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Remembers the press; the pulse stops unless an owner holds it on.</summary>
    public void Interact()
    {
        if (isInteracted is not null) isInteracted.Value = true;
        if (isStateLocked) return;
        if (!tween.IsActive) return;
        tween.Rewind();
        tween.Kill();
        tween = default;
    }

    public void LockCurrentState() => isStateLocked = true;
    public void UnlockCurrentState() => isStateLocked = false;
    public void AddNotify() => notifyObject?.SetActive(true);
    public void RemoveNotify() => notifyObject?.SetActive(false);
}

/// <summary>A window whose rewards wait to be claimed: it says when one is unlocked and when one is claimed.</summary>
public interface IRewardsWindow
{
    event Action? RewardUnlockedEvent;
    event Action? RewardClaimedEvent;
}

/// <summary>
/// A HUD button that stands for a window with claimable rewards: it pulses with its dot from the first unlocked reward
/// until the last one is claimed, and keeps the count of unclaimed rewards saved, so the pulse comes back after a reload.
/// </summary>
public abstract class AUnclaimedRewardsButton : Behaviour
{
    [Authored] public WaitInteractionButton? button;

    protected SavableInt? unclaimedRewardsCounter;
    private IRewardsWindow? _window;
    private Action? _onUnlocked;
    private Action? _onClaimed;

    /// <summary>The saved count's key.</summary>
    protected abstract string CounterKey { get; }

    public int UnclaimedCount => unclaimedRewardsCounter?.Value ?? 0;

    /// <summary>The window (a service), or none when the scene has none.</summary>
    protected abstract IRewardsWindow? FindWindow();

    protected override void Awake() => button ??= GetComponent<WaitInteractionButton>();

    protected override void Start()
    {
        unclaimedRewardsCounter = new SavableInt(CounterKey);
        _window = FindWindow();
        if (_window is null) return;
        _window.RewardUnlockedEvent += _onUnlocked = OnRewardUnlocked;
        _window.RewardClaimedEvent += _onClaimed = OnRewardClaimed;
        OnSubscribed();
        if (unclaimedRewardsCounter.Value > 0) Pulse();
    }

    /// <summary>After the button has subscribed to its window.</summary>
    protected virtual void OnSubscribed() { }

    protected override void OnDestroy()
    {
        if (_window is null) return;
        _window.RewardUnlockedEvent -= _onUnlocked;
        _window.RewardClaimedEvent -= _onClaimed;
        _window = null;
    }

    private void Pulse()
    {
        if (button is null) return;
        button.StartTween();
        button.LockCurrentState();
        button.AddNotify();
    }

    public void OnRewardUnlocked()
    {
        if (unclaimedRewardsCounter is null) return;
        if (unclaimedRewardsCounter.Value == 0) Pulse();
        unclaimedRewardsCounter.Value += 1;
    }

    public void OnRewardClaimed()
    {
        if (unclaimedRewardsCounter is null) return;
        // Never below 0: a claim counted before this button existed must not leave the next unlock unannounced.
        unclaimedRewardsCounter.Value = Math.Max(0, unclaimedRewardsCounter.Value - 1);
        if (unclaimedRewardsCounter.Value != 0 || button is null) return;
        button.UnlockCurrentState();
        button.Interact();
        button.RemoveNotify();
    }
}
