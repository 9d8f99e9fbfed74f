using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>
/// What the deck's equip sockets and learning slots share: a persisted unlock flag, the lock panel with its crystal
/// price, and the unlock that pays that price through the wallet.
/// </summary>
public abstract class LockedDeckSocket : Behaviour
{
    public int index;
    // Written with the deck window's template (tools/scenes/make_skills.py).
    [Authored] public RectTransform rectTransform = null!;
    /// <summary>The key of the persisted unlock flag.</summary>
    public string hash = "";
    public SavableBool isUnlocked = null!;
    [Authored] public GameObject? lockedPanel;
    [Authored] public Button? unlockButton;
    [Authored] public Text? costText;
    /// <summary>The unlock price in crystals; 0 opens the socket from the start.</summary>
    public float handCost;
    public bool isUsed;
    public Cost cost = null!;
    public Player? player;

    /// <summary>The reason the wallet change of an unlock carries.</summary>
    protected abstract string UnlockReason { get; }

    /// <summary>Reads the unlock flag (a free socket is unlocked at once) and shows the lock and the price.</summary>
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

    /// <summary>Pays the price from the wallet when it holds it and opens the socket; otherwise nothing changes.</summary>
    public bool Unlock()
    {
        if (isUnlocked.Value) return true;
        if (!cost.IsValid() || ResourcesData.Current is not { } wallet || !wallet.TrySub(cost, UnlockReason).Paid) return false;
        isUnlocked.Value = true;
        Refresh();
        return true;
    }

    protected override void OnDestroy() => unlockButton?.onClick.RemoveListener(UnlockClicked);
}
