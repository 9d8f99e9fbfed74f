/*
 * Pins down how a wallet and its resources store, announce, report and compare amounts. Each test
 * gets a fresh world whose text store starts empty, and changes entries through Gold and Wood or
 * through the wallet's operators and arithmetic. Results are read back from the entry, from the
 * store, from the change events and from the "Replay" analytics events. Those reports need a hero
 * in the world, so tests that look at them call ReadyToReport before the first change.
 */
using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Korvel.CloudSaves;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Resources;

public class WalletTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private ResourcesData Wallet => _w.Wallet;
    private Resource Gold => Wallet.GetResource(ResourceType.Gold);
    private Resource Wood => Wallet.GetResource(ResourceType.Wood);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Call it before the change under test: a change made without a hero is kept, but no "Replay"
    /// event goes out for it. The position given here ends up in the record.
    /// </summary>
    private void ReadyToReport(Vector3 heroAt = default)
    {
        _w.AddClock();
        _w.AddHero(heroAt);
    }

    /// <summary>The only change text of the last "Replay" event and its inner record.</summary>
    private (string Type, string Change, JObject Record) LastReplay()
    {
        var data = (JObject)_w.EventsNamed("Replay").Last().Data!;
        var byType = (JObject)data["Resources"]!;
        // Each event carries one resource type with one change under it; Single fails the test if
        // several were batched together.
        var type = Assert.Single(byType.Properties());
        var change = Assert.Single(((JObject)type.Value).Properties());
        return (type.Name, change.Name, (JObject)change.Value);
    }

    [Fact]
    public void A_new_installation_reads_zero_and_no_top_up_and_the_first_credit_sets_the_flag_for_good()
    {
        Assert.All(Wallet, r => Assert.Equal((0f, false), (r.GetAmount(), r.IsWasTopUp())));
        Gold.ChangeAmount(5, "ResourceLoot");
        // Brings the amount back to zero, which shows that the flag remembers the credit and does
        // not follow the balance.
        Gold.ChangeAmount(-5, "StatUpgrade|Attack|1");
        Assert.True(Gold.IsWasTopUp());
        Assert.Equal("True", _w.T.Store.GetString("GoldisWasTopUp"));
        Assert.False(Wood.IsWasTopUp());
    }

    [Fact]
    public void A_saved_amount_without_its_flag_gets_the_flag_at_start_up_and_amounts_survive_a_restart()
    {
        // Only the amount is stored, not its flag, and the wallet is created afterwards so that it
        // has to read this value.
        _w.T.Store.SetString("Wood", "12.5");
        var wallet = new ResourcesData();
        ResourcesInitializer.Initialize(wallet);
        Assert.Equal(12.5f, wallet[ResourceType.Wood]);
        Assert.True(wallet.GetResource(ResourceType.Wood).IsWasTopUp());
        Assert.Equal("True", _w.T.Store.GetString("WoodisWasTopUp"));

        // Amounts are not clamped at zero. The second Resource is a new object with no tie to the
        // wallet, so it can know -3.25 only from the store, as after a restart.
        wallet.GetResource(ResourceType.Stone).ChangeAmount(-3.25f, "Cheats");
        Assert.Equal(-3.25f, new Resource(ResourceType.Stone).GetAmount());
    }

    [Fact]
    public void Both_keys_are_declared_to_the_cloud_as_text_keys()
    {
        Gold.ChangeAmount(1, "ResourceLoot");
        Assert.Contains("Gold", CloudVariables.DeclaredStrings);
        Assert.Contains("GoldisWasTopUp", CloudVariables.DeclaredStrings);
    }

    [Fact]
    public void A_change_tells_its_delta_before_and_its_new_amount_after_and_is_reported_as_replay()
    {
        ReadyToReport(new Vector3(1.5f, 0f, -2.254f));
        Gold.ChangeAmount(30, "ResourceLoot");
        var seen = new List<string>();
        // Both handlers read the amount while the event is being raised, so the texts record the
        // order: the delta is announced while 30 is still held, the plain change once -20 is in
        // place.
        Gold.ValueChangedDelta += d => seen.Add($"delta {d} at {Gold.GetAmount()}");
        Gold.ValueChanged += () => seen.Add($"changed at {Gold.GetAmount()}");

        Assert.Equal(-20f, Gold.ChangeAmount(-50, "StatUpgrade|Attack|3"));

        Assert.Equal(["delta -50 at 30", "changed at -20"], seen);
        var (type, change, record) = LastReplay();
        Assert.Equal("Gold", type);
        // The key is reason, delta and new total joined by bars. The reason may contain bars
        // itself, so a reader has to take the last two parts from the right.
        Assert.Equal("StatUpgrade|Attack|3|-50|total_-20", change);
        // Coordinates are written with two decimals: -2.254 becomes -2.25.
        Assert.Equal("(1.50, 0.00, -2.25)", (string)record["Position"]!);
        Assert.Equal(JTokenType.Float, record["Playtime"]!.Type);
        // The credit of 30 was reported as well, which is why LastReplay looks at the last event.
        Assert.Equal(2, _w.EventsNamed("Replay").Count());
    }

    [Fact]
    public void The_replay_key_reads_the_same_under_a_decimal_comma_culture()
    {
        ReadyToReport();
        using var _ = new CultureScope("de-DE");
        // German formatting would give "1234,5", so the point proves that the key ignores the
        // current culture. A null reason leaves the part before the first bar empty.
        Wood.ChangeAmount(1234.5f, null);
        Assert.Equal("|1234.5|total_1234.5", LastReplay().Change);
    }

    [Fact]
    public void Setting_the_current_amount_announces_a_zero_change_and_writes_but_sends_no_report()
    {
        ReadyToReport();
        // SetAmount is reported as the difference: from 0 to 40 the delta is 40.
        Gold.SetAmount(40, "Cheats");
        Assert.Equal("Cheats|40|total_40", LastReplay().Change);
        // Taken after the first set, so the comparison below counts just the write made by the
        // repeated one.
        var writes = _w.T.Store.TextWrites["Gold"];
        var deltas = new List<float>();
        var changed = 0;
        Gold.ValueChangedDelta += deltas.Add;
        Gold.ValueChanged += () => changed++;

        // The delta is 0 here. Listeners still hear both events and the store is written again,
        // but the "Replay" count stays at one.
        Gold.SetAmount(40, "Cheats");

        Assert.Equal([0f], deltas);
        Assert.Equal(1, changed);
        Assert.Equal(writes + 1, _w.T.Store.TextWrites["Gold"]);
        Assert.Single(_w.EventsNamed("Replay"));
    }

    [Fact]
    public void A_change_before_the_hero_exists_is_kept_and_only_its_report_is_missing()
    {
        using var log = new CaptureLogSink();
        _w.AddClock();
        Gold.ChangeAmount(7, "ResourceLoot");
        // The first report that cannot be sent passes without a warning; one has been logged by
        // the time the second change is done.
        Assert.Empty(log.Messages(LogLevel.Warning));
        Gold.SetAmount(9, "Cheats");

        Assert.Equal("9", _w.T.Store.GetString("Gold"));
        Assert.Empty(_w.EventsNamed("Replay"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Gold") && m.Contains("hero"));

        var hero = _w.AddHero();
        Gold.ChangeAmount(1, "ResourceLoot");
        Assert.Single(_w.EventsNamed("Replay"));
        EngineObject.Destroy(hero.GameObject);
        // The destruction needs a frame to take effect; only then is the change below made without
        // a hero, and the event count stays at one.
        _w.T.Frame();
        Gold.ChangeAmount(1, "ResourceLoot");
        Assert.Single(_w.EventsNamed("Replay"));
    }

    /// <summary>Wallet: 20 gold, 5 wood. Cost as "gold,wood" amounts; -1 leaves the type out.</summary>
    [Theory]
    [InlineData(20, -1, true, false, true, false)]
    [InlineData(10, -1, true, true, false, false)]
    [InlineData(30, -1, false, false, true, true)]
    [InlineData(10, 10, false, false, false, false)]
    [InlineData(20, 5, true, false, true, false)]
    [InlineData(-1, -1, true, true, true, true)]
    [InlineData(-1, 6, false, false, true, true)]
    public void Comparisons_look_only_at_the_types_the_cost_names(int gold, int wood, bool atLeast, bool above, bool atMost, bool below)
    {
        Gold.ChangeAmount(20, "test");
        Wood.ChangeAmount(5, "test");
        var cost = new Cost();
        if (gold >= 0) cost[ResourceType.Gold] = gold;
        if (wood >= 0) cost[ResourceType.Wood] = wood;
        // The four operators are not each other's opposites. A cost of 20 gold equals what is
        // held, so both >= and <= are true; 10 gold with 10 wood is below the wallet in one type
        // and above it in the other, so all four are false. An empty cost names no type that could
        // fail, so all four are true.
        Assert.Equal((atLeast, above, atMost, below), (Wallet >= cost, Wallet > cost, Wallet <= cost, Wallet < cost));
    }

    [Fact]
    public void Spending_announces_each_entry_in_the_cost_order_before_its_amount_changes()
    {
        Gold.ChangeAmount(20, "test");
        Wood.ChangeAmount(5, "test");
        var seen = new List<string>();
        // Reads the wallet inside the handler to show that the entry has not been deducted yet
        // when it is announced.
        void OnSpend(ResourceType t, float a) => seen.Add($"{t} {a} held {Wallet[t]}");
        // The event is static, so the handler would outlive this test if the finally block did not
        // remove it.
        ResourcesData.OnResourceSpend += OnSpend;
        try
        {
            // Wood is put first on purpose: the announcements must follow the order in which the
            // cost was built.
            var cost = new Cost(ResourceType.Wood, 5) + new Cost(ResourceType.Gold, 12);
            Assert.Same(Wallet, Wallet.Sub(cost, "Building|Bridge"));
        }
        finally { ResourcesData.OnResourceSpend -= OnSpend; }
        Assert.Equal(["Wood 5 held 5", "Gold 12 held 20"], seen);
        Assert.Equal((8f, 0f), (Wallet[ResourceType.Gold], Wallet[ResourceType.Wood]));

        Wallet.Add(new Cost(ResourceType.Gold, 2), "Arena");
        Assert.Equal(10f, Wallet[ResourceType.Gold]);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Paying_a_price_the_wallet_cannot_afford_throws_and_changes_nothing()
    {
        Gold.ChangeAmount(20, "test");
        Wood.ChangeAmount(5, "test");
        var spends = 0;
        void OnSpend(ResourceType t, float a) => spends++;
        ResourcesData.OnResourceSpend += OnSpend;
        try
        {
            // The 10 gold could be paid, the 6 wood could not with 5 held. The whole cost must
            // therefore be checked before the first entry is touched, or the gold would be gone
            // when the exception comes.
            var cost = new Cost(ResourceType.Gold, 10) + new Cost(ResourceType.Wood, 6);
            var e = Assert.Throws<InvalidOperationException>(() => Wallet.Sub(cost, "ItemBuy|1_2_3"));
            Assert.Contains("ItemBuy|1_2_3", e.Message);
        }
        finally { ResourcesData.OnResourceSpend -= OnSpend; }
        Assert.Equal(0, spends);
        Assert.Equal((20f, 5f), (Wallet[ResourceType.Gold], Wallet[ResourceType.Wood]));
    }

    [Fact]
    public void Scaling_the_wallet_sets_each_named_amount()
    {
        Gold.ChangeAmount(20, "test");
        Wood.ChangeAmount(6, "test");
        // 20 x 1.5 = 30 gold and 6 / 4 = 1.5 wood; a type the cost does not name keeps its amount.
        Wallet.Mul(new Cost(ResourceType.Gold, 1.5f), "test").Div(new Cost(ResourceType.Wood, 4), "test");
        Assert.Equal((30f, 1.5f), (Wallet[ResourceType.Gold], Wallet[ResourceType.Wood]));
        // The question is asked of the cost, not of the wallet: with 30 gold held, the cost's 31
        // is more and not less.
        Assert.True(Wallet.AtLeastOneIsMore(new Cost(ResourceType.Gold, 31)));
        Assert.False(Wallet.AtLeastOneIsLess(new Cost(ResourceType.Gold, 31)));
        Assert.True(Wallet.AtLeastOneIsLess(new Cost(ResourceType.Gold, 31), 40));
    }

    [Fact]
    public void A_second_run_of_the_initializer_keeps_the_entries_its_subscribers_listen_to()
    {
        var heard = 0;
        // Keeps the entry itself, since the getter would fetch whatever the wallet holds later. If
        // a second run replaced entries, subscribers would be left listening to an object that no
        // longer changes.
        var gold = Gold;
        gold.ValueChanged += () => heard++;
        ResourcesInitializer.Initialize(Wallet);
        Assert.Same(gold, Gold);
        Gold.ChangeAmount(1, "ResourceLoot");
        Assert.Equal(1, heard);
        Assert.Same(Wallet, Service<ResourcesData>.Get());
    }

    [Fact]
    public void The_hero_registers_the_wallet_it_references()
    {
        Service<ResourcesData>.Set(null);
        var hero = _w.AddHero();
        Assert.Null(Service<ResourcesData>.Get());
        var other = new ResourcesData();
        var go = new GameObject("Hero2") { };
        // The object is inactive while the component is added and its wallet assigned, so that the
        // hero already has the wallet when activation makes it register.
        go.SetActive(false);
        var second = go.AddComponent<Dornak.Features.Hero.Player>();
        second.resourcesData = other;
        go.SetActive(true);
        Assert.Same(other, Service<ResourcesData>.Get());
        // The later hero takes over the hero's own slots too, not just the wallet's.
        Assert.Same(second, Service<Dornak.Features.Hero.IPlayer>.Get());
        Assert.NotSame(hero, Service<Dornak.Features.Hero.Player>.Get());
    }
}
