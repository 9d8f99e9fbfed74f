using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Loot;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Enemies;

// What a fallen enemy pays: its configured rewards, the hero's drop streams and what lands on the ground.
public partial class Enemy
{
    /// <summary>
    /// Pays the configured rewards (each credited to the wallet with a number over the hero; gold also
    /// tells the gold listeners), then, for an enemy that drops items, tests the hero's drop streams in
    /// order without stopping after a drop: energy is paid at once, essence and items land on the ground.
    /// </summary>
    public void DropLoot()
    {
        var hero = player ?? Service<Player>.Get();
        if (spawner is { isQuested: true } quested) QuestDrops.TryDrop(this, quested, hero);
        CreditConfiguredLoot(hero);
        if (!dropItems || hero is null) return;
        var streams = hero.Inventory?.listDrops;
        if (streams is null) return;
        var coef = hero.GetStatValue(StatType.Luck) * 0.01f + 1f;
        if (isBoss) coef *= 10f;
        // A stream may be added while the list is walked (the paid-merge stream arrives with the cohorts).
        for (var i = 0; i < streams.Count; i++)
        {
            var stream = streams[i];
            if (stream.name == DropRandomStream.EnergyStream)
            {
                if (!stream.ExpeditionEnergyDrop()) continue;
                Service<Features.Expeditions.CoreEnergyManager>.Get()?.EnergyCoreIncomeRollAndReceiving();
                RaiseEnergyCollected();
                continue;
            }
            if (!stream.TestDropOnKill(stats.maxHealth, coef)) continue;
            if (stream.name == DropRandomStream.YellowBullets)
            {
                var row = GetRandomElementWithIntervals(YellowBulletsLootVals.Table, r => r.weight);
                DropResource(ResourceType.MergeEssence, row.value, hero);
            }
            else DropItem(stream.rarity, hero);
        }
    }

    /// <summary>A resource on the ground where the enemy fell.</summary>
    public void DropResource(ResourceType type, float amount, Player? hero = null) =>
        DropOnGround(new ResourcesLoot(type, amount), hero ?? player ?? Service<Player>.Get());

    /// <summary>A new level-1 equipable of <paramref name="rarity"/> on the ground where the enemy fell.</summary>
    public void DropItem(Rarity rarity, Player? hero = null)
    {
        hero ??= player ?? Service<Player>.Get();
        var config = hero?.Inventory?.itemConfig ?? ItemConfig.Current;
        DropOnGround(new ItemLoot(RandomEquipable.Make(rarity, config)), hero);
    }

    /// <summary>A pickup where the enemy fell, jumping to a point one unit away; null when it was credited at once.</summary>
    internal Scripts.Loot? DropOnGround(ILootable reward, Player? hero)
    {
        var at = Transform.Position;
        var loot = Scripts.Loot.Drop(reward, at, hero);
        if (loot is null) return null;
        var a = Engine.Current.Random.Range(0f, MathF.PI * 2f);
        loot.Transform.DOLocalJump(at + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), 3f, 1, 0.5f);
        return loot;
    }

    private void CreditConfiguredLoot(Player? hero)
    {
        foreach (var lootable in stats.loot)
        {
            if (lootable is ResourcesLoot { resourceType: ResourceType.Gold } gold) Statics.OnGoldCollected?.Invoke(gold.amount);
            lootable.Collect();
            if (hero is null || !hero.IsAlive) continue;
            var at = hero.healthImage is not null ? hero.healthImage.Transform.Position : hero.Transform.Position + new Vector3(0f, 2.6f, 0f);
            EcsWorld.Default.Post(new SpawnFloatingNumberComponent
            {
                text = LootText(lootable),
                position = at,
                color = new Color(1f, 1f, 1f, 1f),
                size = 4f * FontPointsPerUnit * 0.6f,
            });
        }
    }

    /// <summary>The floating text of a reward ("+12 Gold", in the player's language).</summary>
    internal static string LootText(ILootable lootable)
    {
        if (lootable is not ResourcesLoot r) return lootable.ToString() ?? "";
        // An enemy kind pays the same amounts at every kill: each text is made once (per language, by the name's text).
        var name = ResourceTypes.LocalizedName(r.resourceType);
        var key = (r.resourceType, r.amount, name);
        if (LootTexts.TryGetValue(key, out var known)) return known;
        if (LootTexts.Count >= LootTextLimit) LootTexts.Clear();
        var text = "+" + r.amount.Format() + " " + name;
        LootTexts[key] = text;
        return text;
    }

    /// <summary>
    /// Makes the floating texts of this enemy's configured rewards, and the texts the wallet reports them with, now (a stage asks as it starts, its amounts scaled
    /// to the stage): the first kill that pays them then makes none mid-fight.
    /// </summary>
    public void PrepareLootTexts()
    {
        foreach (var lootable in stats.loot)
        {
            if (lootable is not ResourcesLoot r) continue;
            LootText(lootable);
            // The wallet reports each credit with the amount's text.
            Features.Analytics.WalletAnalyticsReporter.DeltaTextOf(r.CreditedAmount);
        }
    }

    // Loot is paid on the main thread.
    private static readonly Dictionary<(ResourceType, float, string), string> LootTexts = new();
    private const int LootTextLimit = 1024;

    /// <summary>The weighted pick: running sums of the weights, a draw in [0, total], the first interval holding it.</summary>
    public static T GetRandomElementWithIntervals<T>(T[] array, Func<T, float> weight, float? draw = null)
    {
        if (array.Length == 0) throw new ArgumentException("Nothing to pick from", nameof(array));
        var total = 0f;
        foreach (var e in array) total += weight(e);
        var r = draw ?? Engine.Current.Random.Range(0f, total);
        var sum = 0f;
        foreach (var e in array)
        {
            var next = sum + weight(e);
            if (sum <= r && r <= next) return e;
            sum = next;
        }
        return array[0];
    }
}
