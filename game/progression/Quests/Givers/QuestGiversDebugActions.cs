using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Quests;

/// <summary>
/// Debug console group "Quests", the givers' part: take the hero to a quest's giver (three metres in front of it, so
/// a step forward walks into it), or have him meet it at once, which opens its window as walking in does.
/// </summary>
public sealed class QuestGiversDebugActions : Behaviour
{
    [Authored] public QuestsData? questsData;

    private QuestsData? Data => QuestsData.Instance ?? questsData;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        if (Data is not { } data) return;
        foreach (var q in data.quests)
        {
            var key = q.questKey;
            var label = q.isMainQuest ? "main quest" : key.ToString();
            console.AddAction("Go to the giver: " + label, () => GoTo(key), QuestsDebugActions.Group);
            console.AddAction("Meet the giver: " + label, () => Meet(key), QuestsDebugActions.Group);
        }
    }

    private static bool Find(Equipment.Scripts.ItemConfigType key, out Entity giver)
    {
        var world = EcsWorld.Default;
        var pool = world.GetPool<QuesterComponent>();
        foreach (var e in world.Filter<QuesterComponent>().End())
            if (pool.Get(e).itemType == key) { giver = e; return true; }
        giver = default;
        return false;
    }

    /// <summary>Puts the hero in front of the giver; false when it has left the island (its quest is done).</summary>
    public static bool GoTo(Equipment.Scripts.ItemConfigType key)
    {
        if (!Find(key, out var giver) || giver.Get<QuesterComponent>().root is not { } root) return false;
        if (Service<Player>.Get() is not { IsAlive: true, navMeshAgent: { } agent }) return false;
        agent.Warp(root.Transform.Position - new Vector3(0, 0, 3));
        return true;
    }

    /// <summary>The contact of the hero walking into the giver.</summary>
    public static bool Meet(Equipment.Scripts.ItemConfigType key)
    {
        if (!Find(key, out var giver)) return false;
        giver.Replace(new Triggers.TouchEnterComponent());
        return true;
    }
}
