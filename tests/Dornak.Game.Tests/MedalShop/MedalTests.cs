/*
 * Checks the medal shop at two depths: one medal's saved level, hero modifier and row text, then
 * the purchase that draws a medal of a tier and raises it. xUnit builds a new class instance for
 * each test case, so each gets its own WalletWorld and disposes it at the end. Levels are saved
 * under the stat's name followed by the tier's; a test either writes that key before Init or sets
 * the level's Value afterwards. The purchase tests first attach a MedalsData to a hero, then hand
 * the wallet, one tier's medals, a saved counter and a random source to MedalPurchase.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Medals;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.MedalShop;

/// <summary>One medal: its saved level, the modifier it keeps on the hero and the text of its row.</summary>
public sealed class MedalTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public MedalTests() => _w.AddFacade();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Init has to find the 3 stored under the joined name, such as AttackBronze. Both a flat and a
    /// percentage row exist for Bronze and for Gold, so the kind of bonus and its suffix follow the
    /// stat, not the tier.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, MedalType.Bronze, "AttackBronze", StatModType.Flat, "")]
    [InlineData(StatType.Health, MedalType.Gold, "HealthGold", StatModType.Flat, "")]
    [InlineData(StatType.WoodDamage, MedalType.Bronze, "WoodDamageBronze", StatModType.PercentMult, "%")]
    [InlineData(StatType.StoneDrop, MedalType.Gold, "StoneDropGold", StatModType.PercentMult, "%")]
    public void A_medal_keeps_its_level_under_stat_and_tier_and_names_its_tier(StatType stat, MedalType tier, string key, StatModType type, string suffix)
    {
        Prefs.SetInt(key, 3);
        var medal = new Medal();
        medal.Init(stat, tier);
        Assert.Equal(key, medal.level!.name);
        Assert.Equal(3, medal.Level);
        Assert.Equal(tier + " Medal", medal.statModifier.sourceName);
        Assert.Equal(type, medal.statModifier.type);
        Assert.Equal(suffix, medal.statModifier.suffix);
        Assert.Equal(Features.Utils.Balance.Medals.GetValue(tier, stat, 3), medal.statModifier.value);
    }

    /// <summary>
    /// Each text pairs the bonus at the saved level with the one a level higher: Gold Attack gives
    /// 14 at level 3 and 16 at level 4. At level 0 the bonus is +0 beside the first level's 2.5.
    /// The Silver Health row stands at the cap of 100 and still expects a following value, with
    /// thousands shortened to K.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, MedalType.Bronze, 0, "+0 <color=#00DD00>(2.5)")]
    [InlineData(StatType.Attack, MedalType.Gold, 3, "+14 <color=#00DD00>(16)")]
    [InlineData(StatType.WoodDamage, MedalType.Bronze, 3, "+3.5% <color=#00DD00>(4%)")]
    [InlineData(StatType.Health, MedalType.Silver, 100, "+1.04K <color=#00DD00>(1.05K)")]
    public void The_description_shows_the_bonus_and_the_next_levels_in_green(StatType stat, MedalType tier, int level, string expected)
    {
        Prefs.SetInt(Medal.LevelKey(stat, tier), level);
        var medal = new Medal();
        medal.Init(stat, tier);
        Assert.Equal(expected, medal.GetDescription());
        Assert.Equal(level + " / 100", MedalView.LevelText(medal));
    }

    [Fact]
    public void A_level_raises_the_modifier_reports_and_tells_the_row_once_and_the_top_level_stays()
    {
        // Nothing is saved under AttackSilver here, so the medal starts at level 0 and the first
        // AddLevel brings it to 1.
        var medal = new Medal();
        medal.Init(StatType.Attack, MedalType.Silver);
        var told = 0;
        medal.onUpgrade += () => told++;
        Assert.True(medal.AddLevel());
        Assert.Equal(1, told);
        Assert.Equal(5f, medal.statModifier.value);
        Assert.Equal(1, Prefs.GetInt("AttackSilver"));
        var report = Assert.Single(_w.EventsNamed("PlayerBehaviour"));
        Assert.Equal("Attack", (string?)report.Data!["BuyMedal"]);

        // Writing the saved value jumps straight to the cap. The counter must still read 1 at the
        // end, so neither this write nor the refused AddLevel may raise onUpgrade.
        medal.level!.Value = 100;
        Assert.False(medal.AddLevel());
        Assert.Equal(100, medal.Level);
        Assert.Equal(1, told);
    }

    [Fact]
    public void Every_medal_of_the_three_tiers_acts_on_the_hero_and_a_second_start_adds_nothing_again()
    {
        // The levels are stored before Init because Init is what reads them and puts the modifiers
        // on the hero.
        Prefs.SetInt("AttackBronze", 1);
        Prefs.SetInt("AttackSilver", 1);
        Prefs.SetInt("AttackGold", 1);
        var hero = _w.AddHero();
        var data = new MedalsData();
        data.Init(hero);
        Assert.Equal(7 + 8 + 9, data.All().Count());
        var attack = hero.GetStat(StatType.Attack)!;
        // Filtering by the ending that each medal's source name carries keeps modifiers from other
        // sources out of the count.
        Assert.Equal(3, attack.StatModifiers.Count(m => m.SourceName.EndsWith(" Medal", StringComparison.Ordinal)));
        // 10 base + 5 × (0.5 + 1 + 2)
        Assert.Equal(27.5f, attack.Value);

        // Were the modifiers added again, the count would be 6 and the attack 10 + 2 × 17.5 = 45.
        data.Init(hero);
        Assert.Equal(3, attack.StatModifiers.Count(m => m.SourceName.EndsWith(" Medal", StringComparison.Ordinal)));
        Assert.Equal(27.5f, attack.Value);
    }
}

/// <summary>Buying a random medal of a tier: the price, the counter, the medal drawn and the refusals.</summary>
public sealed class MedalPurchaseTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;
    private readonly MedalsData _data = new();
    /// <summary>
    /// The source is built from a constant, yet the tests do not rely on which medal it picks: they
    /// look at the raised medal that comes back, or leave a single one to draw.
    /// </summary>
    private readonly RandomSource _random = new(7);

    public MedalPurchaseTests()
    {
        _w.AddClock();
        _w.AddFacade();
        _hero = _w.AddHero();
        _data.Init(_hero);
    }

    public void Dispose() => _w.Dispose();

    private ResourcesData Wallet => _w.Wallet;

    [Theory]
    [InlineData(MedalType.Bronze, ResourceType.BronzeIgnot, "bronzeBought", 345f, 561f)]
    [InlineData(MedalType.Silver, ResourceType.SilverIgnot, "silverBought", 21f, 37f)]
    [InlineData(MedalType.Gold, ResourceType.GoldIgnot, "goldBought", 1f, 3f)]
    public void Exactly_the_price_buys_one_level_leaves_nothing_and_the_next_price_grows(MedalType tier, ResourceType ingot, string counterKey, float price, float next)
    {
        // Price and Buy share this counter: the price is worked out from the number bought so far.
        // Bronze costs 345 at 0 and, once Buy has moved the counter to 1, 561.
        var counter = new SavableInt(counterKey);
        Assert.Equal(price, MedalPurchase.Price(tier, counter)[ingot]);
        Wallet.Add(ingot, price, "setup");
        var spent = new List<(ResourceType, float)>();
        // OnResourceSpend is static, so a handler left attached would outlive this test and record
        // spending in others; the finally block removes it even when an assertion fails.
        ResourcesData.OnResourceSpend += Record;
        try
        {
            var paid = MedalPurchase.Buy(Wallet, _data.Of(tier), tier, counter, _random, out var raised);
            Assert.True(paid.Paid);
            Assert.Equal(0f, Wallet[ingot]);
            Assert.Equal(1, Prefs.GetInt(counterKey));
            Assert.Equal(1, raised!.Level);
            // The levels of the whole tier add up to 1, which shows that no second medal was
            // raised beside the returned one.
            Assert.Equal(1, _data.Of(tier).Sum(m => m.Level));
            Assert.Equal([(ingot, price)], spent);
            Assert.Equal(next, MedalPurchase.Price(tier, counter)[ingot]);
        }
        finally { ResourcesData.OnResourceSpend -= Record; }

        void Record(ResourceType t, float a) => spent.Add((t, a));
    }

    [Fact]
    public void The_wallet_change_names_the_tier_the_stat_and_the_new_level()
    {
        var medals = _data.Of(MedalType.Bronze);
        // With the rest of the tier at the cap, the draw can only give the first medal, which
        // makes the stat in the reason predictable. It goes from 2 to 3, and the reason carries
        // the level after the raise.
        foreach (var m in medals.Skip(1)) m.level!.Value = 100;
        medals[0].level!.Value = 2;
        Wallet.Add(ResourceType.BronzeIgnot, 1000, "setup");
        var paid = MedalPurchase.Buy(Wallet, medals, MedalType.Bronze, new SavableInt("bronzeBought"), _random, out var raised);
        Assert.True(paid.Paid);
        Assert.Same(medals[0], raised);
        Assert.Equal("MedalsShop|Bronze_Attack|3", MedalPurchase.Reason(MedalType.Bronze, medals[0], 3));
        Assert.Contains(_w.EventsNamed("Replay"), e => e.Data!.ToString().Contains("MedalsShop|Bronze_Attack|3", StringComparison.Ordinal));
    }

    [Fact]
    public void Short_of_the_price_nothing_is_paid_counted_or_raised()
    {
        // The first gold medal costs 1, so half an ingot is short of it.
        Wallet.Add(ResourceType.GoldIgnot, 0.5f, "setup");
        var counter = new SavableInt("goldBought");
        var paid = MedalPurchase.Buy(Wallet, _data.Of(MedalType.Gold), MedalType.Gold, counter, _random, out var raised);
        Assert.Equal(PaymentRefusal.Short, paid.Refusal);
        Assert.Null(raised);
        Assert.Equal(0, counter.Value);
        Assert.Equal(0.5f, Wallet[ResourceType.GoldIgnot]);
        Assert.All(_data.Of(MedalType.Gold), m => Assert.Equal(0, m.Level));
    }

    [Fact]
    public void A_medal_at_the_top_is_never_drawn_and_a_tier_all_at_the_top_is_no_longer_sold()
    {
        var medals = _data.Of(MedalType.Silver);
        foreach (var m in medals.Skip(1)) m.level!.Value = 100;
        var counter = new SavableInt("silverBought");
        // Ten thousand ingots cover the price many times over, so the refusal further down can
        // only come from the tier being sold out.
        Wallet.Add(ResourceType.SilverIgnot, 10000, "setup");
        // One draw could hit the right medal by luck; twenty in a row make it very unlikely that
        // capped medals are still in the draw.
        for (var i = 0; i < 20; i++)
            Assert.Same(medals[0], MedalPurchase.Draw(medals, _random));

        medals[0].level!.Value = 100;
        var held = Wallet[ResourceType.SilverIgnot];
        var paid = MedalPurchase.Buy(Wallet, medals, MedalType.Silver, counter, _random, out _);
        Assert.Equal(PaymentRefusal.NotOffered, paid.Refusal);
        Assert.Equal(held, Wallet[ResourceType.SilverIgnot]);
        Assert.Equal(0, counter.Value);
        Assert.Null(MedalPurchase.FreeBuy(medals, counter, _random));
    }

    [Fact]
    public void The_simulation_counts_and_raises_without_paying()
    {
        var counter = new SavableInt("bronzeBought");
        // FreeBuy takes no wallet at all; it moves the same counter as a paid purchase, so later
        // prices rise after it too.
        var raised = MedalPurchase.FreeBuy(_data.Of(MedalType.Bronze), counter, _random);
        Assert.Equal(1, raised!.Level);
        Assert.Equal(1, counter.Value);
        Assert.Equal(0f, Wallet[ResourceType.BronzeIgnot]);
    }

    [Fact]
    public void A_tier_outside_the_three_is_an_argument_error_named_medalType()
    {
        // C# lets any number be cast to an enumeration, so Of has to refuse an unknown tier
        // itself.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _data.Of((MedalType)7));
        Assert.Equal("medalType", e.ParamName);
    }
}
