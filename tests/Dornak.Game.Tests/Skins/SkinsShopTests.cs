/*
 * Drives a skins shop without its window: buying, wearing, taking off and being rewarded. Each
 * test sets up saved flags, wallet or store first, then adds the shop, because the shop reads the
 * saved flags as it starts and may put a skin on at once. The outcome is read from three sides:
 * the shop's skins, the strings in Prefs.Store, and the hero's stats with the two counting
 * effects. Owning and wearing are separate throughout, so a purchase or reward never wears the
 * skin.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Skins;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Game.Tests.Skins;

/// <summary>Buying, wearing and taking off skins: the saved flags, the price paid once, the hero's stats and effects.</summary>
public sealed class SkinsShopTests : IDisposable
{
    private readonly SkinsWorld _w = new();
    /// <summary>
    /// The effects count how often they were put on and taken off, which shows a double application
    /// that a plain on/off flag would hide.
    /// </summary>
    private readonly CountingEffect _effectA = new(), _effectB = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Classic (default, free), A (attack +50 %, health +20, an effect), B (attack +5, speed +10 %, an effect), the free heroine.</summary>
    private SkinsShop Shop()
    {
        // The prices get their modifiers and effects before AddShop, since a saved worn flag makes
        // the shop apply them right away.
        var a = SkinsWorld.Wallet((ResourceType.Gold, 100));
        a.modifiers.AddRange([SkinsWorld.Mod(StatType.Attack, 50, StatModType.PercentAdd), SkinsWorld.Mod(StatType.Health, 20)]);
        a.attackModifiers.Add(_effectA);
        var b = SkinsWorld.Wallet((ResourceType.Gold, 300));
        b.modifiers.AddRange([SkinsWorld.Mod(StatType.Attack, 5), SkinsWorld.Mod(StatType.Speed, 10, StatModType.PercentAdd)]);
        b.attackModifiers.Add(_effectB);
        return _w.AddShop([(SkinType.Classic, new SkinInfo()), (SkinType.Bounty, a), (SkinType.Spartan, b), (SkinType.Female, new SkinInfo())]);
    }

    // Base figures of the hero: attack 10, health 100, speed 400.
    [Theory]
    [InlineData("A", "Bounty", 15f, 120f, 400f, 1, 0)]
    [InlineData("A,B", "Spartan", 15f, 100f, 440f, 0, 1)]
    [InlineData("A,B,A", "Bounty", 15f, 120f, 400f, 1, 0)]
    [InlineData("A,-A", "Classic", 10f, 100f, 400f, 0, 0)]
    [InlineData("B,-B,A", "Bounty", 15f, 120f, 400f, 1, 0)]
    [InlineData("A,-Classic", "Classic", 10f, 100f, 400f, 0, 0)]
    public void Wearing_and_taking_off_leaves_the_hero_with_base_plus_the_worn_skins_modifiers_and_effects(
        string steps, string worn, float attack, float health, float speed, int effectAOn, int effectBOn)
    {
        // A gives 10 * 1.5 = 15 attack and 100 + 20 health; B gives 10 + 5 = 15 attack and 400 *
        // 1.1 = 440 speed. Attack is the same for both, so health and speed show which skin is on
        // and that nothing of the other is left behind.
        var shop = Shop();
        foreach (var step in steps.Split(','))
        {
            // A leading minus takes the skin off. A and B are short for Bounty and Spartan; other
            // names are read as skin types. Taking off Classic while A is worn also ends with
            // Classic worn.
            var off = step.StartsWith('-');
            var name = step.TrimStart('-');
            var skin = _w.Skin(name switch { "A" => SkinType.Bounty, "B" => SkinType.Spartan, _ => Enum.Parse<SkinType>(name) });
            if (off) shop.Dequip(skin); else shop.Equip(skin);
        }
        Assert.Equal(Enum.Parse<SkinType>(worn), Assert.Single(shop.Skins, s => s.IsEquiped).type);
        Assert.Equal((attack, health, speed), (_w.Stat(StatType.Attack), _w.Stat(StatType.Health), _w.Stat(StatType.Speed)));
        Assert.Equal((effectAOn == 1, effectBOn == 1), (_effectA.On, _effectB.On));
        // Applications minus removals may be 0 or 1. In "A,B,A" effect A goes on twice and off
        // once, which leaves 1.
        Assert.InRange(_effectA.applied - _effectA.removed, 0, 1);
        Assert.InRange(_effectB.applied - _effectB.removed, 0, 1);
        // When the hero has no SkinController the expected type stands in, so the shown look is
        // compared where a controller exists.
        Assert.Equal(Enum.Parse<SkinType>(worn), _w.R.Hero.GetComponentInChildren<SkinController>(true)?.Shown ?? Enum.Parse<SkinType>(worn));
    }

    [Fact]
    public void A_start_with_two_worn_flags_wears_only_the_first_in_the_shops_order_once()
    {
        var store = Prefs.Store;
        // Spartan's flag is written first, yet Bounty wins because it comes earlier in the shop's
        // order at 100 gold against 300. Spartan's flag is then saved as False, so the next start
        // finds a single worn skin.
        store.SetString(Skin.EquippedPrefix + "Spartan", "True");
        store.SetString(Skin.EquippedPrefix + "Bounty", "True");
        var shop = Shop();
        Assert.Equal(SkinType.Bounty, Assert.Single(shop.Skins, s => s.IsEquiped).type);
        Assert.Equal("False", store.GetString(Skin.EquippedPrefix + "Spartan"));
        Assert.Equal((15f, 120f, 400f), (_w.Stat(StatType.Attack), _w.Stat(StatType.Health), _w.Stat(StatType.Speed)));
        Assert.Equal((1, 0), (_effectA.applied - _effectA.removed, _effectB.applied - _effectB.removed));
    }

    [Fact]
    public void A_start_without_a_worn_flag_shows_the_default_look_and_writes_nothing()
    {
        var shop = Shop();
        Assert.DoesNotContain(shop.Skins, s => s.IsEquiped);
        // The default look needs no flag: no skin reports being worn and no key is created until
        // the player chooses something.
        Assert.False(Prefs.Store.HasKey(Skin.EquippedPrefix + "Classic"));
        Assert.Equal(10f, _w.Stat(StatType.Attack));
    }

    [Fact]
    public void The_heroine_is_owned_on_every_start_whatever_the_save_says()
    {
        // A saved False is overwritten with True when the shop starts. Bounty, which has a price
        // and no saved flag, stays unbought.
        Prefs.Store.SetString(Skin.BoughtPrefix + "Female", "False");
        var shop = Shop();
        Assert.True(_w.Skin(SkinType.Female).IsBought);
        Assert.Equal("True", Prefs.Store.GetString(Skin.BoughtPrefix + "Female"));
        Assert.False(_w.Skin(SkinType.Bounty).IsBought);
        Assert.NotNull(shop);
    }

    [Theory]
    [InlineData(100f, true, 0f)]
    [InlineData(99f, false, 99f)]
    public void A_wallet_price_is_paid_once_with_its_reason_and_buys_without_wearing(float held, bool bought, float left)
    {
        // The facade is added ahead of the purchase so that the report can be read back
        // afterwards.
        _w.R.Win.W.AddFacade();
        _w.R.Wallet.Add(ResourceType.Gold, held, "test");
        var shop = Shop();
        var bounty = _w.Skin(SkinType.Bounty);
        shop.Buy(bounty);
        // The second call must change nothing. With 100 gold it neither charges nor reports again;
        // with 99 both calls fail and the gold stays.
        shop.Buy(bounty);
        Assert.Equal(bought, bounty.IsBought);
        // Null stands for a missing key: a failed purchase must not even write False.
        Assert.Equal(bought ? "True" : null, Prefs.Store.HasKey("SKIN_BOUGHT_Bounty") ? Prefs.Store.GetString("SKIN_BOUGHT_Bounty") : null);
        Assert.Equal(left, _w.R.Wallet[ResourceType.Gold]);
        Assert.False(bounty.IsEquiped);
        var reports = _w.R.Win.W.EventsNamed("Skins").ToList();
        Assert.Equal(bought ? 1 : 0, reports.Count);
        if (bought) Assert.Equal(bounty.Buyable.GetUIString(), (string?)reports[0].Data!["Bounty"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_price_buys_only_when_the_store_grants_it_and_a_cancel_leaves_it_unbought(bool confirm)
    {
        _w.StartStore();
        var shop = _w.AddShop([(SkinType.Classic, new SkinInfo()), (SkinType.Reaper, SkinsWorld.Product("zql.heroskin.1"))]);
        var reaper = _w.Skin(SkinType.Reaper);
        var heard = 0;
        shop.SkinBought += _ => heard++;
        ((AutoDialogs)_w.R.Win.W.Services.Dialogs).ConfirmPurchases = confirm;
        shop.Buy(reaper);
        // Buy returns before the store has answered, so the skin is still unbought here. The
        // answer arrives within the 30 frames that follow, and a cancel raises no SkinBought.
        Assert.False(reaper.IsBought);
        _w.R.Win.W.T.Frames(30);
        Assert.Equal(confirm, reaper.IsBought);
        Assert.Equal(confirm ? 1 : 0, heard);
        Assert.False(reaper.IsEquiped);
    }

    [Fact]
    public void A_skin_reward_is_owned_through_the_shop_and_costs_nothing()
    {
        _w.R.Wallet.Add(ResourceType.Gold, 1000, "test");
        var shop = Shop();
        var heard = new List<SkinType>();
        shop.SkinBought += s => heard.Add(s.type);
        // The reward is not handed the shop, yet the shop's SkinBought fires once and the 1000
        // gold stay whole, although Spartan costs 300.
        new SkinLoot(SkinType.Spartan, "skin_Spartan", "item_shield").Collect(_w.R.Hero);
        Assert.True(_w.Skin(SkinType.Spartan).IsBought);
        Assert.Equal([SkinType.Spartan], heard);
        Assert.Equal(1000f, _w.R.Wallet[ResourceType.Gold]);
        Assert.False(_w.Skin(SkinType.Spartan).IsEquiped);
    }

    [Fact]
    public void The_flags_are_kept_under_the_type_names()
    {
        Shop();
        _w.R.Wallet.Add(ResourceType.Gold, 100, "test");
        _w.Shop.Buy(_w.Skin(SkinType.Bounty));
        _w.Shop.Equip(_w.Skin(SkinType.Bounty));
        // The keys are spelled out here instead of built from the prefix constants. Players' saves
        // hold these exact strings, "EQUIPED" included, so a changed prefix would lose owned and
        // worn skins and must fail this test.
        Assert.Equal("True", Prefs.Store.GetString("SKIN_BOUGHT_Bounty"));
        Assert.Equal("True", Prefs.Store.GetString("SKIN_EQUIPED_Bounty"));
        // Names and numbers are both pinned: the names end up in the saved keys, and the numbers
        // settle ties in the shop's order.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => ((SkinType)i).ToString()),
            ["Classic", "Bounty", "Spartan", "Commando", "Cyborg", "Snake", "Swat", "Female", "Reaper", "Swordswoman"]);
    }
}
