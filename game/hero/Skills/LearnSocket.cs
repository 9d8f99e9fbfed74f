using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>A learning slot of the deck: shows the progress of one skill being learnt, and is free again when that learning ends.</summary>
public sealed class LearnSocket : Behaviour
{
    public int index;
    public RectTransform rectTransform = null!;
    public string hash = "";
    public SavableBool isUnlocked = null!;
    public GameObject? lockedPanel;
    public Button? unlockButton;
    public Text? costText;
    public float handCost;
    public LearningView? skillCardView;
    public bool isUsed;
    public Cost cost = null!;
    public Player? player;

    public void Setup(int index, string hash, float price)
    {
        this.index = index;
        this.hash = hash;
        handCost = price;
        cost = new Cost(ResourceType.Crystal, price);
        isUnlocked = new SavableBool(hash, false);
        if (price <= 0f && !isUnlocked.Value) isUnlocked.Value = true;
        unlockButton?.onClick.AddListener(UnlockClicked);
        Refresh();
    }

    public void Refresh()
    {
        lockedPanel?.SetActive(!isUnlocked.Value);
        if (costText is not null) costText.text = cost.ToStringCost(false);
    }

    private void UnlockClicked() => Unlock();

    /// <summary>Spends the price with the reason "LearnSocket" when the wallet holds it; otherwise nothing.</summary>
    public bool Unlock()
    {
        if (isUnlocked.Value) return true;
        if (!cost.IsCanWaste()) return false;
        cost.Waste("LearnSocket");
        isUnlocked.Value = true;
        Refresh();
        return true;
    }

    /// <summary>Takes the learning entry; the socket is in use until <see cref="Free"/>.</summary>
    public void Hold(LearningView view)
    {
        skillCardView = view;
        isUsed = true;
    }

    /// <summary>The learning ended or was cancelled: the entry goes and the socket takes the next learning.</summary>
    public void Free()
    {
        if (skillCardView is not null && skillCardView.IsAlive) Destroy(skillCardView.GameObject);
        skillCardView = null;
        isUsed = false;
    }

    protected override void OnDestroy() => unlockButton?.onClick.RemoveListener(UnlockClicked);
}
