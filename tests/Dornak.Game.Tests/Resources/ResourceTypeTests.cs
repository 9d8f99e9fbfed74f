/*
 * Pins the names and numbers of the resource types and checks that the wallet, the name table and
 * the baked content know them all. The first class works on the enum and on the wallet of a
 * WalletWorld. The second loads the real assets through a test engine and gathers a list of gaps,
 * which has to end up empty.
 */
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Resources;

/// <summary>Both the names (wallet keys, sprite and analytics names) and the numbers (assets, records) of resource types are stored.</summary>
public class ResourceTypeTests
{
    /// <summary>
    /// The rows cover all 61 types, so a new type needs a row here and a new count in the test
    /// below.
    /// </summary>
    [Theory]
    [InlineData("Gold", 0), InlineData("Wood", 1), InlineData("Stone", 2), InlineData("MoonEssence", 3), InlineData("SunEssence", 4)]
    [InlineData("WolfsTooth", 5), InlineData("PieceOfSkeleton", 6), InlineData("AstralStone", 7), InlineData("DarkSoul", 8)]
    [InlineData("UltimateSubstance", 9), InlineData("Rune", 10), InlineData("LuckyCoin", 11), InlineData("Crystal", 12)]
    [InlineData("BronzeIgnot", 13), InlineData("SilverIgnot", 14), InlineData("GoldIgnot", 15), InlineData("SmithWheelTicket", 16)]
    [InlineData("Key1", 17), InlineData("Key2", 18), InlineData("Key3", 19), InlineData("Key4", 20), InlineData("Key5", 21), InlineData("Key6", 22)]
    [InlineData("TimeCheck", 23), InlineData("KeyCommon", 24), InlineData("KeyRare", 25), InlineData("ArenaMedal", 26)]
    [InlineData("PetDustCommon", 100), InlineData("PetDustUncommon", 101), InlineData("PetSoldierCoin", 102), InlineData("PetDoctorCoin", 103)]
    [InlineData("PetTrenerCoin", 104), InlineData("PetScoutCoin", 105), InlineData("PetScrollMercentary", 106), InlineData("PetScrollHero", 107)]
    [InlineData("MergeEssence", 120), InlineData("Sushi", 129), InlineData("FishCommon", 130), InlineData("FishUncommon", 131)]
    [InlineData("FishRare", 132), InlineData("FishEpic", 133), InlineData("FishLegendary", 134), InlineData("MineAttack", 135)]
    [InlineData("MineHealth", 136), InlineData("MineRegen", 137), InlineData("MineDefence", 138), InlineData("Key7", 139)]
    [InlineData("Key8", 140), InlineData("Key9", 141), InlineData("Key10", 142), InlineData("FishingTicket", 143)]
    [InlineData("Bolt", 10000), InlineData("Star", 10001), InlineData("Cage", 10002), InlineData("Stew", 10003), InlineData("Engine", 10004), InlineData("Radar", 10005)]
    [InlineData("ExpeditionsEnergy", 20000), InlineData("ExpeditionsCoinGold", 20001), InlineData("ExpeditionsCoinSilver", 20002)]
    [InlineData("AdsCoin", 300000)]
    public void Every_resource_type_keeps_its_name_and_number(string name, int number)
    {
        // Parse throws on an unknown name, and ToString gives digits for a number without a name,
        // so a rename or a renumbering is caught from both sides.
        Assert.Equal(number, (int)Enum.Parse<ResourceType>(name));
        Assert.Equal(name, ((ResourceType)number).ToString());
    }

    [Fact]
    public void There_are_sixty_one_types_and_the_initializer_names_each()
    {
        using var w = new WalletWorld();
        Assert.Equal(61, Enum.GetValues<ResourceType>().Length);
        Assert.Equal(61, w.Wallet.Count());
        // Enum.GetValues sorts by number, so this holds the wallet to that order too, with one
        // resource for each type. GetType gives the resource type here, not the .NET class.
        Assert.Equal(Enum.GetValues<ResourceType>(), w.Wallet.Select(r => r.GetType()));
        Assert.All(Enum.GetValues<ResourceType>(), t => Assert.Equal(t.ToString(), ResourceTypes.strings[t]));
    }
}

/// <summary>What the player sees of each resource type: an icon of its own and a name in every language.</summary>
public class ResourceArtTests
{
    [Fact]
    public void Every_type_the_wallet_holds_has_a_baked_icon_and_a_localized_name()
    {
        using var t = new Dornak.Game.Tests.CoreSupport.CoreTestEngine();
        var content = Dornak.Platform.ContentDatabase.For(t.Engine);
        var wallet = content.GetAsset<ResourcesData>("Wallet");
        var table = content.GetAsset<Dornak.Features.Localization.LocalizationDataTable>("LocalizationDataTable");
        // Throws on a repeated key, so a table with two rows for the same key fails here.
        var rows = table.items.ToDictionary(r => r.key);
        // Gaps are collected rather than asserted one by one, so a failing run lists them all at
        // once.
        var missing = new List<string>();
        foreach (var type in Enum.GetValues<ResourceType>())
        {
            var sprite = wallet.GetIcon(type);
            if (string.IsNullOrEmpty(sprite) || sprite == "placeholder") missing.Add($"{type}: no icon");
            else if (!File.Exists(Path.Combine(t.ContentRoot, "sprites", sprite + ".png"))) missing.Add($"{type}: '{sprite}.png' is not baked");
            // An English name equal to the type name is reported only if it has a capital after
            // its first letter. MoonEssence would be a raw name shown to the player, while Gold is
            // a proper name as it stands.
            if (!rows.TryGetValue(ResourceTypes.NameKey(type), out var row)) missing.Add($"{type}: no name row");
            else if (row.english == type.ToString() && type.ToString().Any(char.IsUpper) && type.ToString().Skip(1).Any(char.IsUpper))
                missing.Add($"{type}: the name is the raw type name");
        }
        Assert.Empty(missing);
    }
}
