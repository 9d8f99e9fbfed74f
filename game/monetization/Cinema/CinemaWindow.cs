using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Cinema;

/// <summary>
/// The ad-coin shop's window: the level and its experience bar, the period's ads with the bonus and the time to
/// the next period, and one card per lot. The cards follow every ad-coin change, open or not; the countdowns
/// run only while the window is open.
/// </summary>
public class CinemaWindow : AWindow, ICinemaWindow, IProcessable
{
    public const float BonusCoins = 30f;

    [Authored] public Template? cinemaItemMechanicView;
    [Authored] public Template? cinemaItemLootView;
    [Authored] public Template? cinemaResourceLootView;
    [Authored] public Template? cinemaBuffItemView;
    [Authored] public Template? cinemaItemView;
    [Authored] public Transform? viewsParent;
    [Authored] public Image? sliderExp;
    [Authored] public Text? currentLevelText;
    [Authored] public Text? currentExpText;
    [Authored] public Text? progressText;
    [Authored] public Text? remainingTime;
    [Authored] public Button? collect;
    [Authored] public ConfirmPopup? confirmPopup;

    public readonly List<CinemaItemView> spawnedViews = new();
    public Player? player;
    public CinemaBuilding? cinemaBuilding;
    public Entity entity;

    private Action? _refresh;
    private Action<int>? _onAds;
    private Resource? _adsCoins;
    private long _shownSecond = long.MinValue;

    public static CinemaWindow? Current => Service<CinemaWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<CinemaWindow>.Set(this);
        Service<ICinemaWindow>.Set(this);
        collect?.onClick.AddListener(CollectBonusAdsCoins);
    }

    public void Init(CinemaBuilding building)
    {
        player = Service<Player>.Get();
        if (viewsParent is not null)
            for (var i = viewsParent.ChildCount - 1; i >= 0; i--) Destroy(viewsParent.GetChild(i).GameObject);
        spawnedViews.Clear();
        cinemaBuilding = building;
        foreach (var item in building.items) spawnedViews.Add(item.CreateView(this));
        RefreshView();
        if (_adsCoins is null && Wallet() is { } wallet)
        {
            _refresh = RefreshView;
            _adsCoins = wallet.GetResource(ResourceType.AdsCoin);
            _adsCoins.ValueChanged += _refresh;
        }
        // The ad that reaches the cap pays no ad coins, yet it enables the bonus: counted ads refresh too.
        if (_onAds is null)
        {
            _onAds = _ => RefreshView();
            building.currentAds.ValueChanged += _onAds;
        }
    }

    /// <summary>The template of a lot's card, by kind; null when the window has none.</summary>
    public Template? TemplateFor(CinemaItem item) => item switch
    {
        Buffs.BuffItem => cinemaBuffItemView,
        LootItem { lootable: ResourcesLoot } => cinemaResourceLootView,
        LootItem => cinemaItemLootView,
        MechanicItem => cinemaItemMechanicView,
        _ => cinemaItemView,
    };

    public override void Open()
    {
        base.Open();
        cinemaBuilding?.CheckNewLevel();
        RefreshView();
        // One entity for the window's life: opening again only gives it back its step.
        if (!entity.IsAlive) entity = EcsWorld.Default.NewEntity();
        entity.Replace(new ProcessableComponent { processable = this });
    }

    public override void Close()
    {
        base.Close();
        if (entity.IsAlive) entity.Remove<ProcessableComponent>();
    }

    public override void RefreshView()
    {
        if (cinemaBuilding is not { } shop) return;
        foreach (var view in spawnedViews) view.Refresh();
        if (currentLevelText is not null) currentLevelText.text = "Level " + shop.cinemalevel.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (currentExpText is not null) currentExpText.text = shop.currentExp.Value.Format() + "/" + shop.needExp.Format();
        if (sliderExp is not null) sliderExp.fillAmount = shop.needExp > 0 ? Math.Clamp(shop.currentExp.Value / shop.needExp, 0f, 1f) : 0f;
        if (collect is not null) collect.interactable = !shop.isClaimed.Value && shop.currentAds.Value >= shop.capAds;
        if (progressText is not null)
            progressText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", shop.currentAds.Value, shop.capAds);
        _shownSecond = long.MinValue;
        WriteRemainingTime();
    }

    public void Process(float deltaTime)
    {
        foreach (var view in spawnedViews) view.UpdateView();
        WriteRemainingTime();
    }

    // The countdown changes once a second: written then only, so an open window builds no text a frame.
    private void WriteRemainingTime()
    {
        if (cinemaBuilding is not { } shop || remainingTime is null) return;
        var now = FloatExtension.UtcNowSeconds();
        if (now == _shownSecond) return;
        _shownSecond = now;
        remainingTime.text = "Refresh in: " + LongExtension.CooldownStringAt(shop.lastRefresh.Value, shop.refreshFrequence, 3, now);
    }

    /// <summary>The period's bonus of 30 ad coins, once the cap of counted ads is reached; once a period.</summary>
    public void CollectBonusAdsCoins()
    {
        if (cinemaBuilding is not { } shop || shop.isClaimed.Value || shop.currentAds.Value < shop.capAds) return;
        shop.isClaimed.Value = true;
        var loot = new ResourcesLoot(ResourceType.AdsCoin, BonusCoins);
        loot.Collect(player);
        LootChain.ShowReward(Service<NewItem>.Get(), loot, player);
        RefreshView();
    }

    private ResourcesData? Wallet() => ResourcesData.Of(player ?? Service<Player>.Get()) ?? ResourcesData.Current;

    protected override void OnDestroy()
    {
        if (_adsCoins is not null && _refresh is not null) _adsCoins.ValueChanged -= _refresh;
        if (cinemaBuilding is not null && _onAds is not null) cinemaBuilding.currentAds.ValueChanged -= _onAds;
        if (entity.IsAlive) entity.Destroy();
        if (ReferenceEquals(Service<CinemaWindow>.Get(), this)) Service<CinemaWindow>.Set(null);
        if (ReferenceEquals(Service<ICinemaWindow>.Get(), this)) Service<ICinemaWindow>.Set(null);
    }
}

/// <summary>The small confirmation over the shop: it holds one pending purchase, which a new opening replaces.</summary>
public class ConfirmPopup : Behaviour
{
    [Authored] public CanvasGroup? cg;
    [Authored] public Button? button;
    [Authored] public List<Button> close = new();

    private Action? _pending;

    public bool IsOpen => cg is { alpha: > 0f };

    protected override void Awake()
    {
        foreach (var b in close) b?.onClick.AddListener(Close);
        button?.onClick.AddListener(Confirm);
        Hide();
    }

    public void Open(Action action)
    {
        _pending = action;
        if (cg is null) return;
        cg.alpha = 1f;
        cg.interactable = true;
        cg.blocksRaycasts = true;
        Transform.LocalScale = new System.Numerics.Vector3(0.8f);
        Transform.DOScale(1f, 0.15f).SetUpdate(true);
    }

    public void Close()
    {
        _pending = null;
        Hide();
    }

    private void Confirm()
    {
        var action = _pending;
        _pending = null;
        action?.Invoke();
        Hide();
    }

    private void Hide()
    {
        if (cg is null) return;
        cg.alpha = 0f;
        cg.interactable = false;
        cg.blocksRaycasts = false;
    }
}
