using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Quests;
using Dornak.Features.Triggers;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Quests;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Particles;
using Dornak.Platform.Physics;
using QuestWindow = Dornak.Features.Quests.Scripts.QuestWindow;

namespace Dornak.Game.Tests.QuestGivers;

/// <summary>
/// The quest world with a registry of a main quest (one key item, 250 gold) and two side quests (five pelts for 12
/// gold; five relics and two logs for 100 wood), set up as the world starts, and the givers' systems running.
/// </summary>
public sealed class GiverWorld : IDisposable
{
    public QuestWorld Q { get; } = new();
    public QuestsData Data { get; } = new();
    public Quest Main { get; }
    public Quest Pelts { get; }
    public Quest Relics { get; }
    public QuesterSystem Givers { get; } = new();
    public FloatingMessageSystem Messages { get; } = new();
    public QuestUnitSystem Units { get; } = new();
    private readonly List<EcsSystems> _groups = new();

    public Engine Engine => Q.H.Engine;
    public EcsWorld World => Q.H.World;

    public GiverWorld()
    {
        Main = new Quest { questKey = ItemConfigType.Quest_Main, isMainQuest = true, itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_Main, 1) },
                           resourceRewards = new Cost(ResourceType.Gold, 250) };
        Pelts = new Quest { questKey = ItemConfigType.Quest_1, itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_1, 5) },
                            resourceRewards = new Cost(ResourceType.Gold, 12) };
        Relics = new Quest { questKey = ItemConfigType.Quest_2,
                             itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_2, 5), QuestWorld.Goal(ItemConfigType.Quest_3, 2) },
                             resourceRewards = new Cost(ResourceType.Wood, 100) };
        Data.quests.AddRange([Main, Pelts, Relics]);
        Data.Init();
        Givers.questsData = Data;
        Units.questsData = Data;
        Units.floatingMessageSystem = Messages;
        _groups.Add(EcsModule.For(Engine).CreateSystems("", "quest givers")
            .Add(new WindowSystem()).Add(Givers).Add(Messages).Add(Units).Start());
    }

    public float Gold => Q.W.Wallet[ResourceType.Gold];

    /// <summary>A giver of the quest with a marker per state the systems assign, three visual levels, a burst and a roof it hides once done.</summary>
    public Giver AddGiver(ItemConfigType quest, string guid = "g", bool disableOnNextStart = false, int burst = 5)
    {
        var root = new GameObject("Giver " + quest);
        root.SetActive(false);
        var provider = root.AddComponent<QuesterProvider>();
        root.AddComponent<SphereCollider>().isTrigger = true;
        root.AddComponent<ColliderTagProvider>();
        GameObject Child(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform);
            return go;
        }
        var markers = new List<QuestMarker>();
        foreach (var state in new[] { QuesterState.CanStartQuest, QuesterState.CantFinishQuest, QuesterState.CanFinishQuest })
            markers.Add(new QuestMarker { state = state, marker = Child(state.ToString()) });
        var levels = new List<GameObject> { Child("Level1"), Child("Level2"), Child("Level3") };
        var effect = Child("Burst").AddComponent<ParticleSystem>();
        effect.playOnAwake = false;
        effect.bursts.Add(new Burst(0, burst));
        var roof = Child("Roof");
        var drop = Child("Drop");
        drop.Transform.LocalPosition = new Vector3(0, 0, 2);
        var visuals = new QuestItemVisualDictionary { ["lantern"] = new QuestItemVisual { root = Child("Lit"), inactiveRoot = Child("Dark") } };
        provider.value = new QuesterComponent
        {
            root = root, itemType = quest, markers = markers, visualLevels = levels, guid = guid, effect = effect,
            disabledRoots = [roof], dropTransform = drop.Transform, itemVisualDictionary = visuals,
            disableOnNextStart = disableOnNextStart, currentState = QuesterState.CantStartQuest,
        };
        root.SetActive(true);
        return new Giver(root, provider, markers, levels, effect, roof, visuals["lantern"]);
    }

    /// <summary>The shipped quest window, reached through requests as on the island.</summary>
    public QuestWindow AddWindow()
    {
        var go = ContentDatabase.For(Engine).GetTemplate("QuestWindow").Instantiate(null);
        var w = go.GetComponent<QuestWindow>()!;
        w.questsData = Data;
        return w;
    }

    /// <summary>The hero walks into the giver: the contact its collider reports.</summary>
    public void Touch(Giver g) => g.Provider.Entity.Replace(new TouchEnterComponent());

    public void Frame() => Q.Frame();
    public void Frames(int n) => Q.H.Frames(n);

    public void Dispose()
    {
        foreach (var g in _groups) g.Dispose();
        QuestsData.ResetInstance();
        Q.Dispose();
    }
}

public sealed record Giver(GameObject Root, QuesterProvider Provider, List<QuestMarker> Markers, List<GameObject> Levels,
                           ParticleSystem Burst, GameObject Roof, QuestItemVisual Lantern)
{
    public Entity Entity => Provider.Entity;

    /// <summary>The states whose markers are shown.</summary>
    public string ShownMarkers => string.Join(",", Markers.Where(m => m.marker!.ActiveSelf).Select(m => m.state));

    /// <summary>The index of the one visual level shown (-1 when not exactly one).</summary>
    public int ShownLevel => Levels.Count(l => l.ActiveSelf) == 1 ? Levels.FindIndex(l => l.ActiveSelf) : -1;
}
