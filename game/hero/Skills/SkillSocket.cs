using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>An equip socket of the deck: holds one skill card; its position in the deck's list is its index and its HUD button's.</summary>
public sealed class SkillSocket : LockedDeckSocket
{
    protected override string UnlockReason => "SkillSocket";

    public SkillCardView? skillCardView;
    public event Action<SkillSocket> onSwap = static _ => { };
    public bool isSwap;
    /// <summary>Where a card goes back to when it leaves the socket.</summary>
    public RectTransform? defaultRect;

    private Action<AActiveSkill, SkillCardView>? _onCardSwap;

    public void Init(RectTransform defaultContainer) => defaultRect = defaultContainer;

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
        base.OnDestroy();
        if (skillCardView is not null && _onCardSwap is not null) skillCardView.onSwap -= _onCardSwap;
    }
}
