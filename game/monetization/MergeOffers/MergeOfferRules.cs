using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;

namespace Dornak.Features.MergeOffers;

/// <summary>
/// The arithmetic of merge offers: the base-3 weight of a kind of piece, the offer it reads as, and the prices.
/// A kind's weight is 3^rarity summed over the worn piece and its spares, so a digit 2 in a rarity means two pieces
/// of it: the player lacks one for a merge, which is what is offered.
/// </summary>
public static class MergeOfferRules
{
    public const int Digits = 7;
    /// <summary>The first weight that needs an eighth digit (three immortal pieces); such weights make no offer.</summary>
    public const int FirstUnreadableWeight = 2187;
    public const int UpgradeLevelsIncluded = 5;

    private static readonly int[] HeroRunes = [120, 280, 900, 2700];
    private static readonly int[] MercenaryRunes = [60, 140, 450, 1350];
    private static readonly int[] GoldReferences = [65, 170, 470, 1370, 4080];
    private static readonly string[] ProductRarities = ["uncommon", "rare", "epic", "legendary", "mythical"];

    public static int Pow3(int rarity)
    {
        var v = 1;
        for (var i = 0; i < rarity; i++) v *= 3;
        return v;
    }

    /// <summary>The base-3 digits of <paramref name="number"/>, highest first, padded to seven: the first is the digit of <c>Immortal</c>.</summary>
    public static List<char> ConvertTripleNumber(int number)
    {
        var digits = new List<char>(Digits + 1);
        for (var n = number; n > 0; n /= 3) digits.Add((char)('0' + n % 3));
        while (digits.Count < Digits) digits.Add('0');
        digits.Reverse();
        return digits;
    }

    /// <summary>
    /// The offer a weight's digits read as: [the lowest rarity of the highest run of 2s below <c>Immortal</c>, the run's
    /// highest rarity + 1], or empty. A 1 above the run stops the scan (three pieces of that rarity merge already), a run
    /// that starts at <c>Immortal</c> is passed over with the digit below it, and <c>Common</c> is never examined.
    /// More than seven digits (a weight of 2187 or more) read as no offer: no rarity lies above <c>Immortal</c>.
    /// </summary>
    public static int[] CalcOffer(IReadOnlyList<char> digits)
    {
        if (digits.Count != Digits) return [];
        var i = 0;
        while (i < Digits - 1)
        {
            if (digits[i] == '1') return [];
            if (digits[i] == '2')
            {
                var e = i + 1;
                while (e < Digits - 1 && digits[e] == '2') e++;
                if (i > 0) return [Digits - e, Digits - i];
                i = e + 1;
                continue;
            }
            i++;
        }
        return [];
    }

    /// <summary>The older reading, kept for the console's comparison.</summary>
    public static int[] CalcOfferOld(IReadOnlyList<char> digits)
    {
        for (var p = 1; p <= 5 && p < digits.Count - 1; p++)
        {
            if (digits[p] != '2' || digits[p - 1] == '1') continue;
            return [5 - p + (digits[p + 1] != '2' ? 1 : 0), 7 - p];
        }
        return [];
    }

    /// <summary>The offer of a weight, or empty.</summary>
    public static int[] OfferOf(int weight) => weight >= FirstUnreadableWeight ? [] : CalcOffer(ConvertTripleNumber(weight));

    /// <summary>50 × 3^(from − 1): 50, 150, 450, 1350, 4050 crystals for <c>Uncommon</c> to <c>Mythical</c>.</summary>
    public static float CrystalPrice(int from) => from < 1 ? 50f / 3f : 50f * Pow3(from - 1);

    /// <summary>The rarity word of the store ids; a rarity outside <c>Uncommon</c> to <c>Mythical</c> takes the uncommon one.</summary>
    public static string ProductRarity(int rarity)
    {
        // The table starts at Uncommon; Rare is the first rarity the ids name by themselves.
        return rarity is >= 2 and <= 5 ? ProductRarities[rarity - 1] : ProductRarities[0];
    }

    /// <summary>The equipment upgrade price of five levels from <paramref name="level"/>: moon essence and gold.</summary>
    public static Cost UpgradeResources(int level)
    {
        var total = new Cost(ResourceType.MoonEssence, 0) { [ResourceType.Gold] = 0 };
        var probe = new EquipableItem();
        for (var i = 0; i < UpgradeLevelsIncluded; i++)
        {
            var step = Items.GetUpgradeCost(probe, level + i);
            foreach (var (type, amount) in step.resources) total[type] = total[type] + amount;
        }
        return total;
    }

    /// <summary>
    /// The crystals worth <paramref name="amount"/> of a resource the player earns <paramref name="perDay"/> of a day:
    /// one crystal per 160th of the day's income, rounded up. A resource with no usable estimate (0, below, or not a
    /// number) has no income to measure it by and adds nothing, and so does an amount of 0.
    /// </summary>
    public static float CrystalsFor(float amount, float perDay)
    {
        if (!(amount > 0f) || !(perDay > 0f) || float.IsInfinity(perDay)) return 0f;
        // In the order written (× 0.25 ÷ 40), which is exact for the usual estimates.
        var crystals = Math.Ceiling(amount / ((double)perDay * 0.25 / 40.0));
        return double.IsFinite(crystals) ? (float)crystals : 0f;
    }

    /// <summary>The runes a ring offer brings instead of the equipment upgrade resources.</summary>
    public static float RingRunes(bool isHero, int from) => from is >= 2 and <= 5
        ? (isHero ? HeroRunes : MercenaryRunes)[from - 2]
        : isHero ? 60f : 30f;

    /// <summary>The crystal price an offer for real money is measured against: 65 to 4080 for <c>Uncommon</c> to <c>Mythical</c>, 100 otherwise.</summary>
    public static float GoldReference(int from) => from is >= 1 and <= 5 ? GoldReferences[from - 1] : 100f;

    /// <summary>The gold that makes up, at the day's gold income, for what a store price gives beyond the crystal price.</summary>
    public static float GoldCompensation(float goldPerDay, int from, float crystalPrice)
    {
        if (!(goldPerDay > 0f) || float.IsInfinity(goldPerDay)) return 0f;
        return (float)Math.Ceiling((double)goldPerDay * Math.Max(0.0, GoldReference(from) - crystalPrice) * 0.25 / 40.0);
    }
}
