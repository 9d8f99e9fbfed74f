using System.Globalization;
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;
using ResourceNode = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Features.Quests;

/// <summary>
/// A place in the world that hands out one quest item, once ever: the hero stands at it while its timer fills,
/// or (<see cref="isResource"/>) mines out the resource node it belongs to. It does not ask whether the quest
/// runs: its item can be taken before the quest starts.
/// </summary>
public class QuestObject : Behaviour
{
    public static readonly int HealingId = Animator.StringToHash("Healing");

    [Authored] public QuestSet questSet = new();
    /// <summary>The notice shown until the item was taken.</summary>
    [Authored] public List<Behaviour> questNotifs = new();
    [Authored] public bool isResource;
    [Authored] public ResourceNode? resource;
    [Authored] public float timeToGet = 3f;
    [Authored] public GameObject? timeObj;
    [Authored] public Image? timeFiller;
    [Authored] public bool playerAnimation;

    public float timer;
    public bool inCollider;
    public SavableBool? atOnce;
    public Player? player;

    private bool _started;

    /// <summary>The persisted key: the world position as "(x, y, z)" with two decimals, the name, "_quest".</summary>
    public static string Key(Vector3 p, string name) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})_{3}_quest", p.X, p.Y, p.Z, name);

    public bool Taken => atOnce?.Value ?? false;

    protected override void Start() => SetUp();

    /// <summary>The first frame's step: the saved flag, the hero, the full timer, the node's extraction.</summary>
    public void SetUp()
    {
        if (_started) return;
        _started = true;
        atOnce = new SavableBool(Key(Transform.Position, Name), false);
        player = Service<Player>.Get();
        timer = timeToGet;
        if (isResource && resource is not null) resource.Extracted += GiveQuestItem;
        if (Taken) OffNotifs();
    }

    protected override void OnDestroy()
    {
        if (isResource && resource is not null) resource.Extracted -= GiveQuestItem;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) inCollider = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        inCollider = false;
        timer = timeToGet;
        if (timeObj is not null && timeObj.ActiveSelf) timeObj.SetActive(false);
        StopPlayerAnimation();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame: while the hero stands here and the item is still to take, the timer runs down and fills.</summary>
    public void Step(float deltaTime)
    {
        if (!_started) SetUp();
        if (Taken || !inCollider || isResource)
        {
            if (timeObj is not null && timeObj.ActiveSelf) timeObj.SetActive(false);
            return;
        }
        timer -= deltaTime;
        if (timeFiller is not null) timeFiller.fillAmount = timeToGet > 0f ? (timeToGet - timer) / timeToGet : 1f;
        if (timeObj is not null && !timeObj.ActiveSelf) timeObj.SetActive(true);
        if (playerAnimation && player is { IsAlive: true } hero)
        {
            hero.animator?.SetBool(HealingId, true);
            if (hero.entity.IsAlive && !hero.entity.Has<BlockPlayerMarker>()) hero.entity.Add(new BlockPlayerMarker());
            var to = Transform.Position;
            hero.Transform.LookAt(new Vector3(to.X, hero.Transform.Position.Y, to.Z));
        }
        if (timer <= 0f) GiveQuestItem();
    }

    /// <summary>Hands out the quest item, once ever; then the hero is let go and the notice goes off.</summary>
    public void GiveQuestItem()
    {
        if (!_started) SetUp();
        if (atOnce is null || atOnce.Value) return;
        atOnce.Value = true;
        var hero = player is { IsAlive: true } p ? p : Service<Player>.Get();
        var inventory = hero?.Inventory;
        var config = inventory?.itemConfig ?? ItemConfig.Current;
        if (config is null || !config.questData.TryGetValue(questSet.type, out var data))
            throw new InvalidOperationException($"quest object '{Name}': {questSet.type} has no quest-item entry in the item configuration");
        if (inventory is not null)
        {
            var item = new Equipment.Scripts.QuestItem { configType = questSet.type, rarity = Rarity.Common, name = data.name };
            inventory.Add(item, inventory.questItems);
        }
        if (playerAnimation) StopPlayerAnimation();
        if (timeObj is not null && timeObj.ActiveSelf) timeObj.SetActive(false);
        OffNotifs();
    }

    public void OffNotifs()
    {
        foreach (var n in questNotifs) if (n is not null) n.Enabled = false;
    }

    public void StopPlayerAnimation()
    {
        if (player is not { IsAlive: true } hero) return;
        hero.animator?.SetBool(HealingId, false);
        if (hero.entity.IsAlive) hero.entity.Remove<BlockPlayerMarker>();
    }
}
