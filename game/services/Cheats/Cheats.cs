/*
 * Puts test actions into the debug console and carries them out on the running game. Start first
 * creates the console variables and then registers the actions; a click later runs a method that
 * looks up the hero, wallet, inventory or buildings afresh, so one that finds its target missing
 * simply returns. Inputs come from the console variables as text or enumeration choices, and
 * ShowRPD writes its result back to one. SimulateDay chains the smaller steps in a fixed order,
 * taking its amounts from DaySimulation: clearing comes before granting, and the training base is
 * built before wood is spent on it.
 */
using System.Globalization;
using System.Text;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Enemies.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Expeditions;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Medals;
using KorvelGames.Expeditions;
using Korvel.CloudSaves;
using Dornak.Features.Quests;
using Dornak.Features.Services;
using Dornak.Features.Tools.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

using HeroBalance = Dornak.Features.Utils.Balance.Balance.Player;

namespace Dornak.Features.Bot.Scripts;

/// <summary>
/// The testers' console group "Cheats": grants resources, experience, items and buildings, switches the speed of
/// play, drives ads, and rebuilds the state of a player on a given day ("Simulate Day"). Eight console variables carry
/// the actions' inputs and outputs. Every wallet change here has the reason "Cheats". An action whose feature is not
/// in this game yet says so in the log and changes nothing.
/// </summary>
public class Cheats : Behaviour
{
    public const string Group = "Cheats";
    /// <summary>
    /// Same text as the group name but a separate use: it goes with the wallet calls, while Group
    /// sorts console actions.
    /// </summary>
    public const string Reason = "Cheats";
    /// <summary>
    /// Added on top of what is held, not set as a total, so two clicks on "Add only gold" grant two
    /// billion.
    /// </summary>
    public const float Plenty = 1_000_000_000f;

    /// <summary>The console variables, made with the console's first use of this group.</summary>
    public static class CheatVariables
    {
        /// <summary>
        /// These variables stay null until Create runs from Start. The static methods can be called
        /// earlier, so they read them with a null check and fall back to a default or report the
        /// input as invalid.
        /// </summary>
        public static DebugText weights = null!;
        public static DebugText weightsRecalc = null!;
        public static DebugEnumeration buildings = null!;
        public static DebugText ExpValue = null!;
        public static DebugEnumeration Resource = null!;
        public static DebugText RPDValue = null!;
        public static DebugText Day = null!;
        public static DebugText zoneLake = null!;

        internal static void Create(DebugConsole console)
        {
            weights = console.AddText("Weights", "");
            weightsRecalc = console.AddText("WeightsRecalc", "");
            // The start choice is an index into the names. Casting the enum value works only
            // because BuildingsContainer runs from 0 to 35 without gaps, which makes Bridge1 = 8
            // also the ninth name.
            buildings = console.AddEnumeration("Building", Enum.GetNames<BuildingsContainer>(), (int)BuildingsContainer.Bridge1);
            ExpValue = console.AddText("Exp Amount", "10");
            // Here the index is searched for instead of cast, so it holds whatever numbers
            // ResourceType uses; names and values come back in the same order.
            Resource = console.AddEnumeration("Resource Type", Enum.GetNames<ResourceType>(), Array.IndexOf(Enum.GetValues<ResourceType>(), ResourceType.Gold));
            RPDValue = console.AddText("RPDValue", "");
            Day = console.AddText("Day", "");
            zoneLake = console.AddText("ZoneLake", "");
        }
    }

    /// <summary>The buildings "Build" can choose, by building name ("SkullGuy Smith" for <see cref="SkullGuySmith"/>).</summary>
    public enum BuildingsContainer
    {
        /// <summary>
        /// Keep the numbers gapless, since the console's start choice uses one as an index. Each
        /// name must also equal the building's data name, because Build compares them as text;
        /// SkullGuySmith is the one that BuildingName translates.
        /// </summary>
        CampfireMedic = 0, Laboratory = 1, SkinsShop = 2, BridgeExtra2 = 3, SkullGuySmith = 4, Bridge15 = 5, Bridge7 = 6, Bridge8 = 7,
        Bridge1 = 8, Bridge2 = 9, Bridge3 = 10, BridgeExtra1 = 11, BridgeExtra3 = 12, Bridge13 = 13, Bridge12 = 14, Bridge10 = 15,
        GoldMine = 16, SilverMine = 17, BronzeMine = 18, StoneMine = 19, WoodMine = 20, Medals = 21, ToolShop = 22, Traider = 23,
        PetJewelry = 24, Merge = 25, TrainingBase = 26, Smith = 27, Campfire = 28, Ship = 29, Bridge4 = 30, Bridge5 = 31, Bridge9 = 32,
        Bridge11 = 33, Bridge14 = 34, Bridge6 = 35,
    }

    /// <summary>The resources "Show RPD" lists.</summary>
    public enum RPDData { Gold = 0, Wood = 1, Stone = 2, MoonEssence = 3, Rune = 4 }

    /// <summary>
    /// Contains a space, which an enum member cannot, hence the special case in BuildingName.
    /// UnlockReaperSmith also finds the building by this text.
    /// </summary>
    public const string ReaperSmithName = "SkullGuy Smith";

    /// <summary>
    /// Given to the energy restorer by "Increase Expeditions Speed"; when null, the restorer keeps
    /// the config it has.
    /// </summary>
    [Authored] public EnergyRestorerConfig? energyRestorerConfig;

    public bool useIK;
    /// <summary>
    /// Together with clickCounter this is the memory of "Add Specific Resource": the type granted
    /// last and how many times in a row.
    /// </summary>
    public ResourceType previousResource;
    public int clickCounter;

    public static string BuildingName(BuildingsContainer b) => b == BuildingsContainer.SkullGuySmith ? ReaperSmithName : b.ToString();

    protected override void Awake() => Service<Cheats>.Set(this);

    protected override void OnDestroy()
    {
        // Clears the registration only while it still points here, so a newer instance that has
        // already registered itself is not removed when this one goes.
        if (ReferenceEquals(Service<Cheats>.Get(), this)) Service<Cheats>.Set(null);
    }

    protected override void Start()
    {
        var console = DebugConsole.Current;
        // Comes before the actions are added, so an action clicked from the console finds its
        // variables in place.
        CheatVariables.Create(console);
        OutsideServices.Current?.Ads.SetVerboseLogging(true);
        Add(console, "Show Ads Debugger", () => OutsideServices.Current?.Ads.ShowMediationDebugger());
        Add(console, "Show Rewarded Ad", ShowRewardedAd);
        Add(console, "Show fishing Ad", ShowFishingAd);
        Add(console, "Add resources", AddResources);
        Add(console, "Clear resources", ClearResources);
        Add(console, "Add only crystals", () => Wallet?.Add(ResourceType.Crystal, Plenty, Reason));
        Add(console, "Add only gold", () => Wallet?.Add(ResourceType.Gold, Plenty, Reason));
        // The loop variable is a new one for each pass, so every lambda keeps its own scale: "X5"
        // sets 5, not the last value, 20.
        foreach (var scale in new[] { 1, 2, 5, 10, 20 })
            Add(console, "X" + scale, () => IncomeHelper.gameScale = scale);
        Add(console, "Switch IK use", () => useIK = !useIK);
        Add(console, "Complete dailies", () => NotStanding("Complete dailies", "the daily quest board"));
        Add(console, "Complete achievements", static () => Dornak.Features.Services.Service<Dornak.Features.DailyQuests.Scripts.AchievementWindow>.Get()?.Complete());
        Add(console, "Remove obstacles", () => SetObstacles(false));
        Add(console, "Return obstacles", () => SetObstacles(true));
        Add(console, "Switch Immortality", () => { if (Hero is { } h) h.immortality = !h.immortality; });
        // The level is read at the click, not at registration: a hero at level 4 gets the amount
        // GetExp gives for 5.
        Add(console, "Add lvl", () => { if (Hero is { } h) h.GiveExp(HeroBalance.GetExp(h.level.Value + 1)); });
        Add(console, "Skip Bonus Level Timer", () => NotStanding("Skip Bonus Level Timer", "the garage's bonus level"));
        Add(console, "Add People to Ship", () => Service<Ship>.Get()?.OnPeopleArrived());
        Add(console, "Add Items for Quests", AddItemsForQuests);
        Add(console, "Get items with any kind class and rarity", GetAllItems);
        Add(console, "Get 50lvl Reaper Epic Items", GetReaperItems);
        Add(console, "Refresh Energy Cooldown", () => Service<CoreEnergyManager>.Get()?.RefreshPoolsSizes());
        Add(console, "Build", Build);
        // AddTools cuts the count to the length of each ladder, so int.MaxValue simply means all
        // entries.
        Add(console, "BuyAllMaxedTools", () => AddTools(int.MaxValue));
        Add(console, "Max lvl (80)", MaxLevel);
        Add(console, "Unlock all buildings", UnlockAllBuildings);
        Add(console, "Add pet rings", AddAllPetRings);
        Add(console, "Add Experience", AddExperience);
        Add(console, "Add Specific Resource", AddSpecificResource);
        Add(console, "Clear Specific Resource", () => Zero(ChosenResource));
        Add(console, "Show RPD", () => ShowRPD());
        Add(console, "Simulate Day", SimulateDay);
        Add(console, "Add Exp For Daily Quests", () => NotStanding("Add Exp For Daily Quests", "the daily quest board"));
        Add(console, "Unlock Reaper Smith", UnlockReaperSmith);
        Add(console, "Increase Expeditions Speed", IncreaseExpeditionsSpeed);
        // Posts an open request to the ECS world rather than calling a window directly.
        Add(console, "Unlock Expeditions", () => EcsWorld.Default.Post(new OpenWindowComponent
        {
            type = WindowType.ExpeditionsPreview, buttonType = WindowButtonType.Open, mode = WindowMode.Single,
        }));
        Add(console, "TestEconomy Process", () => TestEconomy.Process());
        Add(console, "TestEconomy Check", () => TestEconomy.Check());
    }

    /// <summary>
    /// One action of the group. The HUD group's own "Add resources" (a handful of everything) keeps its name where
    /// it stands: a name means one action in the console, and the HUD's is older.
    /// </summary>
    private static void Add(DebugConsole console, string name, Action run)
    {
        // Skips only "Add resources", and only if another group has registered that name by now,
        // so the outcome depends on which group starts first. Other names go to the console
        // unchecked.
        foreach (var a in console.Actions)
            if (a.Name == name && a.Group != Group && name == "Add resources") return;
        console.AddAction(name, run, Group);
    }

    private static void NotStanding(string action, string feature) =>
        Log.Info(action + ": " + feature + " is not in this game yet; nothing changed");

    /// <summary>
    /// A hero that is registered but no longer alive counts as none, so callers need only the null
    /// check.
    /// </summary>
    private static Player? Hero => Service<Player>.Get() is { IsAlive: true } h ? h : null;
    /// <summary>
    /// The hero's own wallet is preferred; the registered one is used only when that lookup gives
    /// null.
    /// </summary>
    private static ResourcesData? Wallet => ResourcesData.Of(Hero) ?? ResourcesData.Current;
    private static Inventory? Inventory => Service<Inventory>.Get();

    /// <summary>
    /// Parses the text on display instead of the index. Gold is the answer when the variable does
    /// not exist yet or its text names no resource.
    /// </summary>
    private static ResourceType ChosenResource =>
        CheatVariables.Resource is { } r && Enum.TryParse<ResourceType>(r.Display, out var t) ? t : ResourceType.Gold;

    private void ShowRewardedAd()
    {
        if (OutsideServices.Current?.Ads is not { } ads) return;
        var unit = Ads.AdsSdkWrapper.rewardedAdUnit;
        // Asks for readiness first; with no ad loaded the click does nothing and logs nothing.
        if (ads.IsAdReady(AdFormat.Rewarded, unit)) ads.ShowAd(AdFormat.Rewarded, unit);
    }

    private static void ShowFishingAd()
    {
        Log.Info("ShowFishingAdForLakes");
        NotStanding("Show fishing Ad", "fishing with its lakes");
    }

    public static void AddResources()
    {
        if (Wallet is not { } wallet) return;
        // ExpeditionsEnergy is left out of the grant, although ClearResources does empty it along
        // with the rest.
        foreach (var type in Enum.GetValues<ResourceType>())
            if (type != ResourceType.ExpeditionsEnergy) wallet.Add(type, Plenty, Reason);
    }

    public static void ClearResources()
    {
        foreach (var type in Enum.GetValues<ResourceType>()) Zero(type);
    }

    /// <summary>Takes everything held of <paramref name="type"/> out of the wallet.</summary>
    public static void Zero(ResourceType type)
    {
        if (Wallet is not { } wallet) return;
        var held = wallet[type];
        // Changes the balance by the difference instead of assigning zero, so the change carries a
        // reason. A debt is paid off: at -5 the wallet gets 5 added. A balance of exactly zero
        // causes no wallet call.
        if (held > 0f) wallet.TryTake(type, held, Reason);
        else if (held < 0f) wallet.Add(type, -held, Reason);
    }

    /// <summary>
    /// Leaves out dead buildings and those whose isBuilded is not set up yet, so callers may read
    /// isBuilded.Value directly. The filter runs while the result is walked, which is why callers
    /// that build inside a loop take a list first.
    /// </summary>
    private static IEnumerable<ABuilding> Buildings() =>
        GameObject.FindObjectsOfType<ABuilding>(true).Where(b => b.IsAlive && b.isBuilded is not null);

    private static void SetObstacles(bool back)
    {
        // With back false every obstacle found is switched off. With back true only the bridges
        // not yet built get theirs back; a built bridge has its obstacle switched off in both
        // cases.
        foreach (var bridge in GameObject.FindObjectsOfType<Bridge>(true))
            bridge.obstacle?.SetActive(back && !bridge.isBuilded.Value);
    }

    /// <summary>An item as ground loot where this component stands; the hero picks it up as usual.</summary>
    private void DropItem(Item item)
    {
        // The drop is made for the hero, so without a living one the item is discarded.
        if (Hero is not { } hero) return;
        Enemies.Scripts.Loot.Drop(new ItemLoot(item), Transform.Position, hero);
    }

    private static EquipableItem? MakeItem(Rarity rarity, int type, int cls, int level)
    {
        // The inventory's config wins over the current one; with neither, no item can be
        // initialised and the result is null. The one type number fills both itemType and
        // configType, so the two enums must agree on the numbers passed, 0 to 5 here.
        if ((Inventory?.itemConfig ?? ItemConfig.Current) is not { } config) return null;
        var item = new EquipableItem
        {
            rarity = rarity, itemType = (ItemType)type, configType = (ItemConfigType)type, itemClassType = (ItemClassType)cls, level = level,
        };
        item.Init(config, 0);
        return item;
    }

    private void GetAllItems()
    {
        // Six rarities, five classes and six types make 180 drops, all at level 1.
        for (var r = 0; r <= 5; r++)
            for (var c = 0; c <= 4; c++)
                for (var t = 0; t <= 5; t++)
                    if (MakeItem((Rarity)r, t, c, 1) is { } item) DropItem(item);
    }

    private void GetReaperItems()
    {
        // Five classes times six types: 30 Epic items at level 50.
        for (var c = 0; c <= 4; c++)
            for (var t = 0; t <= 5; t++)
                if (MakeItem(Rarity.Epic, t, c, 50) is { } item) DropItem(item);
    }

    private static void AddItemsForQuests()
    {
        if (QuestsData.Instance is not { } quests || Inventory is not { } inv) return;
        // Adds one item per goal, whatever amount the goal asks for, and puts it straight into the
        // inventory instead of dropping it as loot.
        foreach (var quest in quests.quests)
            foreach (var goal in quest.itemGoals)
                if ((inv.itemConfig ?? ItemConfig.Current) is { } config)
                {
                    var item = new Equipment.Scripts.QuestItem { configType = goal.itemType };
                    item.Init(config, 0);
                    inv.Add(item);
                }
    }

    /// <summary>Builds the chosen building; one already built logs "Already built" and stays as it is.</summary>
    public static void Build()
    {
        // Falls back to Bridge1, the same as the console's start choice, when the variable is
        // missing or its text does not parse.
        var chosen = Enum.TryParse<BuildingsContainer>(CheatVariables.buildings?.Display, out var b) ? b : BuildingsContainer.Bridge1;
        var name = BuildingName(chosen);
        var building = Buildings().FirstOrDefault(x => x.buildingData.name == name);
        if (building is null)
        {
            Log.Info("Build: no building named " + name + " here");
            return;
        }
        if (building.isBuilded.Value)
        {
            Log.Info("Already built");
            return;
        }
        BuildFree(building);
    }

    private static void BuildFree(ABuilding building)
    {
        // Keeps repeated calls harmless to a standing building: without this check "Unlock all
        // buildings" followed by "Simulate Day" would give the campfire a second free upgrade.
        if (building.isBuilded.Value) return;
        building.Unlock();
        building.FreeUpgrade();
    }

    private static void UnlockAllBuildings()
    {
        // The list is completed before the first building changes, so the filter does not run
        // against a scene that is being altered.
        foreach (var b in Buildings().ToList()) BuildFree(b);
    }

    private static void MaxLevel()
    {
        if (Hero is not { } h) return;
        // Assigned outright rather than climbed by experience, so a hero above 80 is brought down
        // to 80. The experience is granted afterwards, on top of the new level.
        h.level.Value = 80;
        h.GiveExp(HeroBalance.GetExp(80));
    }

    private static void AddExperience()
    {
        // The invariant culture makes "1.5" mean the same on every device. "NaN" and "Infinity" do
        // parse as floats, so the finite check is what keeps them out of the hero's experience.
        if (!float.TryParse(CheatVariables.ExpValue?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var exp) || !float.IsFinite(exp))
        {
            Log.Info("Check ExpValue Field");
            return;
        }
        Hero?.GiveExp(exp);
    }

    private void AddSpecificResource()
    {
        var type = ChosenResource;
        // Each click in a row grants ten times the last: Gold three times gives 1, 10 and 100, in
        // total 111. Choosing Wood next resets the counter, so it starts at 1 again. The
        // comparison must come before previousResource is overwritten.
        if (type != previousResource) clickCounter = 0;
        previousResource = type;
        Wallet?.Add(type, MathF.Pow(10f, clickCounter), Reason);
        clickCounter++;
    }

    /// <summary>Recomputes the daily estimate and shows it in "RPDValue" (and the log).</summary>
    public static string ShowRPD()
    {
        var text = new StringBuilder();
        if (BotGPM.instance is { IsAlive: true } bot)
        {
            // Refreshes currentResourcePerDay, which the loop reads right after; without it the
            // text would show older figures.
            bot.CalcGPD();
            // RPDData has its own numbering, so each entry is turned into a ResourceType by name.
            // Every RPDData name must therefore exist in ResourceType, or Enum.Parse throws. A
            // resource without a figure is left out of the text.
            foreach (var type in Enum.GetValues<RPDData>())
                if (bot.currentResourcePerDay.TryGetValue((ResourceType)Enum.Parse<ResourceType>(type.ToString()), out var v))
                    text.AppendFormat(CultureInfo.InvariantCulture, "{0} = {1}  ||  ", type, v.Value);
        }
        // Empty when no living bot exists; it is still written to the variable, which wipes the
        // previous estimate.
        var s = text.ToString();
        CheatVariables.RPDValue?.Set(s);
        Log.Info(s);
        return s;
    }

    private static void UnlockReaperSmith()
    {
        if (ABuilding.Find(ReaperSmithName) is not { } smith) return;
        // Sets the flag directly instead of going through Unlock and FreeUpgrade as BuildFree
        // does, so the state refresh and the interaction zone have to be handled here.
        smith.isBuilded.Value = true;
        smith.SetState();
        smith.interactableZone?.SetActive(true);
    }

    private void IncreaseExpeditionsSpeed()
    {
        if (energyRestorerConfig is not null && GameObject.FindObjectOfType<EnergyRestorer>(true) is { } restorer) restorer.config = energyRestorerConfig;
        foreach (var avatar in GameObject.FindObjectsOfType<PlayerCharacter>(true))
        {
            avatar.ChangeEnergyPerHit(100);
            // Multiplies the present speed, so uses add up: after two clicks the agent moves at
            // 6.25 times its first speed.
            if (avatar.NavMeshAgent is { } agent) agent.speed *= 2.5f;
        }
    }

    /// <summary>Every axe and pickaxe of the tool ladders, up to <paramref name="count"/> of each, with every goal reached.</summary>
    public static void AddTools(int count)
    {
        if (Inventory is not { } inv) return;
        var config = Service<ToolConfig>.Get();
        // The stat and the item type belong together as pairs: the WoodDamage ladder is filed
        // under Shovel and the StoneDamage ladder under Crowbar.
        foreach (var (stat, type) in new[] { (StatType.WoodDamage, ItemConfigType.Shovel), (StatType.StoneDamage, ItemConfigType.Crowbar) })
        {
            // Without a registered ToolConfig the ladder length comes from the built-in tables.
            var entries = config?.Ladder(type).Count ?? ToolTables.MaxEntries(type);
            // A count of 3 on a ladder of 10 gives entries 0 to 2; zero or less gives none.
            for (var i = 0; i < Math.Min(count, entries); i++)
            {
                var tool = ToolEntry.CreateItem(Hero, i, stat, type);
                // Progress is set to the threshold of the last goal, which covers the earlier ones
                // as long as goals are listed in rising order. A tool without goals is left as
                // created.
                if (tool.goal.goals.Count > 0) tool.goalsAchieved = tool.goal.goals[^1].goal;
                inv.Add(tool, inv.tools);
            }
        }
    }

    private static void AddAllPetRings()
    {
        if (Inventory is not { } inv || (inv.itemConfig ?? ItemConfig.Current) is not { } config) return;
        // Seven rarities, four classes and two ring kinds: 56 rings, rolled with the engine's
        // random source.
        for (var r = 0; r <= 6; r++)
            for (var c = 0; c <= 3; c++)
            {
                inv.Add(PetRingGenerator.GenerateRing(0, false, (Rarity)r, c, config, Engine.Current.Random), inv.petRings);
                inv.Add(PetRingGenerator.GenerateRing(0, true, (Rarity)r, c, config, Engine.Current.Random), inv.petRings);
            }
    }

    /// <summary>Rebuilds the player's state for the day in "Day": see <see cref="SimulateDay(int)"/>.</summary>
    public void SimulateDay()
    {
        // Checked before anything is cleared, so a mistyped day leaves the player's state as it
        // was.
        if (!DaySimulation.TryParseDay(CheatVariables.Day?.Value, out var day))
        {
            Log.Info("Enter a valid day");
            return;
        }
        SimulateDay(day);
    }

    /// <summary>
    /// The state of a player on day <paramref name="d"/>: an empty inventory, the campfire and training base built,
    /// an empty wallet, the day's tools, the day's wood spent on training, the day's bridges, pet rings and items
    /// (the items as ground loot round the hero), the day's mines at their levels, and the day's free medals.
    /// </summary>
    public void SimulateDay(int d)
    {
        // Must precede AddTools and AddPetRings, whose items would otherwise be wiped as well.
        Inventory?.Clear();
        foreach (var b in Buildings().Where(b => b is Campfire or TrainingBase).ToList()) BuildFree(b);
        // Runs before the training step, which then adds the day's wood itself.
        ClearResources();
        AddTools(DaySimulation.Tools(d));
        SpendWoodOnTraining(d);
        var bridges = DaySimulation.Bridges(d);
        // Goes by number, so 3 means Bridge1, Bridge2 and Bridge3; the BridgeExtra ones are not
        // reached. A number without a building is passed over.
        for (var i = 1; i <= bridges; i++)
            if (ABuilding.Find("Bridge" + i.ToString(CultureInfo.InvariantCulture)) is { } bridge) BuildFree(bridge);
        AddPetRings(d);
        var rarity = DaySimulation.ItemRarity(d);
        // Early days may compute a level below 1, which is raised to 1.
        var level = Math.Max(1, DaySimulation.ItemLevel(d));
        // Three classes times six types: 18 items of one rarity and level. Class numbers 0 and 4,
        // which "Get items with any kind class and rarity" includes, are left out.
        for (var c = 1; c <= 3; c++)
            for (var t = 0; t <= 5; t++)
                if (MakeItem(rarity, t, c, level) is { } item) DropItem(item);
        SetMines(d);
        GiveMedals(d);
    }

    private static void SpendWoodOnTraining(int d)
    {
        if (Wallet is not { } wallet) return;
        // Zeroing first makes the wood held exactly the day's amount, whatever was there before.
        Zero(ResourceType.Wood);
        wallet.Add(ResourceType.Wood, (float)DaySimulation.Wood(d), Reason);
        // Without a training base, or before its modifiers exist, the wood just stays in the
        // wallet.
        if (GameObject.FindObjectOfType<TrainingBase>(true) is not { statModifiers: { } mods }) return;
        // Fixes the index that order, prices and current share; trained stats without a modifier
        // are dropped. Attack must be among those kept, since its index starts the search.
        var order = TrainingBase.TrainedStats.Where(mods.ContainsKey).Select(t => mods[t]).ToList();
        if (!mods.TryGetValue(StatType.Attack, out var attack)) return;
        // Infinity marks an upgrade that can't be bought, because it is at its top level or has no
        // cost, so no amount of wood reaches it.
        static float Price(UpgradableStatModifier m) => m.IsMaxLevel() ? float.PositiveInfinity : m.cost?.resources.GetValueOrDefault(ResourceType.Wood) ?? float.PositiveInfinity;
        var current = order.IndexOf(attack);
        var prices = new float[order.Count];
        // Refills the same array; it has to run after each purchase because an upgrade changes its
        // own price.
        void Read()
        {
            for (var i = 0; i < order.Count; i++) prices[i] = Price(order[i]);
        }
        Read();
        // Nothing has been bought yet: Attack's price only serves as the starting reference for
        // NextUpgrade.
        var paid = prices[current];
        // Also stops once the wood left is below the last price paid: with 55 wood and a first
        // purchase of 30, the 25 left ends the loop even if another stat costs 20. The guard caps
        // the number of rounds.
        for (var guard = 0; guard < 1_000_000 && paid <= wallet[ResourceType.Wood] && paid > 0f; guard++)
        {
            var next = DaySimulation.NextUpgrade(prices, current, paid);
            var price = prices[next];
            // Written as a negation so that NaN ends the loop too, along with zero and negative
            // prices.
            if (!(price > 0f) || price > wallet[ResourceType.Wood]) break;
            var before = order[next].level.Value;
            order[next].TryUpgrade(wallet);
            // A purchase that did not raise the level would repeat unchanged, so the loop ends
            // here.
            if (order[next].level.Value == before) break;
            current = next;
            paid = price;
            Read();
        }
    }

    private static void AddPetRings(int d)
    {
        if (Inventory is not { } inv || (inv.itemConfig ?? ItemConfig.Current) is not { } config) return;
        var level = Math.Max(1, DaySimulation.PetRingLevel(d));
        // The hero ring's rarity is null on days that have none: the loop then adds four rings,
        // otherwise eight.
        var (ring, heroRing) = DaySimulation.PetRingRarities(d);
        for (var c = 0; c <= 3; c++)
        {
            inv.Add(Leveled(PetRingGenerator.GenerateRing(0, false, ring, c, config, Engine.Current.Random), level), inv.petRings);
            if (heroRing is { } hr) inv.Add(Leveled(PetRingGenerator.GenerateRing(0, true, hr, c, config, Engine.Current.Random), level), inv.petRings);
        }
    }

    private static PetRing Leveled(PetRing ring, int level)
    {
        // The level is set before UpdateValue so the recalculation sees it; the same ring is
        // returned so the call fits inside inv.Add.
        ring.level = level;
        ring.UpdateValue();
        return ring;
    }

    private static void SetMines(int d)
    {
        foreach (var (name, type, first, k, c) in DaySimulation.Mines)
        {
            // A null level means the day has no such mine, and its building is left untouched.
            if (DaySimulation.MineLevel(d, first, k, c) is not { } level) continue;
            // Accepts either the object's name or the data name, unlike Build, which compares the
            // data name only.
            var building = Buildings().FirstOrDefault(b => b.Name == name || b.buildingData.name == name);
            if (building is null) continue;
            BuildFree(building);
            if (Mine.OfType(type) is not { modifiers: not null } mine) continue;
            // Income and capacity get the same level, with negative results raised to 0.
            // UpdateValues follows once both are set.
            mine.IncomeUpgrade.level.Value = Math.Max(0, level);
            mine.CapacityUpgrade.level.Value = Math.Max(0, level);
            mine.UpdateValues();
        }
    }

    private static void GiveMedals(int d)
    {
        if (MedalsWindow.Current is not { } medals) return;
        var (bronze, silver, gold) = DaySimulation.Medals(d);
        // Buys one medal at a time, so a tier with a count of 0 is skipped.
        foreach (var (tier, n) in new[] { (MedalType.Bronze, bronze), (MedalType.Silver, silver), (MedalType.Gold, gold) })
            for (var i = 0; i < n; i++) medals.FreeBuy(tier);
    }

    /// <summary>Sets the cohort of the "Tutorial" test to 1 and the start island as not done (no console entry).</summary>
    public void ApplyTutorialCohort()
    {
        CloudPrefs.SetInt("ABTest_Tutorial_CurrentCohort", 1);
        // The savable is created just for its key and dropped after the write; this class keeps no
        // copy of the flag.
        new Savables.SavableInt("TutorialIsland").Value = 0;
    }
}
