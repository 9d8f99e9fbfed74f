/*
 * Tests a single pack's life without the real window: waiting, active, expired or bought, and what
 * it gives. Pack creates one, registers it with a small recording window and calls Init; frames
 * and a manual clock then move it between states. State and start time are saved under keys made
 * from the product id, so a test can seed them before Init, or build a second pack on the same id
 * to imitate a restart. Further tests call the static reward tables directly and run the content
 * check on the shipped templates and on an altered copy.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.StarterPacks;
using Dornak.Features.Store;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.StarterPacks;

/// <summary>Starter packs on a small world and a manual clock: their states, expiry, rewards and the store's confirmation.</summary>
public sealed class StarterPackTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;
    /// <summary>
    /// One window serves all packs of a test, so that they compete for the same two running places.
    /// </summary>
    private readonly Window _window = new();

    public StarterPackTests()
    {
        _hero = _w.AddHero();
        Service<Player>.Set(_hero);
        Service<ItemConfig>.Set(ContentDatabase.For(_w.T.Engine).GetAsset<ItemConfig>("ItemConfig"));
        EcsModule.For(_w.T.Engine).CreateSystems().Add(new DiffProcessSystem()).Start();
        _w.T.Frame();
    }

    public void Dispose()
    {
        // Emptied first, because the services are static and would otherwise carry this test's
        // hero and config into the next one.
        Service<Player>.Set(null);
        Service<ItemConfig>.Set(null);
        _w.Dispose();
    }

    /// <summary>The window's part the pack talks to: how many run, which pack it shows, whether it was closed.</summary>
    private sealed class Window : IStarterPackWindow
    {
        public readonly List<StarterPack> Packs = new();
        public readonly List<string> Opened = new();
        public int Closed;
        /// <summary>
        /// Counted afresh from the packs' states on every call, so a test can make a pack count as
        /// running simply by setting its state.
        /// </summary>
        public int CountActivePack() => Packs.Count(p => p.state == StarterPackState.Active);
        /// <summary>
        /// Every call is kept in order, so a test can tell a pack opened once from one opened
        /// repeatedly or not at all.
        /// </summary>
        public void OpenPack(string productId) => Opened.Add(productId);
        public void ClosePack() => Closed++;
    }

    /// <summary>
    /// The same manual clock the packs are measured by. It stands still while frames run, which
    /// lets a test compare a start time with Now for exact equality several frames later.
    /// </summary>
    private long Now => FloatExtension.UtcNowSeconds();

    /// <summary>
    /// The built flag is saved before the object exists, so the building finds it on activation.
    /// With built false the key is not written at all.
    /// </summary>
    private OpenWindowHouse Building(string name, bool built)
    {
        if (built) new SavableBool(name + "isBuilded").Value = true;
        var go = new GameObject(name);
        go.SetActive(false);
        var b = go.AddComponent<OpenWindowHouse>();
        b.buildingData = new BuildingData { name = name };
        go.SetActive(true);
        return b;
    }

    /// <summary>
    /// A hero level of 0 sets no hurdle for the level 1 hero. The pack joins the window's list
    /// before Init, because set-up may already ask the window how many packs run or open the pack.
    /// </summary>
    private StarterPack Pack(string productId, string building = "Smith", long duration = 3600, int heroLevel = 0)
    {
        var pack = new StarterPack(productId, building, duration, new StarterPackShowCondition { heroLevel = heroLevel });
        _window.Packs.Add(pack);
        pack.Init(null, _window);
        return pack;
    }

    /// <summary>
    /// Runs at least one frame even when the current count is already a multiple, so a clock change
    /// made just before is always seen by a fresh check. It stops right after the frame on which
    /// packs look at their expiry.
    /// </summary>
    private void RunUntilExpiryFrame()
    {
        do _w.T.Frame();
        while (Time.FrameCount % StarterPack.ExpiryCheckFrames != 0);
    }

    [Theory]
    // built, hero level the pack waits for, packs already running, then the state after a few frames
    [InlineData(true, 0, 0, StarterPackState.Active)]
    [InlineData(true, 0, 1, StarterPackState.Active)]
    // a third pack waits until one of the two running ends
    [InlineData(true, 0, 2, StarterPackState.Waiting)]
    [InlineData(false, 0, 0, StarterPackState.Waiting)]
    // the hero is level 1: a pack for level 5 waits
    [InlineData(true, 5, 0, StarterPackState.Waiting)]
    [InlineData(true, 1, 0, StarterPackState.Active)]
    public void A_pack_waits_for_its_building_its_condition_and_room_beside_the_packs_that_run(bool built, int heroLevel, int running, StarterPackState expected)
    {
        for (var i = 0; i < running; i++)
        {
            // These packs name buildings that are never created, so they cannot start by
            // themselves; the test decides that they run. With running at 2 they are starter packs
            // 2 and 3, clear of the id under test.
            var other = Pack("zql.starterpack." + (i + 2), "Other" + i);
            other.state = StarterPackState.Active;
            // A start of now keeps their 3600 seconds from running out during the test, so they go
            // on holding their places.
            other.startedActiveTime.Value = Now;
        }
        Building("Smith", built);
        var pack = Pack("zql.starterpack.1", heroLevel: heroLevel);
        _w.T.Frames(3);
        Assert.Equal(expected, pack.state);
        // A new savable on the same key reads the stored value, which proves that the state was
        // saved and not only held in the pack.
        Assert.Equal((int)expected, new SavableInt("zql.starterpack.1").Value);
        if (expected == StarterPackState.Active)
        {
            Assert.Equal(Now, pack.startedActiveTime.Value);
            // The list holds this pack alone and once: packs whose state was merely set to Active
            // are not opened, and further frames do not open it again.
            Assert.Equal(["zql.starterpack.1"], _window.Opened);
        }
        else Assert.Empty(_window.Opened);
    }

    /// <summary>
    /// Reads the raw store instead of going through the savables, since existing saves depend on
    /// these exact keys. The state is stored as an int and the start time as a string, under the
    /// same key followed by activeTime.
    /// </summary>
    [Fact]
    public void A_pack_s_keys_are_its_product_id_with_the_dots_made_underscores()
    {
        Building("Smith", true);
        Pack("zql.starterpack.3");
        _w.T.Frames(2);
        Assert.True(_w.T.Store.HoldsInt("zql_starterpack_3"));
        // The fallback of -1 is no pack state, so a missing key cannot pass for Active.
        Assert.Equal((int)StarterPackState.Active, _w.T.Store.GetInt("zql_starterpack_3", -1));
        Assert.Equal(Now.ToString(System.Globalization.CultureInfo.InvariantCulture), _w.T.Store.GetString("zql_starterpack_3activeTime", ""));
    }

    /// <summary>
    /// The end itself still belongs to the pack: at 3600 seconds start + duration equals now and it
    /// runs on, and at 3601 it is over.
    /// </summary>
    [Theory]
    // seconds after the start, then whether the pack still runs: it ends only once start + duration lies behind now
    [InlineData(0, StarterPackState.Active)]
    [InlineData(3600, StarterPackState.Active)]
    [InlineData(3601, StarterPackState.Expired)]
    [InlineData(90000, StarterPackState.Expired)]
    public void An_active_pack_expires_once_its_duration_has_passed_whether_the_game_ran_or_was_closed(long after, StarterPackState expected)
    {
        Building("Smith", true);
        var running = Pack("zql.starterpack.1");
        _w.T.Frames(2);
        Assert.Equal(StarterPackState.Active, running.state);
        _w.T.Clock.AdvanceSeconds(after);
        // Moving the clock changes no state by itself; the pack notices on its next expiry frame.
        RunUntilExpiryFrame();
        Assert.Equal(expected, running.state);

        // The same wait measured across a restart: the set-up finds it over and never shows it.
        var restarted = new StarterPack("zql.starterpack.1", "Smith", 3600);
        // Drops the opening recorded by the first pack, so that only what the restarted one does
        // is judged.
        _window.Opened.Clear();
        restarted.Init(null, _window);
        Assert.Equal(expected, restarted.state);
        // A pack that is still running is opened again by the new set-up, while one that is over
        // is not.
        Assert.Equal(expected == StarterPackState.Active ? ["zql.starterpack.1"] : [], _window.Opened);
    }

    [Fact]
    public void A_pack_whose_period_ran_out_while_the_game_was_closed_expires_at_set_up_without_being_shown()
    {
        new SavableInt("zql.starterpack.2").Value = (int)StarterPackState.Active;
        // Started 7200 seconds ago with a duration of 3600, so the pack ran out an hour before
        // this set-up.
        new SavableLong("zql.starterpack.2activeTime").Value = Now - 7200;
        // The building stands, so nothing but the elapsed time can keep the pack from being shown.
        Building("Smith", true);
        var pack = Pack("zql.starterpack.2");
        _w.T.Frames(3);
        Assert.Equal(StarterPackState.Expired, pack.state);
        Assert.Empty(_window.Opened);
        Assert.Equal((int)StarterPackState.Expired, new SavableInt("zql.starterpack.2").Value);
    }

    /// <summary>
    /// The state before the purchase is seeded into the save and no building is made, so the
    /// confirmation rests on the saved state alone. Only Bought blocks the rewards; Expired does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(StarterPackState.Active)]
    // bought a moment before it ran out: what was paid for is still given
    [InlineData(StarterPackState.Expired)]
    public void Buying_a_pack_gives_its_rewards_once_and_a_second_confirmation_gives_nothing(StarterPackState before)
    {
        new SavableInt("zql.starterpack.1").Value = (int)before;
        new SavableLong("zql.starterpack.1activeTime").Value = Now;
        var pack = Pack("zql.starterpack.1");
        // True means that this call gave the rewards. It also closes the window, exactly once.
        Assert.True(pack.ConfirmPurchase());
        Assert.Equal(StarterPackState.Bought, pack.state);
        Assert.Equal(1, _window.Closed);
        Assert.Equal(3000, _w.Wallet[ResourceType.Gold]);
        Assert.Equal(1000, _w.Wallet[ResourceType.Wood]);
        Assert.Equal(1000, _w.Wallet[ResourceType.Stone]);

        // The refusal is reported as false, and the gold stays at 3000 where a second payout would
        // make it 6000.
        Assert.False(pack.ConfirmPurchase());
        Assert.Equal(3000, _w.Wallet[ResourceType.Gold]);
        Assert.Equal((int)StarterPackState.Bought, new SavableInt("zql.starterpack.1").Value);
    }

    [Fact]
    public void A_pack_set_up_twice_keeps_the_rewards_it_first_drew()
    {
        var pack = Pack("zql.starterpack.7");
        // The ring lies at index 3, behind the pack's three resources.
        var ring = Assert.IsType<PetRing>(Assert.IsType<ItemLoot>(pack.loot[3]).item);
        pack.Init(null, _window);
        // The same object, not merely an equal one: a second Init must not draw again, or the
        // player could receive another ring than the one on offer.
        Assert.Same(ring, ((ItemLoot)pack.loot[3]).item);
    }

    /// <summary>
    /// Each row holds a product, its resources and its items as rarity, type and class. The order
    /// within both lists counts, because they are compared as sequences. Products that sell nothing
    /// have two empty lists.
    /// </summary>
    public static TheoryData<string, (ResourceType, float)[], (Rarity, ItemType, ItemClassType)[]> Rewards => new()
    {
        { "zql.starterpack.1", [(ResourceType.Gold, 3000), (ResourceType.Wood, 1000), (ResourceType.Stone, 1000)],
            [(Rarity.Uncommon, ItemType.Weapon, ItemClassType.Electro), (Rarity.Uncommon, ItemType.Armor, ItemClassType.Electro),
             (Rarity.Uncommon, ItemType.Helmet, ItemClassType.Electro), (Rarity.Uncommon, ItemType.Wear, ItemClassType.Electro)] },
        { "zql.starterpack.2", [(ResourceType.Gold, 50000), (ResourceType.MoonEssence, 2000), (ResourceType.Rune, 2000)],
            [(Rarity.Uncommon, ItemType.Weapon, ItemClassType.Electro), (Rarity.Uncommon, ItemType.Armor, ItemClassType.Fire),
             (Rarity.Uncommon, ItemType.Helmet, ItemClassType.Fire), (Rarity.Uncommon, ItemType.Wear, ItemClassType.Fire)] },
        { "zql.starterpack.3", [(ResourceType.Gold, 300000), (ResourceType.BronzeIgnot, 2000), (ResourceType.SilverIgnot, 200)],
            [(Rarity.Epic, ItemType.Weapon, ItemClassType.Electro), (Rarity.Epic, ItemType.Armor, ItemClassType.Poison), (Rarity.Epic, ItemType.Wear, ItemClassType.Poison)] },
        { "zql.starterpack.4", [(ResourceType.Gold, 2000000), (ResourceType.SilverIgnot, 10000), (ResourceType.GoldIgnot, 2000)],
            [(Rarity.Legendary, ItemType.Weapon, ItemClassType.Electro), (Rarity.Legendary, ItemType.Armor, ItemClassType.Fire), (Rarity.Legendary, ItemType.Wear, ItemClassType.Fire)] },
        { "zql.starterpack.5", [(ResourceType.Gold, 10000000), (ResourceType.MoonEssence, 15000), (ResourceType.Rune, 15000)],
            [(Rarity.Mythical, ItemType.Weapon, ItemClassType.Electro), (Rarity.Mythical, ItemType.Armor, ItemClassType.Electro), (Rarity.Mythical, ItemType.Wear, ItemClassType.Electro)] },
        { "zqln.adsoffer", [(ResourceType.Crystal, 500)], [(Rarity.Legendary, ItemType.Weapon, ItemClassType.Katana)] },
        // a catalogue entry beside the ad-coin shop's pack: it sells nothing
        { "zql.adsoffer", [], [] },
        { "zql.crystallpack.1", [], [] },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Each_product_sells_its_resources_and_items_in_order(string productId, (ResourceType, float)[] resources, (Rarity, ItemType, ItemClassType)[] items)
    {
        var loot = StarterPackRewards.For(productId);
        // Filtering by kind keeps the order within resources and within items, but does not check
        // how the two are mixed.
        Assert.Equal(resources, loot.OfType<ResourcesLoot>().Select(r => (r.resourceType, r.amount)).ToArray());
        var equipables = loot.OfType<ItemLoot>().Select(i => (EquipableItem)i.item).ToArray();
        Assert.Equal(items, equipables.Select(e => (e.rarity, e.itemType, e.itemClassType)).ToArray());
        // The two types are different enums, so they are compared by number; an item's config must
        // be of the item's own type.
        Assert.All(equipables, e => Assert.Equal((int)e.itemType, (int)e.configType));
        // Every row that sells anything lists at least one resource, so the resource count alone
        // tells whether rewards are expected.
        Assert.Equal(resources.Length > 0, StarterPackRewards.HasRewards(productId));
    }

    [Fact]
    public void The_ad_offer_gives_a_level_five_katana_and_the_swordswoman_skin()
    {
        var loot = StarterPackRewards.For("zqln.adsoffer");
        // The crystals come first at index 0, then the katana, then the skin.
        Assert.Equal(5, ((ItemLoot)loot[1]).item.level);
        var skin = Assert.IsType<SkinLoot>(loot[2]);
        Assert.Equal("SKIN_BOUGHT_Swordswoman", skin.Key);
        Assert.Equal("Swordsman", skin.skinName);
    }

    /// <summary>
    /// Step 3 takes 1.4 days and step 15 takes 6, and the result may be rounded up: 2345 × 1.4 =
    /// 3283 becomes 3500, and 3100 × 6 = 18600 becomes 19000. Another step, or an estimate of zero
    /// or less, gives 0 and not an error.
    /// </summary>
    [Theory]
    // daily estimate, price step, amount: 1.4 days for the small price, 6 days for the large one, rounded as prices are
    [InlineData(1000f, 3, 1400)]
    [InlineData(1000f, 15, 6000)]
    [InlineData(2000f, 3, 2800)]
    [InlineData(2345f, 3, 3500)]
    [InlineData(3100f, 15, 19000)]
    [InlineData(1000f, 5, 0)]
    [InlineData(-50f, 3, 0)]
    [InlineData(0f, 15, 0)]
    public void Pack_amounts_follow_the_daily_estimate(float daily, int cost, int expected) =>
        Assert.Equal(expected, StarterPackRewards.AmountOf(daily, cost));

    [Fact]
    public void The_sixth_and_seventh_packs_take_gold_from_the_estimate_and_a_fixed_moon_essence_when_they_are_set_up()
    {
        var bot = new GameObject("Estimate").AddComponent<BotGPM>();
        // Only the gold estimate is set. The gold follows it, 2000 × 1.4 = 2800 and 2000 × 6 =
        // 12000, while the moon essence stays at its fixed 1400 and 6000.
        bot.currentResourcePerDay[ResourceType.Gold].Value = 2000f;
        // The estimate has to be in place before this call, since the amounts are worked out while
        // the list is built.
        var six = StarterPackRewards.For("zql.starterpack.6");
        var seven = StarterPackRewards.For("zql.starterpack.7");
        Assert.Equal([(ResourceType.Gold, 2800f), (ResourceType.MoonEssence, 1400f), (ResourceType.Crystal, 100f)],
            six.OfType<ResourcesLoot>().Select(r => (r.resourceType, r.amount)).ToArray());
        Assert.Equal([(ResourceType.Gold, 12000f), (ResourceType.MoonEssence, 6000f), (ResourceType.Crystal, 250f)],
            seven.OfType<ResourcesLoot>().Select(r => (r.resourceType, r.amount)).ToArray());
        var mercenary = (PetRing)((ItemLoot)six[3]).item;
        var hero = (PetRing)((ItemLoot)seven[3]).item;
        Assert.Equal((false, Rarity.Epic, PetClassType.Soldier), (mercenary.isHero, mercenary.rarity, mercenary.classType));
        Assert.Equal((true, Rarity.Legendary, PetClassType.Scout), (hero.isHero, hero.rarity, hero.classType));
    }

    [Fact]
    public void A_pack_on_a_product_without_rewards_is_never_offered()
    {
        Building("Cinema", true);
        // The building is there and no other pack runs, so the missing rewards are the only thing
        // left to stop this pack.
        var pack = Pack("zql.adsoffer", "Cinema");
        _w.T.Frames(3);
        Assert.False(pack.IsInited);
        Assert.Empty(_window.Opened);
        // Set-up ends before anything is saved, so the product leaves no state behind.
        Assert.False(_w.T.Store.HoldsInt("zql_adsoffer"));
    }

    [Fact]
    public void The_content_check_passes_the_shipped_packs_and_refuses_one_that_sells_nothing()
    {
        Assert.Empty(StarterPacksContentCheck.Check(_w.T.ContentRoot));
        // A new name for each run keeps parallel or earlier runs from sharing the folder; the
        // finally block removes it even when an assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "dornak-packs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        try
        {
            var shipped = File.ReadAllText(Path.Combine(_w.T.ContentRoot, "templates", "StarterPackWindow.template.json"));
            // Makes sure the shipped template really offers the ad-coin pack, the one of the two
            // similar ids that has rewards.
            Assert.Contains("\"zqln.adsoffer\"", shipped);
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            // The scene and the other templates are copied unchanged, so any fault must come from
            // the altered window template.
            File.Copy(Path.Combine(_w.T.ContentRoot, "scenes", "Home.scene.json"), Path.Combine(root, "scenes", "Home.scene.json"));
            foreach (var t in new[] { "Islets", "Cinema" })
                File.Copy(Path.Combine(_w.T.ContentRoot, "templates", t + ".template.json"), Path.Combine(root, "templates", t + ".template.json"));
            // Two separate faults are planted: one pack gets a product without rewards, another a
            // building name that differs only in the case of one letter. Replace does nothing when
            // its text is absent, so a reworded template would show up as a wrong fault count
            // below.
            File.WriteAllText(Path.Combine(root, "templates", "StarterPackWindow.template.json"), shipped
                .Replace("\"productId\": \"zql.starterpack.3\"", "\"productId\": \"zql.adsoffer\"")
                .Replace("\"buildName\": \"WoodMine\"", "\"buildName\": \"Woodmine\""));
            var faults = StarterPacksContentCheck.Check(root);
            // Exactly the two planted faults, with the product fault before the building fault.
            Assert.Equal(2, faults.Count);
            Assert.Contains("zql.adsoffer", faults[0].Message);
            Assert.Contains("productId", faults[0].Message);
            Assert.Contains("zql.starterpack.4", faults[1].Message);
            // The message quotes the misspelt name, which shows that building names are matched
            // with regard to case.
            Assert.Contains("'Woodmine'", faults[1].Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
