using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Skins;
using Dornak.Features.Store;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Rewards;
using Dornak.Platform;

namespace Dornak.Game.Tests.Skins;

/// <summary>An attack effect that counts how often it is put on and taken off the hero.</summary>
public sealed class CountingEffect : IModifier
{
    public int applied, removed;
    public bool On => applied > removed;
    public void Attack(AInstrument currentInstrument, bool isCrit) { }
    public void Apply(IBuffable buffable) => applied++;
    public void Process(float deltaTime) { }
    public void Remove(IBuffable buffable) => removed++;
    public Dictionary<string, string> GetParameterMap() => new();
}

/// <summary>A hero with a wallet and the reward window, and a built skins shop whose skins a test defines.</summary>
public sealed class SkinsWorld : IDisposable
{
    public RewardWorld R { get; } = new();
    public SkinsShop Shop { get; private set; } = null!;
    public SampleIAPManager? Store { get; private set; }

    public static StatModifier Mod(StatType stat, float value, StatModType type = StatModType.Flat) =>
        new() { name = "Skin", statType = stat, value = value, type = type };

    public static SkinInfo Wallet(params (ResourceType Type, float Amount)[] price)
    {
        var info = new SkinInfo();
        foreach (var (t, a) in price) info.cost.resources[t] = a;
        return info;
    }

    public static SkinInfo Product(string id) => new() { isIAP = true, iap = new IAPCost(id) };

    public void StartStore()
    {
        Store = new GameObject("Store").AddComponent<SampleIAPManager>();
        R.Win.W.T.Frames(3);
        Assert.True(R.Win.W.T.Engine.RunUntil(() => SampleIAPManager.IsInitialized, 300));
    }

    /// <summary>The shop with these skins (Classic the default), built or not, past its first frame.</summary>
    public SkinsShop AddShop(IEnumerable<(SkinType, SkinInfo)> skins, bool built = true)
    {
        var go = new GameObject("SkinsShop");
        go.SetActive(false);
        var shop = go.AddComponent<SkinsShop>();
        shop.buildingData = new BuildingData { name = "SkinsShop" };
        foreach (var (t, i) in skins) shop.data.map[t] = i;
        go.SetActive(true);
        if (built) shop.isBuilded.Value = true;
        R.Win.Frame();
        return Shop = shop;
    }

    public Skin Skin(SkinType type) => Shop.Get(type)!;

    public float Stat(StatType type) => R.Hero.PlayerStats[type]!.Value;

    public void Dispose()
    {
        Features.Buildings.ABuilding.BuildingsMap.Remove("SkinsShop");
        R.Dispose();
    }
}
