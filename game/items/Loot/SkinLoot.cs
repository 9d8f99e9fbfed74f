using Dornak.Features.Hero;
using Dornak.Features.Savables;

namespace Dornak.Features.Loot;

/// <summary>A hero skin given as a reward: marked owned, never paid for.</summary>
public class SkinLoot : ILootable
{
    public const string Prefix = "SKIN_BOUGHT_";

    public Skins.SkinType skinType;
    public string skinName = "";
    public string skinPreview = "";

    public SkinLoot() { }
    public SkinLoot(Skins.SkinType skinType, string skinName, string skinPreview)
    {
        this.skinType = skinType;
        this.skinName = skinName;
        this.skinPreview = skinPreview;
    }

    public string Key => Prefix + skinType;

    public void Collect(Player? hero) => Collect();
    public void Collect() => new SavableBool(Key, false).Value = true;

    public LootData GetData(Player? hero) => new(skinName, 1f, LootRules.White, skinPreview);
    public LootData GetData() => GetData(null);
}
