using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Enemies.Scripts;

/// <summary>
/// Debug console group "Loot": drops resources, an item or a chest on the ground in a ring round the hero,
/// and opens a configured chest's rewards one after another in the new-item pop-up.
/// </summary>
public sealed class LootDebugActions : Behaviour
{
    public const string Group = "Loot";
    /// <summary>How far from the hero the drops land: inside the follow distance, so they wait to be walked over.</summary>
    public const float Radius = 2.5f;

    private int _dropped;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Drop resources", () => DropResources(), Group);
        console.AddAction("Drop item", () => DropItem(), Group);
        console.AddAction("Drop chest", () => DropChest(), Group);
        console.AddAction("Drop merge essence", () => Drop(new ResourcesLoot(ResourceType.MergeEssence, 3)), Group);
        console.AddAction("Open chest rewards", OpenChest, Group);
    }

    private static Player? Hero => Service<Player>.Get() is { IsAlive: true } h ? h : null;

    /// <summary>The next place of the ring round the hero: each drop a little further round.</summary>
    public Vector3 NextPlace(Player hero)
    {
        var angle = _dropped++ * 2.4f;
        return hero.Transform.Position + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
    }

    public Loot? Drop(ILootable reward)
    {
        var hero = Hero;
        return hero is null ? null : Loot.Drop(reward, NextPlace(hero), hero);
    }

    public List<Loot> DropResources() =>
        new[] { Drop(new ResourcesLoot(ResourceType.Gold, 25)), Drop(new ResourcesLoot(ResourceType.Wood, 10)), Drop(new ResourcesLoot(ResourceType.Stone, 8)) }
            .OfType<Loot>().ToList();

    public Loot? DropItem()
    {
        var config = ItemConfig.Current;
        if (config is null) return null;
        var random = Engine.Current.Random;
        var item = RandomEquipable.Make((Rarity)random.Range(0, 4), config, random);
        return Drop(new ItemLoot(item));
    }

    public Loot? DropChest()
    {
        var config = ItemConfig.Current;
        if (config is null) return null;
        var chest = new Chest { configType = ItemConfigType.Chest, id = config.chestConfig.chestData.Keys.FirstOrDefault(1), openingTime = 5 };
        chest.Init(config, 0);
        return Drop(new ItemLoot(chest));
    }

    private static void OpenChest()
    {
        var config = ItemConfig.Current;
        if (config is null || config.chestConfig.chestData.Count == 0) return;
        var loot = config.chestConfig.chestData.Values.First().lootables;
        if (loot.Count == 0) return;
        loot[0].Collect(Hero, loot, 1, Service<NewItem>.Get());
    }
}
