using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Loot;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Enemies.Scripts;

/// <summary>
/// A reward lying on the ground. The hero collects it by walking over it; once the hero is farther than
/// <see cref="distance"/> it flies to where the hero stands and is collected there. Either way the reward is
/// credited once, a "+amount" text rises over the hero, <see cref="OnCollect"/> is raised once and the pickup
/// goes. Items and merge essence picked up by touch are also shown in the new-item pop-up. Pickups are not
/// saved: what still lies on the ground when the game stops is gone.
/// </summary>
public class Loot : Behaviour, IProcessable
{
    public const string PlayerTag = "Player";
    public const float FollowSeconds = 0.5f;
    public const string Style = "Default";

    [Authored] public bool isMagnet = true;
    [Authored] public Image? icon;
    [Authored] public Text? tmp;
    [Authored] public Styled? style;
    [Authored] public StyleContext? styleContext;
    [Authored] public float distance = 6f;

    public ILootable? lootable;
    public bool isCollected;
    public Player? player;
    public NewItem? newItem;
    public UiData? uiData;

    /// <summary>Raised once when the pickup is collected, by touch or after following the hero.</summary>
    public event Action? OnCollect;

    private Entity _entity;

    /// <summary>
    /// Puts a copy of the wallet's pickup template at <paramref name="position"/> holding <paramref name="reward"/>;
    /// without a template the reward is credited to the hero at once, so it is never lost.
    /// </summary>
    public static Loot? Drop(ILootable reward, Vector3 position, Player? hero)
    {
        hero ??= Service<Player>.Get();
        var template = ResourcesData.Of(hero)?.lootTemplate;
        if (template is null)
        {
            reward.Collect(hero);
            return null;
        }
        var loot = Locations.InstancingUtil.Instantiate(template, position).GetComponent<Loot>();
        if (loot is null)
        {
            reward.Collect(hero);
            return null;
        }
        loot.SetData(reward, hero);
        return loot;
    }

    protected override void Awake()
    {
        // Stepped by the processing system like every other per-frame object of the island.
        _entity = EcsWorld.Default.NewEntity();
        _entity.Add(new ProcessableComponent { processable = this });
    }

    protected override void Start()
    {
        newItem = Service<NewItem>.Get();
        uiData = Service<UiData>.Get();
    }

    /// <summary>Binds the reward and the hero and fills the label: icon, colour, "name" and "amount".</summary>
    public void SetData(ILootable loot, Player? hero)
    {
        lootable = loot;
        player = hero;
        var data = loot.GetData(hero);
        if (icon is not null) icon.sprite = data.icon;
        if (tmp is not null) tmp.color = data.color;
        if (styleContext is not null)
        {
            styleContext.SetVariable("name", ShownName(loot, data));
            styleContext.SetVariable("amount", data.amount.Format());
        }
        style?.Apply(Style, styleContext);
    }

    // The description names resources by their enumeration name and items by their key: the label shows the player's words.
    private static string ShownName(ILootable loot, LootData data) => loot switch
    {
        ResourcesLoot r => ResourceTypes.LocalizedName(r.resourceType),
        SingleResource s => ResourceTypes.LocalizedName(s.resourceType),
        _ => LocalizeTextStyle.GetLocalizedString(data.name),
    };

    /// <summary>Follows the hero once it is strictly farther than <see cref="distance"/>.</summary>
    public void Process(float deltaTime)
    {
        if (player is null || !player.IsAlive || !isMagnet || isCollected || lootable is null) return;
        var p = Transform.Position;
        var h = player.Transform.Position;
        var dx = p.X - h.X;
        var dz = p.Z - h.Z;
        if (dx * dx + dz * dz <= distance * distance) return;
        isCollected = true;
        Transform.DOMove(h, FollowSeconds).OnComplete(Arrive);
    }

    private void Arrive()
    {
        if (!IsAlive) return;
        Credit();
        Finish();
    }

    protected override void OnTriggerEnter(Dornak.Platform.Physics.Collider other)
    {
        if (isCollected || player is null || lootable is null || !other.GameObject.CompareTag(PlayerTag)) return;
        isCollected = true;
        Transform.DOKill();
        Credit();
        var popup = newItem ??= Service<NewItem>.Get();
        if (lootable is ItemLoot item) LootChain.ShowItem(popup, item.Granted ?? item.item);
        else if (lootable is ResourcesLoot { resourceType: ResourceType.MergeEssence }) LootChain.ShowReward(popup, lootable, player);
        Finish();
    }

    private void Credit()
    {
        var reward = lootable!;
        reward.Collect(player);
        var hero = player;
        var at = hero is { IsAlive: true }
            ? hero.healthImage is not null ? hero.healthImage.Transform.Position : hero.Transform.Position + new Vector3(0f, 2.6f, 0f)
            : Transform.Position;
        EcsWorld.Default.Post(new SpawnFloatingNumberComponent
        {
            text = reward.ToString() ?? "",
            position = at,
            color = new Color(1f, 1f, 1f, 1f),
            size = 4f * Enemy.FontPointsPerUnit * 0.6f,
        });
        // Resources fly from the pickup to the wallet row of the HUD, whose counter then shows the new amount.
        var type = reward switch
        {
            ResourcesLoot r => r.resourceType,
            SingleResource s => s.resourceType,
            ChestResourcesLoot c => c.resourceType,
            _ => (ResourceType?)null,
        };
        if (type is { } t && Service<FlyingResourceViews>.Get() is { IsAlive: true } fly) fly.Animate(t, Transform.Position);
    }

    private void Finish()
    {
        OnCollect?.Invoke();
        OnCollect = null;
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        Transform.DOKill();
        if (_entity.IsAlive) _entity.Destroy();
    }
}
