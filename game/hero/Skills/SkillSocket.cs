using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>An equip socket of the deck: holds one skill card; its position in the deck's list is its index and its HUD button's.</summary>
public sealed class SkillSocket : Behaviour
{
    public int index;
    public RectTransform rectTransform = null!;
    /// <summary>The key of the persisted unlock flag.</summary>
    public string hash = "";
    public SavableBool isUnlocked = null!;
    public GameObject? lockedPanel;
    public Button? unlockButton;
    public Text? costText;
    /// <summary>The unlock price in crystals; 0 opens the socket from the start.</summary>
    public float handCost;
    public SkillCardView? skillCardView;
    public bool isUsed;
    public event Action<SkillSocket> onSwap = static _ => { };
    public Cost cost = null!;
    public Player? player;
    public bool isSwap;
    /// <summary>Where a card goes back to when it leaves the socket.</summary>
    public RectTransform? defaultRect;

    private Action<AActiveSkill, SkillCardView>? _onCardSwap;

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

    public void Init(RectTransform defaultContainer) => defaultRect = defaultContainer;

    /// <summary>Spends the price with the reason "SkillSocket" when the wallet holds it; otherwise nothing.</summary>
    public bool Unlock()
    {
        if (isUnlocked.Value) return true;
        if (!cost.IsCanWaste()) return false;
        cost.Waste("SkillSocket");
        isUnlocked.Value = true;
        Refresh();
        return true;
    }

    public void Equip(SkillCardView card)
    {
        skillCardView = card;
        card.activeSkill!.isEquiped.Value = true;
        card.activeSkill.index.Value = index;
        card.PlaceIn(rectTransform);
        _onCardSwap ??= SkillCardViewOnSwap;
        card.onSwap += _onCardSwap;
        isUsed = true;
    }

    public void Unequip()
    {
        var card = skillCardView;
        if (card is null) return;
        if (_onCardSwap is not null) card.onSwap -= _onCardSwap;
        // The skill keeps its index: only the flag says it left the socket.
        card.activeSkill!.isEquiped.Value = false;
        isUsed = false;
        skillCardView = null;
        if (defaultRect is not null) card.PlaceIn(defaultRect, layout: true);
        card.SetSwap(false);
    }

    public void SetSwap(bool on)
    {
        isSwap = on;
        skillCardView?.SetSwap(on);
    }

    /// <summary>A click on this socket's card in swap mode: the card leaves, and the deck puts the waiting one here.</summary>
    public void SkillCardViewOnSwap(AActiveSkill skill, SkillCardView card)
    {
        Unequip();
        onSwap(this);
    }

    protected override void OnDestroy()
    {
        unlockButton?.onClick.RemoveListener(UnlockClicked);
        if (skillCardView is not null && _onCardSwap is not null) skillCardView.onSwap -= _onCardSwap;
    }
}
