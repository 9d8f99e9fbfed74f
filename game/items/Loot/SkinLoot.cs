using Dornak.Features.Hero;
using Dornak.Features.Savables;

namespace Dornak.Features.Loot;

/// <summary>A hero skin given as a reward: marked owned, never paid for.</summary>
public class SkinLoot : ILootable
{
    public const string Prefix = Skins.Skin.BoughtPrefix;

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
    /// <summary>
    /// Owned through the shop where one stands, so its skin (and an open skins window) sees it at once; a flag written
    /// beside the shop would stay unseen by the shop's own copy until a restart.
    /// </summary>
    public void Collect()
    {
        if (Services.Service<Skins.SkinsShop>.Get() is { IsAlive: true } shop) shop.Grant(skinType);
        else new SavableBool(Key, false).Value = true;
    }

    public LootData GetData(Player? hero) => new(skinName, 1f, LootRules.White, skinPreview);
    public LootData GetData() => GetData(null);
}
