using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Particles;
using KorvelGames.Expeditions.UI;

namespace KorvelGames.Expeditions;

/// <summary>
/// A chest of a zone: confirming opens its lid with a glow, and when the opening animation reaches its apply point the
/// loot is credited and presented one reward at a time. The loot is owed from the confirmation (saved with the used
/// flag): leaving the zone or quitting before the lid opens still credits it, once.
/// </summary>
public sealed class Chest : AInteractiveThing
{
    public static readonly int IsOpenedHash = Animator.StringToHash("IsOpened");

    [Authored] public Animator? animator;
    [Authored] public AnimationApplyEvent? animationApplyEvent;
    [Authored] public ParticleSystem? glowFx;
    [Authored] public List<ILootable> lootList = new();

    private SavableBool? _lootOwed;
    private Action? _onOpened;
    private bool _opened;

    public event Action<Chest>? OpeningEvent;

    public IReadOnlyList<ILootable> LootList => lootList;
    /// <summary>Opened in this visit: counted as used at once, before its saved flag is written after the opening.</summary>
    public bool IsOpened { get; private set; }
    public bool IsLootOwed => _lootOwed?.Value == true;

    protected override void Awake()
    {
        base.Awake();
        _lootOwed = new SavableBool("Expeditions_io(" + ZoneKeys.PositionText(Transform.Position) + ")_loot_owed");
        _onOpened = OnOpened;
    }

    public override void Initialize()
    {
        if (!IsInteracted)
        {
            if (animationApplyEvent is not null) animationApplyEvent.Reaction += _onOpened;
            return;
        }
        // Opened in a run that ended before the lid did: the loot is still the player's.
        CollectOwedLoot();
        AchieveQuestTarget();
    }

    public override void Interact()
    {
        if (IsInteracted)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        if (IsOpened) return;
        IsOpened = true;
        // Without a presentation window a chest gives nothing; with one, its loot is the player's from now on.
        if (Service<RewardPresentationWindow>.Get() is { IsAlive: true }) _lootOwed!.Value = true;
        animator?.SetBool(IsOpenedHash, true);
        glowFx?.Play();
        if (animationApplyEvent is null) OnOpened();
    }

    /// <summary>The opening animation's apply point: credit and present the loot, count the chest, put it away.</summary>
    private void OnOpened()
    {
        if (_opened || !IsOpened) return;
        _opened = true;
        if (animationApplyEvent is not null) animationApplyEvent.Reaction -= _onOpened;
        if (IsLootOwed)
        {
            _lootOwed!.Value = false;
            var window = Service<RewardPresentationWindow>.Get();
            if (window is { IsAlive: true })
            {
                window.SetRewards(lootList, collect: true);
                window.Open();
            }
            else foreach (var loot in lootList) loot.Collect();
        }
        AchieveQuestTarget();
        OpeningEvent?.Invoke(this);
        GameObject.SetActive(false);
    }

    private void CollectOwedLoot()
    {
        if (!IsLootOwed) return;
        _lootOwed!.Value = false;
        foreach (var loot in lootList) loot.Collect();
    }

    protected override void OnApplicationQuit() => CollectOwedLoot();

    public override void FinalizeThing()
    {
        if (animationApplyEvent is not null && _onOpened is not null) animationApplyEvent.Reaction -= _onOpened;
        CollectOwedLoot();
    }
}
