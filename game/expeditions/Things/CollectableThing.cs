using Dornak.Features.Loot;
using Dornak.Platform;
using Dornak.Platform.Tweens;

namespace KorvelGames.Expeditions;

/// <summary>Something picked up in a zone: it shrinks away and its loot is credited on the first pick-up, never on later visits.</summary>
public class CollectableThing : AInteractiveThing
{
    public const float ShrinkSeconds = 0.2f;

    [Authored] public ILootable? loot;

    private Tween _shrink;

    public override void Initialize()
    {
        if (IsInteracted) AchieveQuestTarget();
    }

    public override void Interact()
    {
        if (_shrink.IsActive) return;
        if (IsInteracted)
        {
            _shrink = Transform.DOScale(0f, 0f).OnComplete(() => EngineObject.Destroy(GameObject));
            return;
        }
        // Credited with the used flag in the same frame, so a pick-up pays once whatever happens next.
        loot?.Collect();
        _shrink = Transform.DOScale(0f, ShrinkSeconds).OnComplete(() =>
        {
            AchieveQuestTarget();
            EngineObject.Destroy(GameObject);
        });
    }

    protected override void OnDestroy()
    {
        _shrink.Kill();
        base.OnDestroy();
    }
}
