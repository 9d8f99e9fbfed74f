using Dornak.Features.Ads;
using Dornak.Features.Analytics;
using Dornak.Features.Buffs;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Cinema;

/// <summary>
/// The ad-coin shop: a building that counts the rewarded ads of each period (up to <see cref="capAds"/>, each
/// but the last paying ad coins), grows a level from every ad coin earned, grants 50 ad coins when it unlocks,
/// and keeps the timed buffs it sold running on the wall clock.
/// </summary>
public class CinemaBuilding : ABuilding, IDiffProcessable
{
    public const float UnlockReward = 50f;

    /// <summary>Seconds of a period; the ad counter and the bonus reset on its grid.</summary>
    [Authored] public long refreshFrequence = 86400;
    /// <summary>Rewarded ads counted per period.</summary>
    [Authored] public int capAds = 10;
    [Authored] public ValueSetterData? data;
    [Authored] public Color smallBuffColor = new(0.36f, 0.62f, 0.86f);
    [Authored] public Color bigBuffColor = new(0.86f, 0.52f, 0.22f);
    [Authored] public string rerollSprite = "icon_reroll";
    [Authored] public string vipRerollSprite = "icon_reroll_vip";
    [Authored] public string training = "icon_training";

    public List<CinemaItem> items = new();
    public SavableInt cinemalevel = null!;
    public SavableFloat currentExp = null!;
    public SavableInt currentAds = null!;
    public SavableLong lastRefresh = null!;
    public SavableBool isClaimed = null!;
    public float needExp;
    public Entity cEntity;
    public readonly List<BuffItem> activeBuffs = new();

    private Action<ResourceType, float>? _onAdReward;
    private Action<float>? _onAdsCoinDelta;
    private Resource? _adsCoinEntry;

    public static CinemaBuilding? Current => Service<CinemaBuilding>.Get() is { IsAlive: true } c ? c : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<CinemaBuilding>.Set(this);
        cinemalevel = new SavableInt("cinema_level", 1);
        currentExp = new SavableFloat("cinema_exp", 0f);
        currentAds = new SavableInt("cinema_ads", 0);
        lastRefresh = new SavableLong("cinema_refresh", 0L);
        isClaimed = new SavableBool("cinema_claimed", false);
        needExp = CinemaBalance.GetCinemaLevelRequiredExp(cinemalevel.Value);
        if (data is not null)
        {
            data.ctx = this;
            Service<IAdCoinsLoot>.Set(data);
        }
        // A cinema that waits for no building unlocks at once, on every load: its 50 ad coins come each time.
        if (string.IsNullOrEmpty(unlockBuildingName) && isAvailable()) Unlock();
    }

    public override void OnStart()
    {
        base.OnStart();
        items = CinemaCatalogue.Build(this);
        Service<ICinemaWindow>.Get()?.Init(this);
        cEntity = EcsWorld.Default.NewEntity();
        cEntity.Add(new DiffProcessableComponent { diffProcessable = this });
        data?.Push(currentAds.Value < capAds && isBuilded.Value ? ValueSetterData.Label(cinemalevel.Value) : "");
    }

    public override void SetState()
    {
        base.SetState();
        if (!isBuilded.Value || _onAdReward is not null) return;
        _onAdReward = OnPlayerGetReward;
        RewardedAdButton.OnPlayerGetAdReward += _onAdReward;
        _onAdsCoinDelta = OnAdsCoinValueChangedDelta;
        if ((ResourcesData.Of(player ?? Service<Player>.Get()) ?? ResourcesData.Current) is { } wallet)
        {
            _adsCoinEntry = wallet.GetResource(ResourceType.AdsCoin);
            _adsCoinEntry.ValueChangedDelta += _onAdsCoinDelta;
        }
    }

    /// <summary>Unlocking pays 50 ad coins and shows them, whether or not the cinema is built.</summary>
    public override void Unlock()
    {
        base.Unlock();
        var loot = new ResourcesLoot(ResourceType.AdsCoin, UnlockReward);
        var hero = player ?? Service<Player>.Get();
        loot.Collect(hero);
        LootChain.ShowReward(Service<NewItem>.Get(), loot, hero);
    }

    public override void OnOpenBuilding()
    {
        if (isBuilded.Value) RequestWindow(WindowType.CinemaWindow, WindowButtonType.Open);
        else ShowBuildWindow(true);
    }

    public override void OnCloseBuilding()
    {
        if (isBuilded.Value) RequestWindow(WindowType.CinemaWindow, WindowButtonType.Close);
        else ShowBuildWindow(false);
    }

    /// <summary>The ad coins one rewarded ad adds at the shop's level.</summary>
    public Cost GetReward() => new(ResourceType.AdsCoin, CinemaBalance.GetAdsCoinReward(cinemalevel.Value));

    /// <summary>
    /// Counts a rewarded ad of the period. The ad entry raises this before it asks whether the ad pays ad coins,
    /// so the ad that reaches the cap pays none: it opens the period's bonus instead.
    /// </summary>
    public void OnPlayerGetReward(ResourceType type, float amount)
    {
        if (currentAds.Value < capAds)
        {
            currentAds.Value += 1;
            if (currentAds.Value < capAds) return;
        }
        data?.Push("");
    }

    /// <summary>Every ad coin earned, from any source, is experience; spending never takes it back.</summary>
    public void OnAdsCoinValueChangedDelta(float delta)
    {
        if (delta > 0) currentExp.Value += delta;
    }

    /// <summary>Applies every level the experience pays for (the shop window asks when it opens).</summary>
    public void CheckNewLevel()
    {
        while (currentExp.Value >= needExp && needExp > 0)
        {
            currentExp.Value -= needExp;
            cinemalevel.Value += 1;
            needExp = CinemaBalance.GetCinemaLevelRequiredExp(cinemalevel.Value);
            VardelosAnalytics.Report("AdsShop", new Dictionary<string, object?> { ["AdsLevel"] = cinemalevel.Value });
            data?.Push(currentAds.Value < capAds ? ValueSetterData.Label(cinemalevel.Value) : "");
        }
    }

    public void AddBuff(BuffItem buff)
    {
        if (!activeBuffs.Contains(buff)) activeBuffs.Add(buff);
    }

    public void RemoveBuff(BuffItem buff) => activeBuffs.Remove(buff);

    /// <summary>Steps every running buff, last first, so a buff that ends may leave the list during the pass.</summary>
    public void ProcessBuffs(long totalSeconds)
    {
        for (var i = activeBuffs.Count - 1; i >= 0; i--)
            if (i < activeBuffs.Count) activeBuffs[i].Process(totalSeconds);
    }

    public void Process(long totalSeconds)
    {
        ProcessBuffs(totalSeconds);
        if (!LongExtension.NeedRefreshAt(lastRefresh.Value, refreshFrequence, totalSeconds)) return;
        lastRefresh.Value = totalSeconds;
        isClaimed.Value = false;
        currentAds.Value = 0;
    }

    /// <summary>The lot of that number, counted from 1 in catalogue order; null outside it.</summary>
    public CinemaItem? Lot(int number) => number >= 1 && number <= items.Count ? items[number - 1] : null;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onAdReward is not null) RewardedAdButton.OnPlayerGetAdReward -= _onAdReward;
        if (_adsCoinEntry is not null && _onAdsCoinDelta is not null) _adsCoinEntry.ValueChangedDelta -= _onAdsCoinDelta;
        if (cEntity.IsAlive) cEntity.Destroy();
        if (data is not null && ReferenceEquals(data.ctx, this))
        {
            data.ctx = null;
            if (ReferenceEquals(Service<IAdCoinsLoot>.Get(), data)) Service<IAdCoinsLoot>.Set(null);
        }
        if (ReferenceEquals(Service<CinemaBuilding>.Get(), this)) Service<CinemaBuilding>.Set(null);
    }
}

/// <summary>The shop window, bound to its building when the building starts (a service).</summary>
public interface ICinemaWindow
{
    void Init(CinemaBuilding building);
}
