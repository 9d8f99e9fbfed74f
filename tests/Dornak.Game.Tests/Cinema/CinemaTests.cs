/*
 * Drives the ad-coin shop as a live component and checks the wallet, hero stats, saved values and
 * events afterwards. The constructor supplies a hero and a wallet; a test then picks a cohort or
 * adds a buffs panel if it needs one, and calls Shop, which prepares the saved state, builds the
 * component and runs its first frames. Time goes into Process as a number of seconds, so a test
 * can step onto an exact boundary. Saved values outlive a destroyed shop within one test, which is
 * how a restart is played out.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buffs;
using Dornak.Features.Buildings;
using Dornak.Features.Cinema;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Cinema;

/// <summary>The ad-coin shop on a small world: its ad counter and period, its level, its unlock reward and its buffs.</summary>
public sealed class CinemaTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;

    /// <summary>
    /// The closing frame lets the hero and the facade start before a test adds its shop.
    /// </summary>
    public CinemaTests()
    {
        _hero = _w.AddHero();
        _w.AddFacade();
        _w.T.Frame();
    }

    public void Dispose() => _w.Dispose();

    private ResourcesData Wallet => _w.Wallet;

    /// <summary>
    /// Call this before Shop. The cohort number is stored first, so that it is already there when
    /// the testing system's component is created.
    /// </summary>
    private void Cohort(int cohort)
    {
        _w.T.Store.SetInt("ABTest_AdsCoins_CurrentCohort", cohort);
        new GameObject("Hub").AddComponent<ABTestingSystem>();
    }

    /// <summary>
    /// Leaves a shop that has been through its start-up. An empty predecessor means that no other
    /// building has to be built before the unlock reward is paid.
    /// </summary>
    private CinemaBuilding Shop(bool built, string predecessor = "", int capAds = 3)
    {
        // The built state is a saved flag, so it has to be written before the shop loads. Its key
        // begins with the building name given below; change one without the other and the shop
        // loads as unbuilt.
        if (built) new SavableBool("CinemaisBuilded").Value = true;
        var go = new GameObject("Cinema");
        // Keeping the object inactive holds back the component's start-up until its fields are
        // set. Without this it would start with no building data.
        go.SetActive(false);
        var shop = go.AddComponent<CinemaBuilding>();
        shop.buildingData = new BuildingData { name = "Cinema" };
        shop.unlockBuildingName = predecessor;
        shop.capAds = capAds;
        shop.data = new ValueSetterData();
        go.SetActive(true);
        _w.T.Frames(2);
        return shop;
    }

    /// <summary>
    /// Made before the shop in the tests that use it, so that a buff restored while the shop loads
    /// has somewhere to show its icon.
    /// </summary>
    private static BuffsPanel Panel()
    {
        var template = new GameObject("BuffView");
        // The template stays inactive, while the view the panel shows for a running buff is
        // checked to be active.
        template.SetActive(false);
        var view = template.AddComponent<BuffView>();
        view.fill = new GameObject("Fill").AddComponent<Image>();
        var panel = new GameObject("Buffs").AddComponent<BuffsPanel>();
        panel.buffView = view;
        return panel;
    }

    [Theory]
    // The entry counts the ad first and asks afterwards, so the ad that reaches the cap pays nothing.
    [InlineData(1, true, new[] { true, true, false, false, false }, new[] { 1, 2, 3, 3, 3 })]
    // Outside the cohort no ad pays ad coins, though the shop itself still counts.
    [InlineData(0, true, new[] { false, false, false, false, false }, new[] { 1, 2, 3, 3, 3 })]
    public void Only_the_first_cap_minus_one_ads_of_a_period_pay_ad_coins(int cohort, bool built, bool[] pays, int[] counted)
    {
        Cohort(cohort);
        var shop = Shop(built);
        // The label is the same in both rows, so it does not depend on the cohort; the right to
        // pay coins is a separate question, put to CanGiveAdsCoin.
        Assert.Equal("<sprite=\"AdsCoin\" index=0>11", shop.data!.GetValue());
        for (var i = 0; i < pays.Length; i++)
        {
            // With a cap of 3 the counter goes 1, 2, 3 and stays there. The question is put after
            // counting, so ads one and two pay and the third already finds the cap reached.
            RewardedAdButtonEvent(shop);
            Assert.Equal(pays[i], shop.data.CanGiveAdsCoin());
            Assert.Equal(counted[i], shop.currentAds.Value);
        }
        // At the cap the label goes empty but the amount stays 11, so GetAmount alone does not
        // tell whether coins are due.
        Assert.Equal("", shop.data.GetValue());
        Assert.Equal(11f, shop.data.GetAmount());
    }

    // The shop listens to the entry's static event once built, as every rewarded ad raises it.
    private static void RewardedAdButtonEvent(CinemaBuilding shop) => shop.OnPlayerGetReward(ResourceType.Gold, 10f);

    [Fact]
    public void An_unbuilt_shop_pays_no_ad_coins_and_does_not_listen_to_the_wallet()
    {
        Cohort(1);
        var shop = Shop(built: false);
        Assert.False(shop.data!.CanGiveAdsCoin());
        Assert.Equal("", shop.data.GetValue());
        var exp = shop.currentExp.Value;
        // A built shop turns earned ad coins into experience. The experience is compared with its
        // earlier value, not with zero, as loading may have left some.
        Wallet.Add(ResourceType.AdsCoin, 30, "test");
        Assert.Equal(exp, shop.currentExp.Value);
    }

    [Fact]
    public void Levels_come_only_when_the_shop_checks_and_spending_never_lowers_the_experience()
    {
        var shop = Shop(built: true);
        // Loading a shop can itself pay ad coins, so the experience is cleared to make the sums
        // below start from zero.
        shop.currentExp.Value = 0;
        Wallet.Add(ResourceType.AdsCoin, 100, "test");
        Wallet.Sub(new Cost(ResourceType.AdsCoin, 40), "test");
        // Earning 100 and spending 40 leaves 100 experience, since spending is not subtracted. The
        // level stays at 1 until CheckNewLevel is called.
        Assert.Equal(100f, shop.currentExp.Value);
        Assert.Equal(1, shop.cinemalevel.Value);

        shop.CheckNewLevel();
        // 10 + 16 + 26 + 40 = 92 of the 100.
        Assert.Equal(5, shop.cinemalevel.Value);
        // Four levels cost 92, so 100 - 92 = 8 carries over towards the next one, which needs 70.
        // One check can climb several levels and sends an event for each level reached.
        Assert.Equal(8f, shop.currentExp.Value, 3);
        Assert.Equal(70f, shop.needExp);
        Assert.Equal(["2", "3", "4", "5"], _w.EventsNamed("AdsShop").Select(e => e.Data!["AdsLevel"]!.ToString()));
        Assert.Equal("<sprite=\"AdsCoin\" index=0>15", shop.data!.GetValue());
    }

    [Fact]
    public void The_counter_and_the_bonus_reset_on_the_period_grid_and_a_fresh_install_resets_at_once()
    {
        var shop = Shop(built: true);
        shop.currentAds.Value = 3;
        shop.isClaimed.Value = true;
        var now = FloatExtension.UtcNowSeconds();
        // With no earlier refresh on record, the first call clears both the counter and the
        // claimed flag and stores the current time.
        shop.Process(now);
        Assert.Equal(0, shop.currentAds.Value);
        Assert.False(shop.isClaimed.Value);
        Assert.Equal(now, shop.lastRefresh.Value);

        shop.currentAds.Value = 2;
        // In whole seconds the division drops the part of the day already gone: 100000 / 86400 is
        // 1, so the next boundary is 2 * 86400 = 172800. The reset follows these fixed boundaries,
        // not a full day counted from the last refresh.
        var nextDay = (now / 86400 + 1) * 86400;
        shop.Process(nextDay - 1);
        Assert.Equal(2, shop.currentAds.Value);
        shop.Process(nextDay);
        Assert.Equal(0, shop.currentAds.Value);
    }

    [Fact]
    public void A_shop_without_a_predecessor_pays_its_unlock_at_every_load_and_one_with_a_predecessor_once()
    {
        // Rewards are multiplied by the game scale, so the expected sums are too and hold if the
        // scale changes.
        var scale = Features.Bot.Scripts.IncomeHelper.gameScale;
        var first = Shop(built: false);
        Assert.Equal(50f * scale, Wallet[ResourceType.AdsCoin]);
        UnityDestroy(first);
        Shop(built: false);
        Assert.Equal(100f * scale, Wallet[ResourceType.AdsCoin]);
        // The second shop was not kept in a variable, so it is fetched from the service registry
        // and removed before the part with a predecessor begins.
        UnityDestroy(Service<CinemaBuilding>.Get()!);

        var predecessor = new GameObject("Merge");
        predecessor.SetActive(false);
        var merge = predecessor.AddComponent<Features.Buildings.Merge>();
        merge.buildingData = new BuildingData { name = "Merge" };
        predecessor.SetActive(true);
        _w.T.Frames(2);
        var shop = Shop(built: false, predecessor: "Merge");
        // The balance has not moved: while the predecessor is unbuilt, loading the shop pays
        // nothing.
        Assert.Equal(100f * scale, Wallet[ResourceType.AdsCoin]);
        // Building the predecessor while the shop is loaded is the moment that pays the 50, taking
        // the sum from 100 to 150 times the scale.
        merge.FreeUpgrade();
        Assert.Equal(150f * scale, Wallet[ResourceType.AdsCoin]);
        UnityDestroy(shop);
        // Loaded again with the predecessor standing built: nothing more.
        Shop(built: false, predecessor: "Merge");
        Assert.Equal(150f * scale, Wallet[ResourceType.AdsCoin]);
    }

    /// <summary>
    /// Destroying takes effect with the frame, so one is run here. Without it the old shop could
    /// still be around when the next is made.
    /// </summary>
    private void UnityDestroy(Behaviour b)
    {
        EngineObject.Destroy(b.GameObject);
        _w.T.Frame();
    }

    [Fact]
    public void A_bought_buff_pays_multiplies_its_stat_shows_its_icon_and_ends_after_its_hour()
    {
        var panel = Panel();
        var shop = Shop(built: true);
        var attack = _hero.PlayerStats[StatType.Attack]!;
        var before = attack.Value;
        var small = (BuffItem)shop.Lot(6)!;
        var big = (BuffItem)shop.Lot(13)!;
        // Both ids join the same two parts in opposite order. The slot name goes into events and
        // the saved key, the view id finds the icon in the panel.
        Assert.Equal(("Attack Buff10", "10Attack Buff"), (small.SlotName, small.ViewId));

        // The unlock's 50 ad coins are not enough for both.
        Wallet.Sub(new Cost(ResourceType.AdsCoin, Wallet[ResourceType.AdsCoin]), "test");
        small.Activate();
        // A purchase that cannot be paid leaves no trace: no activation is counted and no icon
        // appears.
        Assert.Equal(0, small.activations.Value);
        Assert.Null(panel.GetView(small.ViewId));

        // 260 is the price of the two lots together, which the zero balance below confirms.
        Wallet.Add(ResourceType.AdsCoin, 260, "test");
        small.Activate();
        big.Activate();
        Assert.Equal(0f, Wallet[ResourceType.AdsCoin]);
        // The two buffs multiply and do not add: 1.1 * 1.25 gives 1.375 times the base, where
        // adding would give 1.35.
        Assert.Equal(before * 1.1f * 1.25f, attack.Value, 3);
        Assert.Equal(2, shop.activeBuffs.Count);
        Assert.True(panel.GetView("10Attack Buff")!.GameObject.ActiveSelf);
        Assert.Equal(["Attack Buff10", "Attack Buff25"], _w.EventsNamed("AdsShop").Select(e => e.Data!["AdsSlot"]!.ToString()));
        // A second savable with the same key reads the stored count, which shows that the
        // activation was saved. The key is "activations_", the slot name and the stat name in a
        // row.
        Assert.Equal(1, new SavableInt("activations_Attack Buff10Attack").Value);

        var started = small.activationTime.Value;
        // The end is exclusive: at exactly the duration both buffs still run, one second later
        // both are gone. They were bought with no frame in between, so the first one's start time
        // serves for both.
        shop.Process(started + CinemaCatalogue.BuffDuration);
        Assert.Equal(2, shop.activeBuffs.Count);
        shop.Process(started + CinemaCatalogue.BuffDuration + 1);
        Assert.Empty(shop.activeBuffs);
        Assert.Equal(before, attack.Value, 3);
        Assert.Null(panel.GetView(small.ViewId));
        Assert.Equal(0, small.activations.Value);
    }

    [Theory]
    // Seconds the game stayed closed after buying; whether the buff still runs at the next start.
    [InlineData(1800L, true)]
    [InlineData(7200L, false)]
    public void A_running_buff_comes_back_with_the_shop_and_one_that_ended_while_closed_goes_on_the_first_frame(long closed, bool running)
    {
        var panel = Panel();
        var shop = Shop(built: true);
        Wallet.Add(ResourceType.AdsCoin, 60, "test");
        var health = _hero.PlayerStats[StatType.Health]!;
        var before = health.Value;
        var buff = (BuffItem)shop.Lot(2)!;
        buff.Activate();
        // The activation count is saved under this exact spelling, so changing the slot name would
        // cut a running buff off from its saved state.
        Assert.Equal("activations_Heath Buff10Health", buff.activations.name);
        UnityDestroy(shop);
        // Nothing takes a buff off when its shop goes: the hero of the next start begins without it.
        _hero.PlayerStats.RemoveModifiersFromSource(buff);
        panel.Remove(buff.ViewId);

        _w.T.Clock.AdvanceSeconds(closed);
        var again = Shop(built: true);
        var restored = (BuffItem)again.Lot(2)!;
        // Checked in both rows: loading puts the buff back even if its time ran out while the game
        // was closed. The Process call below compares the times, keeping it after 1800 seconds and
        // removing it after 7200.
        Assert.True(panel.GetView(restored.ViewId)!.GameObject.ActiveSelf);
        Assert.Equal(before * 1.1f, health.Value, 3);
        again.Process(FloatExtension.UtcNowSeconds());
        Assert.Equal(running, restored.IsRunning);
        Assert.Equal(running ? before * 1.1f : before, health.Value, 3);
        // The two health buffs keep apart keys: their names differ as well as their values.
        Assert.Equal("activations_Health Buff25Health", ((BuffItem)again.Lot(16)!).activations.name);
    }

    [Fact]
    public void The_catalogue_holds_seventeen_lots_in_order_and_a_lot_ignores_the_shop_level()
    {
        var shop = Shop(built: true);
        Assert.Equal(17, shop.items.Count);
        // Levels 4 and 9 open two lots each, which is how seventeen lots spread over fifteen
        // levels.
        Assert.Equal(Enumerable.Range(0, 17).Select(i => new[] { 1, 2, 3, 4, 4, 5, 6, 7, 8, 9, 9, 10, 11, 12, 13, 14, 15 }[i]),
            shop.items.Select(i => i.openLevel));
        Assert.All(shop.items, i => Assert.Equal(ResourceType.AdsCoin, Assert.Single(i.cost.resources).Key));
        var crystals = shop.Lot(12)!;
        Assert.Equal(1, shop.cinemalevel.Value);
        Wallet.Add(ResourceType.AdsCoin, 70, "test");
        // Lots are numbered from 1, so lot 12 is the twelfth entry, with open level 10. The shop
        // is at level 1 and still sells it.
        crystals.Activate();
        Assert.Equal(20f * Features.Bot.Scripts.IncomeHelper.gameScale, Wallet[ResourceType.Crystal]);
        // Numbers just outside 1 to 17 give null and do not throw.
        Assert.Null(shop.Lot(0));
        Assert.Null(shop.Lot(18));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_initializer_makes_the_shipped_cinema_in_its_cohort_and_outside_it_hides_the_feature_and_makes_nothing(int cohort, bool made)
    {
        Cohort(cohort);
        var sign = new GameObject("Sign");
        // The group lists the objects that belong to the feature, so the sign shows whether the
        // initializer hid them.
        new GameObject("Group").AddComponent<AdsCoinsObjectGroup>().objs.Add(sign);
        var go = new GameObject("Ads Coins");
        go.SetActive(false);
        var initializer = go.AddComponent<AdsCoinsInitializer>();
        initializer.cinemaBuilding = ContentDatabase.For(_w.T.Engine).GetTemplate("Cinema");
        initializer.cinemaPosition = new System.Numerics.Vector3(22, 0, 4);
        go.SetActive(true);
        _w.T.Frames(2);
        initializer.Initialize();
        _w.T.Frames(2);

        // The sign is hidden exactly when no shop is made. The checks after it hold in both rows;
        // those past the early return need a shop to look at.
        Assert.Equal(!made, !sign.ActiveSelf);
        Assert.Equal(made, initializer.Building is not null);
        Assert.Equal(made, CinemaBuilding.Current is not null);
        Assert.Equal(made, Service<Features.Ads.IAdCoinsLoot>.Get() is not null);
        if (!made) return;
        Assert.Equal(initializer.cinemaPosition, CinemaBuilding.Current!.Transform.Position);
        // The predecessor's name comes from the content template, as the test does not set it.
        Assert.Equal("Merge", CinemaBuilding.Current.unlockBuildingName);
        Assert.Single(GameObject.FindObjectsOfType<CinemaBuilding>());
    }

    /// <summary>
    /// The first row fails on rarity alone and the last three on class alone, so neither condition
    /// can be dropped unnoticed.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Common, ItemClassType.Fire, false)]
    [InlineData(Rarity.Uncommon, ItemClassType.None, true)]
    [InlineData(Rarity.Epic, ItemClassType.Electro, true)]
    [InlineData(Rarity.Legendary, ItemClassType.Reaper, false)]
    [InlineData(Rarity.Rare, ItemClassType.Katana, false)]
    [InlineData(Rarity.Rare, ItemClassType.ChainSaw, false)]
    public void Only_items_above_common_of_no_class_or_an_element_class_can_be_rerolled(Rarity rarity, ItemClassType cls, bool listed) =>
        Assert.Equal(listed, CinemaRerollItemWindow.Eligible(new EquipableItem { rarity = rarity, itemClassType = cls }));
}
