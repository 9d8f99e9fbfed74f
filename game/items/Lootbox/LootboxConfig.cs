using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Lootbox.Scripts;

/// <summary>Key prices, kept for the configuration's shape; nothing sells keys yet.</summary>
[ContentType]
public sealed class KeyData
{
    public ResourceType keyType;
    public ResourceType currencyType;
    public float price;
}

/// <summary>
/// The lootbox configuration. It is checked when it loads: a box whose table is missing, a guarantee that
/// would never come round (a counter of 0 or less), or a table that can never give an item stop the start
/// with the field named, so play never meets an opening that has nothing to show.
/// </summary>
public class LootboxConfig : Asset
{
    [Authored] public List<LootboxData> lootboxData = new();
    [Authored] public List<KeyData> keyData = new();
    [Authored] public List<RewardData> rewardData = new();

    /// <summary>The first box of that kind, or none.</summary>
    public LootboxData? Box(LootboxType type) => lootboxData.Find(b => b.lootboxType == type);

    /// <summary>The first reward table of that name, or none.</summary>
    public RewardData? Table(LootboxType rewardRarity) => rewardData.Find(r => r.rewardRarity == rewardRarity);

    protected override void OnLoaded()
    {
        var problems = Validate();
        if (problems.Count > 0) throw new ContentException(SourceFile, Name, problems[0].field, problems[0].problem);
    }

    /// <summary>Every fault of the configuration, with the field it is in.</summary>
    public List<(string field, string problem)> Validate()
    {
        var problems = new List<(string, string)>();
        for (var i = 0; i < rewardData.Count; i++)
        {
            var t = rewardData[i];
            if (t.hasGuarantee && t.guaranteeCounter <= 0)
                problems.Add(($"rewardData[{i}].guaranteeCounter", $"the guarantee of table {t.rewardRarity} needs a counter of 1 or more, not {t.guaranteeCounter}"));
            if (!t.hasGuarantee && !t.lootData.Exists(r => r.chance > 0f))
                problems.Add(($"rewardData[{i}].lootData", $"table {t.rewardRarity} can never give an item: it needs a row with a chance above 0 or a guarantee"));
        }
        for (var i = 0; i < lootboxData.Count; i++)
        {
            var b = lootboxData[i];
            if (b.multiplier < 1)
                problems.Add(($"lootboxData[{i}].multiplier", $"box {b.lootboxType} needs at least 1 draw, not {b.multiplier}"));
            if (b.priceData.price <= 0)
                problems.Add(($"lootboxData[{i}].priceData.price", $"box {b.lootboxType} needs a price above 0, not {b.priceData.price}"));
            if (Table(b.rewardRarity) is null)
                problems.Add(($"lootboxData[{i}].rewardRarity", $"box {b.lootboxType} names reward table {b.rewardRarity}, which the configuration does not have"));
        }
        return problems;
    }
}
