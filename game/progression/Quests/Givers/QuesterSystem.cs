using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Triggers;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using QuestWindow = Dornak.Features.Quests.Scripts.QuestWindow;

namespace Dornak.Features.Quests;

/// <summary>
/// Drives the quest givers: each frame a giver shows the marker of its quest's state and its named looks; walking
/// into it opens the quest window for its quest; once its quest is finished it plays its reward burst, hides what
/// it hid, stops reacting to the hero and leaves the system. Finishing the main quest raises its giver to the top
/// level with the power-up.
/// </summary>
public sealed class QuesterSystem : IEcsInitSystem, IEcsUpdateSystem, IEcsDestroySystem
{
    [Authored] public QuestsData? questsData;

    public static readonly int PowerUp = Animator.StringToHash("Power Up");

    /// <summary>The key of the giver the hero met last.</summary>
    public static Equipment.Scripts.ItemConfigType CurrentQuestItemType { get => Statics.CurrentQuestItemType; set => Statics.CurrentQuestItemType = value; }

    /// <summary>A copy of the giver the hero met last (its objects are the giver's own); null before any.</summary>
    public static QuesterComponent? CurrentQuester { get => Statics.CurrentQuester; set => Statics.CurrentQuester = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Equipment.Scripts.ItemConfigType CurrentQuestItemType;
        public QuesterComponent? CurrentQuester;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private EcsFilter _givers = null!;
    private EcsPool<QuesterComponent> _pool = null!;
    private QuestsData? _subscribed;
    private Action<Quest>? _onFinished;

    public void Init(EcsSystems systems)
    {
        _givers = systems.World.Filter<QuesterComponent>().End();
        _pool = systems.World.GetPool<QuesterComponent>();
        _onFinished = OnQuestFinished;
        _subscribed = Data;
        if (_subscribed is null) return;
        foreach (var q in _subscribed.Quests) q.OnFinished += _onFinished;
        // A ring reward lands at the giver whose window finished the quest.
        Quest.RewardDropPoint = DropPoint;
    }

    public void Destroy(EcsSystems systems)
    {
        if (_subscribed is not null && _onFinished is not null)
            foreach (var q in _subscribed.Quests) q.OnFinished -= _onFinished;
        _subscribed = null;
    }

    private QuestsData? Data => questsData ?? QuestsData.Instance;

    public void Update(EcsSystems systems)
    {
        var data = Data;
        if (data is null) return;
        foreach (var entity in _givers)
        {
            ref var giver = ref _pool.Get(entity);
            var q = data.GetQuestsDataByKey(giver.itemType);
            if (q is null) continue;
            CheckState(ref giver, q);
            ApplyState(in giver);
            if (!entity.Has<InitializedMarker>())
            {
                if (giver.disableOnNextStart && q.QuestFinished.Value)
                {
                    // Hidden for good: leaving the system keeps the hidden giver from holding up the others every frame.
                    if (giver.root is not null && giver.root.ActiveSelf) giver.root.SetActive(false);
                    entity.Destroy();
                    continue;
                }
                if (q.QuestFinished.Value && giver.effect is not null) giver.effect.GameObject.SetActive(false);
                foreach (var (name, visual) in giver.itemVisualDictionary)
                    if (visual is not null) visual.isActive ??= new Savables.SavableBool(QuestItemVisual.Key(giver.itemType, name), false);
                entity.Add(new InitializedMarker());
            }
            foreach (var (_, visual) in giver.itemVisualDictionary)
                if (visual?.isActive is not null) visual.Show(visual.isActive.Value);
            if (entity.Has<TouchEnterComponent>())
            {
                CurrentQuestItemType = giver.itemType;
                CurrentQuester = giver;
                entity.Remove<TouchEnterComponent>();
                Service<QuestWindow>.Get()?.Open();
            }
            if (q.QuestFinished.Value) Retire(in giver, q, entity);
        }
    }

    /// <summary>The giver's state after its quest: finished, not started, or started and (not) finishable.</summary>
    public static void CheckState(ref QuesterComponent giver, Quest q)
    {
        if (q.QuestFinished.Value)
        {
            giver.currentState = QuesterState.QuestFinished;
            return;
        }
        if (!q.QuestStarted.Value)
        {
            giver.currentState = QuesterState.CanStartQuest;
            return;
        }
        giver.currentState = q.CanFinish() ? QuesterState.CanFinishQuest : QuesterState.CantFinishQuest;
    }

    /// <summary>Shows exactly the markers of the giver's state, switching only what differs.</summary>
    public static void ApplyState(in QuesterComponent giver)
    {
        if (giver.markers is null) return;
        foreach (var m in giver.markers)
        {
            if (m?.marker is null) continue;
            var shown = m.state == giver.currentState;
            if (m.marker.ActiveSelf != shown) m.marker.SetActive(shown);
        }
    }

    /// <summary>The burst sized by the first resource reward (at most 30), the hidden roots, no more contact, out of the system.</summary>
    private static void Retire(in QuesterComponent giver, Quest q, Entity entity)
    {
        if (giver.effect is { } effect)
        {
            if (effect.bursts.Count > 0)
            {
                var burst = effect.bursts[0];
                burst.count = BurstCount(q);
                effect.bursts[0] = burst;
            }
            if (!effect.GameObject.ActiveSelf) effect.GameObject.SetActive(true);
            effect.Play();
        }
        if (giver.disabledRoots is not null)
            foreach (var r in giver.disabledRoots)
                if (r is not null && r.ActiveSelf) r.SetActive(false);
        if (giver.root?.GetComponentInChildren<ColliderTagProvider>(includeInactive: true) is { } contact) EngineObject.Destroy(contact);
        entity.Destroy();
    }

    /// <summary>The reward burst's particles: the first resource reward's amount, clamped to 0 .. 30 (0 without one).</summary>
    public static int BurstCount(Quest q)
    {
        foreach (var (_, amount) in q.ResourceRewards.resources) return (int)Math.Clamp(amount, 0f, 30f);
        return 0;
    }

    private void OnQuestFinished(Quest q)
    {
        if (!q.IsMainQuest) return;
        foreach (var id in _givers.Ids)
        {
            ref var giver = ref _pool.GetById(id);
            if (giver.itemType != q.QuestKey) continue;
            giver.SetMaxLevel();
            giver.PlayAnimation(PowerUp);
            foreach (var (_, visual) in giver.itemVisualDictionary) visual?.Show(true);
            giver.itemVisualDictionary.Clear();
        }
    }

    private static Vector3 DropPoint(Player? hero) =>
        CurrentQuester is { dropTransform: { IsAlive: true } drop } ? drop.Position : hero?.Transform.Position ?? Vector3.Zero;
}
