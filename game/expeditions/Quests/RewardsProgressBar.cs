/*
 * Turns a progress counter's value into a row of claimable reward buttons and carries their events
 * back to whoever listens to the bar. Initialize reads the counter once, sets the fill and label,
 * then replaces the buttons, giving each its claim key, reward and unlocked state. That state is a
 * snapshot, so a button learns of later progress only through another Initialize. A click opens a
 * popup that holds the button's OnClaimed as its callback; claiming saves the flag and raises an
 * event which the bar forwards. Awake has to run before Initialize, because it creates the
 * forwarding delegates that Initialize attaches.
 */
using System.Numerics;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.UI;

namespace KorvelGames.Expeditions;

/// <summary>One reward of a bar's threshold.</summary>
public sealed class ProgressReward
{
    [Authored] public ILootable? lootable;
}

/// <summary>A bar's thresholds with their rewards, in authored order.</summary>
public sealed class ProgressRewards : SerializedMap<int, ProgressReward>
{
    public IEnumerable<KeyValuePair<int, ProgressReward>> InAuthoredOrder()
    {
        // The shorter list sets the limit, so a key without a value, or a value without a key, is
        // left out.
        var count = Math.Min(keyData.Count, valueData.Count);
        // A map with entries but no authored lists is enumerated directly, in whatever order the
        // map gives.
        if (count == 0 && Count > 0)
        {
            foreach (var pair in this) yield return pair;
            yield break;
        }
        // A repeated key keeps its first position and is yielded once: keys 5, 10, 5 give 5, then
        // 10. The value comes from the map, not from valueData.
        var seen = new HashSet<int>();
        for (var i = 0; i < count; i++)
            if (seen.Add(keyData[i]) && TryGetValue(keyData[i], out var r)) yield return new KeyValuePair<int, ProgressReward>(keyData[i], r);
    }
}

/// <summary>
/// A saved count shown against authored thresholds: the fill, "count/max", and one claim button per threshold placed
/// along the bar. A reward is claimed once, through its popup, when the count has reached it. Claim flags are kept by
/// counter kind and threshold, so two bars of one kind share them.
/// </summary>
public sealed class RewardsProgressBar : Behaviour
{
    [Authored] public Scrollbar? scrollbar;
    [Authored] public Text? counterText;
    [Authored] public ProgressRewardButton? progressButtonPrefab;
    [Authored] public RectTransform? progressButtonContainer;
    [Authored] public ProgressRewards rewards = new();
    [Authored] public IProgressCounter? progressCounter;
    [Authored] public int maxProgress = 1;
    [Authored] public bool extended = true;

    /// <summary>
    /// Holds the buttons of the latest Initialize in authored order; the next one destroys them, so
    /// references taken from here don't outlast a rebuild.
    /// </summary>
    public readonly List<ProgressRewardButton> currentButtons = new();

    public event Action? RewardUnlockedEvent;
    public event Action? RewardClaimedEvent;
    public event Action<RewardPopup>? RewardPopupShowedEvent;
    public event Action? RewardPopupClosedEvent;

    private Action<int>? _onProgress;
    private Action? _onClaimed;
    private Action<RewardPopup>? _onPopupShowed;
    private Action? _onPopupClosed;

    /// <summary>
    /// Joins the counter's full type name and the threshold, so type Game.Kills at threshold 5
    /// gives "Game.Kills_5". Claims are saved under this text: renaming or moving the counter type,
    /// or changing a threshold, makes claimed rewards read as unclaimed.
    /// </summary>
    public static string ButtonKey(IProgressCounter counter, int threshold) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", counter.GetType().FullName, threshold);

    protected override void Awake()
    {
        // The delegates are kept in fields so that the same instances can be removed later; a
        // lambda written again at the removal would not match.
        _onProgress = OnProgressChanged;
        _onClaimed = () => RewardClaimedEvent?.Invoke();
        _onPopupShowed = p => RewardPopupShowedEvent?.Invoke(p);
        _onPopupClosed = () => RewardPopupClosedEvent?.Invoke();
        if (progressCounter is null) return;
        // The counter is initialized before the bar subscribes, so a change it reports during its
        // own setup does not reach OnProgressChanged.
        progressCounter.Initialize();
        progressCounter.ProgressChangedEvent += _onProgress;
    }

    protected override void OnDestroy()
    {
        if (progressCounter is not null) progressCounter.ProgressChangedEvent -= _onProgress;
    }

    private void OnProgressChanged(int progress)
    {
        // The reported value must equal a threshold: with thresholds 5 and 10, a report of 5
        // raises the event and 6 does not. Buttons are not touched here.
        if (rewards.ContainsKey(progress)) RewardUnlockedEvent?.Invoke();
    }

    public int Progress => progressCounter?.GetProgress() ?? 0;

    /// <summary>The bar's laid-out width, along which the buttons stand; 0 until its canvas has been laid out.</summary>
    public float Width => scrollbar?.GetComponent<RectTransform>()?.rect.width ?? 0f;

    /// <summary>
    /// Rebuilds now, and once more when the bar has a width: a window opened while its zone loads is not laid out yet,
    /// and its buttons would all stand at the start of the bar, the last on top of the others.
    /// </summary>
    public void InitializeWhenLaidOut()
    {
        Initialize();
        if (Width > 0f || !IsActiveAndEnabled) return;
        StartCoroutine(InitializeAfterLayout());
    }

    private System.Collections.IEnumerator InitializeAfterLayout()
    {
        // Waits at most ten frames for a width, then rebuilds whether or not one has come.
        for (var i = 0; i < 10 && Width <= 0f; i++) yield return null;
        Initialize();
    }

    public void Initialize()
    {
        // Detaches the forwarders before destroying the old buttons, so a discarded button no
        // longer speaks through the bar.
        foreach (var b in currentButtons)
        {
            b.RewardClaimedEvent -= _onClaimed;
            b.RewardPopupShowedEvent -= _onPopupShowed;
            b.RewardPopupClosedEvent -= _onPopupClosed;
            EngineObject.Destroy(b.GameObject);
        }
        currentButtons.Clear();
        var p = Progress;
        // Keeps the divisor at 1 or more when maxProgress is zero or negative; the label still
        // prints maxProgress as authored.
        var max = Math.Max(1, maxProgress);
        if (scrollbar is not null) scrollbar.size = p / (float)max;
        if (counterText is not null) counterText.text = p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + maxProgress.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The fill and label are already set by now, so a bar without a prefab or counter still
        // shows them, only without buttons.
        if (progressButtonPrefab is null || progressCounter is null) return;
        var w = Width;
        var templateRect = progressButtonPrefab.GetComponent<RectTransform>();
        // The prefab's own anchored position is the zero point of the row, so moving the prefab
        // shifts every button.
        var origin = templateRect?.anchoredPosition ?? Vector2.Zero;
        foreach (var (threshold, reward) in rewards.InAuthoredOrder())
        {
            var button = Component.Instantiate(progressButtonPrefab, progressButtonContainer?.Transform);
            button.GameObject.SetActive(true);
            button.RewardClaimedEvent += _onClaimed;
            button.RewardPopupShowedEvent += _onPopupShowed;
            button.RewardPopupClosedEvent += _onPopupClosed;
            // The offset is the threshold's share of the width: width 300, max 10 and threshold 5
            // put the button 150 right of the origin. A threshold above max lands past the bar's
            // end.
            if (button.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = origin + new Vector2(w * threshold / max, 0);
            button.SetData(ButtonKey(progressCounter, threshold), reward?.lootable, p >= threshold, extended, threshold);
            currentButtons.Add(button);
        }
    }
}

/// <summary>One threshold's claim button: glowing while its reward waits, grey with a check once claimed; a click opens the reward's popup.</summary>
public sealed class ProgressRewardButton : Behaviour
{
    public static readonly Color DefaultClaimedColor = new(0.5f, 0.5f, 0.5f, 1f);

    [Authored] public Button? button;
    [Authored] public Image? iconImage;
    [Authored] public GameObject? glowObject;
    [Authored] public RewardPopup? rewardPopupPrefab;
    [Authored] public RectTransform? popupContainer;
    [Authored] public Text? indexText;
    [Authored] public Text? amountText;
    [Authored] public Image? frameImage;
    [Authored] public Image? arrowImage;
    [Authored] public GameObject? checkObject;
    [Authored] public Color claimedColor = DefaultClaimedColor;
    [Authored] public Color arrowDefaultColor = Color.White;
    [Authored] public Color arrowCheckedColor = Color.White;
    [Authored] public string? resourcesFrame;
    [Authored] public string? epicFrame;

    private SavableBool? isClaimed;
    private ILootable? reward;
    private bool isUnlocked;
    private bool isExtended;
    private RewardPopup? _popup;
    private Action? _onClick;
    private Action<RewardPopup>? _onPopupClose;

    public event Action<RewardPopup>? RewardPopupShowedEvent;
    public event Action? RewardPopupClosedEvent;
    public event Action? RewardClaimedEvent;

    public bool IsClaimed => isClaimed?.Value == true;
    public bool IsUnlocked => isUnlocked;
    public ILootable? Reward => reward;
    public string? ClaimStoreKey => isClaimed?.name;
    public RewardPopup? Popup => _popup;

    protected override void Awake()
    {
        _onClick = OnClick;
        _onPopupClose = OnPopupClosed;
        button?.onClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) button?.onClick.RemoveListener(_onClick);
    }

    /// <summary>
    /// Reads the saved claim flag and draws the button from it; index is the threshold, shown as
    /// text only in the extended form. A null reward still sets the glow and claim state but leaves
    /// the prefab's icon, frame and amount.
    /// </summary>
    public void SetData(string key, ILootable? reward, bool unlocked, bool extended, int index)
    {
        isClaimed = new SavableBool(ProgressKeys.ClaimPrefix + key);
        this.reward = reward;
        isUnlocked = unlocked;
        isExtended = extended;
        var claimed = isClaimed.Value;
        glowObject?.SetActive(unlocked && !claimed);
        if (iconImage is not null) iconImage.color = claimed ? claimedColor : Color.White;
        if (extended)
        {
            if (indexText is not null) indexText.text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (arrowImage is not null) arrowImage.color = unlocked ? arrowCheckedColor : arrowDefaultColor;
            checkObject?.SetActive(claimed);
        }
        // The compact form (a location's reward) shows the reward's icon and frame too.
        if (reward is null) return;
        switch (reward)
        {
            case ResourcesLoot:
            {
                var d = reward.GetData();
                SetLook(d.icon, resourcesFrame, "x" + d.amount.Format());
                break;
            }
            case ItemLoot item:
                SetLook(reward.GetData().icon, Service<UiData>.Get()?.GetRarity(item.item.rarity).sprite, null);
                break;
            case RandomItemLoot random:
                // Has to come before random.item is read for the look. It runs on each SetData,
                // hence on every rebuild of the bar.
                random.Regenerate();
                SetLook(random.item.icon, Service<UiData>.Get()?.GetRarity(random.item.rarity).sprite, null);
                break;
            default:
                SetLook(reward.GetData().icon, epicFrame, null);
                break;
        }
    }

    /// <summary>
    /// A null amount hides the amount text's object, which is how item rewards show no number; a
    /// null icon or frame is assigned as it is.
    /// </summary>
    private void SetLook(string? icon, string? frame, string? amount)
    {
        if (iconImage is not null) iconImage.sprite = icon;
        if (frameImage is not null) frameImage.sprite = frame;
        if (amountText is null) return;
        amountText.GameObject.SetActive(amount is not null);
        if (amount is not null) amountText.text = amount;
    }

    private void OnClick()
    {
        // Only a missing prefab or reward stops the click here. Locked and claimed rewards open
        // the popup too, which is told both states through SetReward.
        if (rewardPopupPrefab is null || reward is null) return;
        // One popup at a time: a second click while one is open would let the same reward be claimed from both.
        if (_popup is { IsAlive: true }) return;
        var popup = Component.Instantiate(rewardPopupPrefab, popupContainer?.Transform);
        popup.GameObject.SetActive(true);
        popup.CloseClickedEvent += _onPopupClose;
        var parent = Transform.Parent;
        // Created under popupContainer to take its place on screen, then moved beside the button
        // with its world position kept.
        if (parent is not null) popup.Transform.SetParent(parent, worldPositionStays: true);
        popup.SetReward(reward, isUnlocked, IsClaimed, OnClaimed);
        _popup = popup;
        RewardPopupShowedEvent?.Invoke(popup);
    }

    /// <summary>The popup collected the reward: remember the claim for good.</summary>
    public void OnClaimed()
    {
        if (isClaimed is null) return;
        // Saved before the event is raised, so listeners already see IsClaimed as true. The look
        // is then updated in place, without a rebuild.
        isClaimed.Value = true;
        glowObject?.SetActive(false);
        if (iconImage is not null) iconImage.color = claimedColor;
        if (isExtended) checkObject?.SetActive(true);
        RewardClaimedEvent?.Invoke();
    }

    private void OnPopupClosed(RewardPopup popup)
    {
        popup.CloseClickedEvent -= _onPopupClose;
        EngineObject.Destroy(popup.GameObject);
        // Cleared before the closed event, so a listener finds Popup empty and a new click can
        // open another.
        if (_popup == popup) _popup = null;
        RewardPopupClosedEvent?.Invoke();
    }
}
