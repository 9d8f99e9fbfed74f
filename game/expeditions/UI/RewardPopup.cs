using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// One reward of a progress bar, opened from its button: the reward's look, and a claim button while it is unlocked
/// and not yet claimed (a completed mark once claimed). Claiming shows it in the presentation window, credits it once,
/// lets the button save its claim and closes the popup.
/// </summary>
public class RewardPopup : Behaviour
{
    [Authored] public Image? iconImage;
    [Authored] public Image? backgroundImage;
    [Authored] public GameObject? completedObject;
    [Authored] public Text? nameText;
    [Authored] public Button? closeButton;
    [Authored] public Button? claimButton;
    /// <summary>The background of a reward that is neither resources nor an item.</summary>
    [Authored] public string? epicFrame;

    public ILootable? reward;
    public Action? claimCallback;

    /// <summary>The popup asks its button to remove it.</summary>
    public event Action<RewardPopup>? CloseClickedEvent;

    protected override void Awake()
    {
        closeButton?.onClick.AddListener(OnCloseClicked);
        claimButton?.onClick.AddListener(OnClaimClicked);
    }

    public void SetReward(ILootable reward, bool unlocked, bool claimed, Action? claimCallback)
    {
        this.reward = reward;
        this.claimCallback = claimCallback;
        claimButton?.GameObject.SetActive(unlocked && !claimed);
        completedObject?.SetActive(claimed);
        var view = Describe(reward, Service<UiData>.Get(), epicFrame);
        if (iconImage is not null) iconImage.sprite = view.Icon;
        if (nameText is not null) nameText.text = view.Text;
        if (backgroundImage is not null)
        {
            backgroundImage.GameObject.SetActive(view.Background is not null);
            if (view.Background is not null) backgroundImage.sprite = view.Background;
        }
    }

    /// <summary>How the popup shows a reward: its icon, its text (the amount of resources, else the name) and a background, or null for none.</summary>
    public readonly record struct PopupView(string Icon, string Text, string? Background);

    /// <summary>
    /// The popup's look of a reward by its kind. A random item is drawn anew first, so each popup shows a fresh item,
    /// and the one shown is the one a claim then credits.
    /// </summary>
    public static PopupView Describe(ILootable reward, UiData? uiData, string? epicFrame)
    {
        switch (reward)
        {
            case ResourcesLoot:
            {
                var d = reward.GetData();
                return new PopupView(d.icon, d.amount.Format(), null);
            }
            case ItemLoot itemLoot:
            {
                var d = reward.GetData();
                return new PopupView(d.icon, d.name, uiData?.GetRarity(itemLoot.item.rarity).sprite ?? "");
            }
            case RandomItemLoot random:
                random.Regenerate();
                return new PopupView(random.item.icon, random.item.name, uiData?.GetRarity(random.item.rarity).sprite ?? "");
            default:
            {
                var d = reward.GetData();
                return new PopupView(d.icon, d.name, epicFrame ?? "");
            }
        }
    }

    private void OnCloseClicked() => CloseClickedEvent?.Invoke(this);

    /// <summary>Claims the shown reward once: presented (not collected by the window), then credited here.</summary>
    public void OnClaimClicked()
    {
        if (reward is not { } taken) return;
        if (Service<RewardPresentationWindow>.Get() is { } window)
        {
            window.SetReward(taken, collect: false);
            window.Open();
        }
        reward = null;
        taken.Collect();
        claimCallback?.Invoke();
        CloseClickedEvent?.Invoke(this);
    }
}
