using System.Globalization;
using System.Text;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Medals;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Bot.Scripts;

/// <summary>
/// The auto-play bot: a developer tool for tuning the economy that plays the game by itself at accelerated time
/// (upgrades, builds, crafts, buys medals, gathers and farms at the estimate's rates, kills with loot, experience
/// and item drops, merges and equips) and records the hero's growth every 600 simulated seconds. Its changes are
/// real, saved changes, so it runs only where <see cref="BotSimulation.Allowed"/> says: a debug console that is on,
/// or a data folder marked for simulation; a scene that switches it on elsewhere is ignored.
/// </summary>
public partial class BotGPM
{
    public const string Reason = "BotGPM";
    public const float RecordPeriod = 600f;

    [Authored] public bool botEnabled;
    /// <summary>Simulated seconds per real second.</summary>
    [Authored] public float botStep = 100f;
    /// <summary>Simulated seconds that make one game day.</summary>
    [Authored] public float playTimeInDay = 6000f;
    [Authored] public bool equipBestLoot;

    public float fakePlayTime;
    public int cntDay;
    public float lastWrite;
    public float mobKilled;
    public float countGold;
    public float woodGPM, woodMaxGPM, woodMineGPM;
    public readonly Dictionary<ItemType, EquipableItem> EquippedItems = new();
    public readonly List<string> GPSList = new();
    public readonly List<string> miningString = new();
    public readonly botInfoBlobs blob = new();
    public readonly List<SnapBotPropagateStats> currentSnaps = new();

    /// <summary>The bot plays this frame: switched on, allowed here, and the scene collected.</summary>
    public bool BotRunning => botEnabled && isInited && BotSimulation.Allowed;

    private bool _refused;
    private readonly StringBuilder _line = new();

    /// <summary>The debug option that switches the bot on (the console only shows where it is on).</summary>
    public const string ConsoleFlag = "Auto-play bot";

    protected override void Start() =>
        DebugConsole.Current.AddFlag(ConsoleFlag, botEnabled, on =>
        {
            if (IsAlive) botEnabled = on;
        });

    protected override void Update()
    {
        if (!botEnabled) return;
        if (!BotSimulation.Allowed)
        {
            // Shipped content must never play a player's save by itself.
            if (!_refused) Log.Warning("BotGPM: the auto-play bot is switched on but not allowed here (no debug console, no simulation folder); it stays off");
            _refused = true;
            return;
        }
        if (isInited) BotUpdate(Time.DeltaTime);
    }

    private Inventory? Inventory => Service<Inventory>.Get();

    private ResourcesData? Wallet => ResourcesData.Of(player) ?? ResourcesData.Current;

    private void Credit(ResourceType type, float amount)
    {
        if (!(amount > 0f) || !float.IsFinite(amount)) return;
        Wallet?.Add(type, amount, Reason);
        botTotalMining[type] = botTotalMining.GetValueOrDefault(type) + amount;
    }

    /// <summary>One bot frame of <paramref name="frameTime"/> real seconds, <see cref="botStep"/> times as long in simulated time.</summary>
    public void BotUpdate(float frameTime)
    {
        UpdateHero();
        UpdateInventoryWindow();
        UpdateResources();
        UpdateSpawners();
        var g = botStep * frameTime;
        if (!(g > 0f) || !float.IsFinite(g)) return;
        var wallet = Wallet;
        if (wallet is not null && trainingBase is { IsAlive: true, statModifiers: { } training })
            foreach (var m in training.Values) m.TryUpgrade(wallet);
        woodMineGPM = 0f;
        foreach (var mine in allMines)
        {
            if (mine is not { IsAlive: true } || mine.isBuilded is not { Value: true } || mine.modifiers is null) continue;
            if (wallet is not null)
                foreach (var m in mine.modifiers.Values) m.TryUpgrade(wallet);
            MineFor(mine, g);
            if (mine.resourceType == ResourceType.Wood) woodMineGPM = mine.Income.Value;
        }
        foreach (var b in buildings)
        {
            if (b is not { IsAlive: true } || b.isBuilded is not { Value: false }) continue;
            if (b.TryUpgrade() && b.buildingData.name == "Campfire") b.OnCloseBuilding();
        }
        if (smith is { IsAlive: true })
        {
            smith.CraftByWood(true);
            smith.CraftByStone(true);
        }
        if (medals is { IsAlive: true })
        {
            medals.BuyRandom(MedalType.Bronze);
            medals.BuyRandom(MedalType.Silver);
            medals.BuyRandom(MedalType.Gold);
        }
        if (wallet is not null)
            foreach (var item in EquippedItems.Values) item.TryUpgrade(wallet);
        Gather(g);
        miningString.Clear();
        foreach (var (type, amount) in botTotalMining)
            if (amount != 0f) miningString.Add(type + " = " + amount.ToString("0.0", CultureInfo.InvariantCulture));
        countGold = SpawnerFarm(g);
        AdvanceTime(g);
    }

    private void Gather(float g)
    {
        GPSList.Clear();
        foreach (var type in AllTypes)
        {
            var r = CalcResourceGPS(type, out var m, out var e, DailyEstimate.Priority);
            var t = 60f * CalcResourceGPS(type, out _, out var e1, 1f);
            if (type == ResourceType.Wood)
            {
                woodGPM = t;
                woodMaxGPM = m;
            }
            if (!(r > 0f)) continue;
            GPSList.Add(GatherLine(type, r, e, t, e1, m));
            Credit(type, r * e * g);
        }
    }

    /// <summary>The inspection line of one type's gathering: rate at 0.6 with its efficiency, at 1 with its own, and what the nodes regrow, a minute.</summary>
    public static string GatherLine(ResourceType type, float r, float e, float t, float e1, float m) =>
        string.Format(CultureInfo.InvariantCulture, "{0} [{1:0.0} - {2:0.0}] / [{3:0.0}]", type, r * 60f * e, t * e1, m * 60f);

    private static ResourceType[] AllTypes => Types;

    /// <summary>A built mine works <paramref name="seconds"/>, capped at its capacity, and is emptied into the wallet.</summary>
    private void MineFor(Mine mine, float seconds)
    {
        mine.Mining(seconds, true);
        var collected = mine.Collect();
        if (collected > 0f) botTotalMining[mine.resourceType] = botTotalMining.GetValueOrDefault(mine.resourceType) + collected;
    }

    /// <summary>Simulated time goes on; a new day begins at most once a frame and a record is written at most once a frame.</summary>
    public void AdvanceTime(float g)
    {
        var daysBefore = playTimeInDay > 0f ? MathF.Floor(fakePlayTime / playTimeInDay) : 0f;
        fakePlayTime += g;
        var daysAfter = playTimeInDay > 0f ? MathF.Floor(fakePlayTime / playTimeInDay) : 0f;
        if (daysAfter > daysBefore) newDay();
        if (fakePlayTime > lastWrite + RecordPeriod)
        {
            lastWrite += RecordPeriod;
            WriteRecord();
        }
    }

    private void WriteRecord()
    {
        blob.botData.Add(new botInfo
        {
            playTime = fakePlayTime / 60f,
            numDay = cntDay,
            level = player is { IsAlive: true, level: { } l } ? l.Value : 0,
            totalGold = botTotalMining.GetValueOrDefault(ResourceType.Gold),
            totalWood = botTotalMining.GetValueOrDefault(ResourceType.Wood),
            totalStone = botTotalMining.GetValueOrDefault(ResourceType.Stone),
            totalMoonEssence = botTotalMining.GetValueOrDefault(ResourceType.MoonEssence),
            zoneId = zoneId,
            itemsCount = ItemsCount(),
            playerDPS = playerDPS,
            playerEHP = playerEHP,
            woodGPM = woodGPM,
            woodMaxGPM = woodMaxGPM,
            woodMineGPM = woodMineGPM,
        });
        currentSnaps.Add(new SnapBotPropagateStats
        {
            time = fakePlayTime,
            stats = new BotPropagateStats
            {
                DPS = playerDPS,
                EHP = playerEHP,
                Block = Stat(StatType.Defense),
                Splash = Stat(StatType.Splash),
                Regen = Stat(StatType.Regen),
                LifeSteal = Stat(StatType.LifeSteal),
            },
        });
    }

    /// <summary>The sum over the equipables of 3 to the power of the rarity, each term cut to a whole number.</summary>
    public float ItemsCount()
    {
        var sum = 0f;
        if (Inventory is { } inv)
            foreach (var item in inv.eItems) sum += MathF.Floor(MathF.Pow(3f, (int)item.rarity));
        return sum;
    }

    /// <summary>A new simulated day: the drop streams and the smith's chains start again, and every built mine works a whole day.</summary>
    public void newDay()
    {
        cntDay++;
        if (Inventory is { } inv)
            foreach (var stream in inv.listDrops) stream.Refresh();
        if (smith is { IsAlive: true })
        {
            if (smith.craftChainWood is not null) smith.craftChainWood.Value = 0;
            if (smith.craftChainStone is not null) smith.craftChainStone.Value = 0;
        }
        if (jewelry is { IsAlive: true }) jewelry.RefreshView();
        foreach (var mine in allMines)
            if (mine is { IsAlive: true } && mine.isBuilded is { Value: true } && mine.stats is not null) MineFor(mine, 86400f);
    }

    /// <summary>The kill step of one farmed group inside the bot's farming walk: whole kills pay loot, experience and item drops; the fraction carries on.</summary>
    private void Kill(EnemySpawner s, float efficiency, float f, float deltaTime, float window)
    {
        var (kills, carry) = DailyEstimate.KillStep(s.botCountFarmed, efficiency, f, deltaTime, window, s.amount);
        s.botCountFarmed = carry;
        for (var i = 0; i < kills; i++)
        {
            foreach (var (type, amount) in s.lootResources) Credit(type, amount);
            if (player is { IsAlive: true } p && s.enemyStats.expReward > 0f) p.GiveExp(s.enemyStats.expReward);
            DropLoot(s.enemyStats.maxHealth);
            mobKilled += 1f;
        }
    }

    /// <summary>Each drop stream that fires for an enemy of <paramref name="enemyHealth"/> drops an item of its rarity, then merges and equips.</summary>
    public void DropLoot(float enemyHealth)
    {
        if (Inventory is not { } inv) return;
        foreach (var stream in inv.listDrops)
        {
            if (!stream.TestDropOnKill(enemyHealth, 1f)) continue;
            DropItem(stream.rarity);
            Merge();
            TryEquip();
        }
    }

    /// <summary>A new level-1 equipable of <paramref name="rarity"/> and a random kind (class none for a common one) into the inventory.</summary>
    public EquipableItem? DropItem(Rarity rarity)
    {
        if (Inventory is not { } inv) return null;
        var item = RandomEquipable.Make(rarity, inv.itemConfig ?? Service<ItemConfig>.Get());
        inv.Add(item, inv.eItems);
        return item;
    }

    private static double MergeKey(EquipableItem i) => (int)i.rarity * 100 + (int)i.itemType * 10 + (int)i.itemClassType + i.level * 0.001;

    private static readonly Comparison<EquipableItem> ByMergeKey = static (a, b) => MergeKey(b).CompareTo(MergeKey(a));

    /// <summary>Three equipables alike in rarity, kind and class, adjacent after sorting, become one of the next rarity.</summary>
    public void Merge()
    {
        if (Inventory is not { } inv) return;
        var list = inv.eItems;
        list.Sort(ByMergeKey);
        var config = inv.itemConfig ?? Service<ItemConfig>.Get();
        for (var i = 0; i < list.Count - 2; i++)
        {
            var a = list[i];
            var c = list[i + 2];
            if (a.rarity != c.rarity || a.itemType != c.itemType || a.itemClassType != c.itemClassType || a.rarity >= Rarity.Immortal) continue;
            var b = list[i + 1];
            inv.Remove(c, list);
            inv.Remove(b, list);
            if (EquippedItems.TryGetValue(a.itemType, out var worn))
            {
                if (worn.isEquiped) inv.Unequip(worn);
                EquippedItems.Remove(a.itemType);
            }
            a.rarity++;
            var wasNone = a.itemClassType == ItemClassType.None;
            a.itemClassType = (ItemClassType)Engine.Current.Random.Range(1, 4);
            if (wasNone && config is not null) a.Init(config, a.identifier);
            else if (config is not null) a.StatsInit(config);
            a.UpdateValue();
        }
    }

    /// <summary>The bot's view of what is worn, from the equipped flags (the last one of a kind wins).</summary>
    public void checkEqupment()
    {
        EquippedItems.Clear();
        if (Inventory is not { } inv) return;
        foreach (var item in inv.eItems)
            if (item.isEquiped) EquippedItems[item.itemType] = item;
    }

    /// <summary>
    /// The class the bot prefers for each kind; a kind without one (the wear) takes any class, so that it is
    /// still equipped by rarity and level.
    /// </summary>
    public static ItemClassType? PreferredClass(ItemType type) => type switch
    {
        ItemType.Weapon => ItemClassType.Fire,
        ItemType.Helmet => ItemClassType.Fire,
        ItemType.Armor => ItemClassType.Electro,
        ItemType.Gloves => ItemClassType.Electro,
        ItemType.Boots => ItemClassType.Fire,
        _ => null,
    };

    public static int GetItemPower(EquipableItem item) => (int)item.rarity * 1000 + item.level;

    private static readonly Comparison<EquipableItem> ByPower = static (a, b) => GetItemPower(b).CompareTo(GetItemPower(a));
    private readonly List<EquipableItem> _byPower = new();

    /// <summary>Wears, per kind, the strongest item of the preferred class or of no class.</summary>
    public void TryEquip()
    {
        checkEqupment();
        if (!equipBestLoot || Inventory is not { } inv) return;
        Log.Info("cnt = " + EquippedItems.Count);
        _byPower.Clear();
        _byPower.AddRange(inv.eItems);
        _byPower.Sort(ByPower);
        foreach (var item in _byPower)
        {
            if (PreferredClass(item.itemType) is { } preferred && item.itemClassType != preferred && item.itemClassType != ItemClassType.None) continue;
            if (!EquippedItems.TryGetValue(item.itemType, out var worn))
            {
                if (!item.isEquiped) inv.Equip(item, true);
                EquippedItems[item.itemType] = item;
            }
            else if (GetItemPower(item) > GetItemPower(worn))
            {
                inv.Unequip(worn);
                inv.Equip(item, true);
                EquippedItems[item.itemType] = item;
            }
        }
        Log.Warning("EquippedItems = " + EquippedItems.Count);
    }

    private int _frameOfWindow;

    /// <summary>While the equipment window is fully shown, it is opened again every 60 frames to show the bot's changes.</summary>
    private void UpdateInventoryWindow()
    {
        if (Time.FrameCount % 60 != 0 || _frameOfWindow == Time.FrameCount) return;
        _frameOfWindow = Time.FrameCount;
        if (Service<EquipmentWindow>.Get() is { IsAlive: true, canvasGroup.alpha: >= 1f } w) w.Open();
    }

    /// <summary>Logs, for each item kind and class of the configuration, its default stat and its class's stat modifiers.</summary>
    public void Test()
    {
        if ((Inventory?.itemConfig ?? Service<ItemConfig>.Get())?.attributesConfig is not { } attributes) return;
        _line.Clear();
        foreach (var (type, node) in attributes.attributes)
            foreach (var (cls, list) in node.stats)
            {
                _line.Append("Item ").Append(type).Append(' ').Append(cls).Append('\n');
                if (attributes.defaultStats.TryGetValue(type, out var main))
                    _line.Append(type).Append(' ').Append(cls).Append(" default ").Append(main.statType).Append(' ').Append(main.Type).Append(' ').Append(main.suffix).Append('\n');
                foreach (var m in list.statModifiers)
                    _line.Append(type).Append(' ').Append(cls).Append(' ').Append(m.statType).Append(' ').Append(m.Type).Append(' ').Append(m.suffix).Append('\n');
            }
        Log.Info(_line.ToString());
    }
}
