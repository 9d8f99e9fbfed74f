using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Processing;
using Dornak.Features.Rewards;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.StarterPacks;

public enum StarterPackState
{
    Waiting = 0,
    Active = 1,
    Bought = 2,
    Expired = 3,
}

/// <summary>What the pack's window does for it (the starter-pack window; a test stands in for it).</summary>
public interface IStarterPackWindow
{
    /// <summary>How many packs are active now.</summary>
    int CountActivePack();
    /// <summary>Opens the window on <paramref name="productId"/>'s pack.</summary>
    void OpenPack(string productId);
    /// <summary>Closes the window.</summary>
    void ClosePack();
}

/// <summary>An extra condition for offering a pack (content): the hero's level it waits for.</summary>
[ContentType]
public sealed class StarterPackShowCondition
{
    public int heroLevel;

    public bool Result()
    {
        if (heroLevel <= 0) return true;
        return Service<Player>.Get() is { } hero && hero.level is not null && hero.level.Value >= heroLevel;
    }
}

/// <summary>
/// One starter pack: a one-time store offer with a fixed reward list, offered for a limited time once its building
/// stands. It waits for the building, is active for its duration (on the wall clock, also while the game is closed),
/// and ends bought or expired for good. Its state is kept under the product id, its start under the id + "activeTime".
/// </summary>
public sealed class StarterPack : IDiffProcessable
{
    /// <summary>Frames between two expiry tests while active.</summary>
    public const int ExpiryCheckFrames = 120;

    public List<ILootable> loot = new();
    public string productId = "";
    public string buildName = "";
    public long durationActiveTime;
    public StarterPackShowCondition showCondition = new();

    public SavableLong startedActiveTime = null!;
    public SavableInt stateSave = null!;
    public StarterPackState state;
    public Entity entity;
    public StarterPackIAPBtn? starterPackButton;
    public IStarterPackWindow? starterPackCanvas;
    public ShowStarterPackBtn? showStarterPackBtn;
    public ABuilding? building;

    private Action? _buy;
    private bool _inited;
    private EcsFilter? _buildings;

    public StarterPack() { }

    public StarterPack(string productId, string buildName, long durationActiveTime, StarterPackShowCondition? showCondition = null)
    {
        this.productId = productId;
        this.buildName = buildName;
        this.durationActiveTime = durationActiveTime;
        this.showCondition = showCondition ?? new StarterPackShowCondition();
    }

    public bool IsInited => _inited;

    /// <summary>
    /// Binds the pack to its buy button and window and restores its state. A pack is set up once: a second call (the
    /// seventh pack is offered both after the sixth is bought and at start-up) changes nothing, so its rewards, whose
    /// pet ring is drawn at random, stay the ones shown.
    /// </summary>
    public void Init(StarterPackIAPBtn? button, IStarterPackWindow? window)
    {
        if (_inited) return;
        if (!StarterPackRewards.HasRewards(productId))
        {
            // A pack on a product outside the reward table would sell nothing: it is never offered.
            Log.Error($"starter pack {productId} has no rewards: it is not offered");
            return;
        }
        _inited = true;
        starterPackCanvas = window;
        starterPackButton = button;
        if (button is not null)
        {
            button.starterPack = this;
            if (button.btnBuy is not null && _buy is null)
            {
                _buy = Buy;
                button.btnBuy.onClick.AddListener(_buy);
            }
            if (button.txtCost is not null) button.txtCost.text = PriceText(productId);
        }
        stateSave = new SavableInt(productId, (int)StarterPackState.Waiting);
        startedActiveTime = new SavableLong(productId + "activeTime", 0);
        state = (StarterPackState)stateSave.Value;
        // An ended pack shows and sells nothing: its list (whose pet ring takes the game's random draws) is not made.
        if (state is StarterPackState.Waiting or StarterPackState.Active) loot = StarterPackRewards.For(productId);
        button?.Init();
        switch (state)
        {
            case StarterPackState.Waiting:
                Enrol();
                SetButtons(false);
                break;
            case StarterPackState.Active:
                if (IsExpired(startedActiveTime.Value, durationActiveTime))
                {
                    Expire();
                    break;
                }
                Enrol();
                Show();
                break;
            default:
                SetButtons(false);
                break;
        }
    }

    /// <summary>The store's price of a product as "0.99USD"; empty while the store does not know it.</summary>
    public static string PriceText(string productId) =>
        SampleIAPManager.GetProduct(productId) is { } p ? IAPCost.PriceText(p) : "";

    private void Buy() => SampleIAPManager.BuyProductID(productId);

    public bool IsExpired(long startedTime, long duration) => startedTime + duration < FloatExtension.UtcNowSeconds();

    /// <summary>Seconds left of the active period at <paramref name="now"/> (negative once it is over).</summary>
    public long TimeLeft(long now) => startedActiveTime.Value + durationActiveTime - now;

    public void Process(long totalSeconds)
    {
        switch (state)
        {
            case StarterPackState.Waiting:
                InitBuilding();
                if (building is not null && building.isBuilded is { Value: true } && showCondition.Result()
                    && (starterPackCanvas?.CountActivePack() ?? 0) <= 1)
                {
                    SetState(StarterPackState.Active);
                    startedActiveTime.Value = totalSeconds;
                    Show();
                }
                break;
            case StarterPackState.Active:
                showStarterPackBtn?.UpdateTime(totalSeconds);
                starterPackButton?.UpdateTime(totalSeconds);
                if (Time.FrameCount % ExpiryCheckFrames == 0 && IsExpired(startedActiveTime.Value, durationActiveTime)) Expire();
                break;
            default:
                if (entity.IsAlive) entity.Destroy();
                entity = default;
                break;
        }
    }

    /// <summary>A waiting pack offered now, whatever it waits for (the debug console).</summary>
    public void DebugActivate(long now)
    {
        if (!_inited || state != StarterPackState.Waiting) return;
        SetState(StarterPackState.Active);
        startedActiveTime.Value = now;
        Show();
    }

    /// <summary>Finds the building the pack waits for; the last of that name wins.</summary>
    public void InitBuilding()
    {
        if (building is { IsAlive: true }) return;
        building = null;
        _buildings ??= EcsWorld.Default.Filter<BuildingComponent>().End();
        foreach (var e in _buildings)
        {
            var b = e.Get<BuildingComponent>().building;
            if (b is { IsAlive: true } && b.buildingData.name == buildName) building = b;
        }
    }

    /// <summary>
    /// The store reports the pack paid: it is bought and its rewards are given. A pack already bought gives nothing
    /// again (a store that delivers the purchase a second time, a restore); an expired one still gives what was paid.
    /// </summary>
    public bool ConfirmPurchase()
    {
        if (!_inited) throw new InvalidOperationException($"starter pack {productId} is not set up yet");
        if (state == StarterPackState.Bought)
        {
            Log.Warning($"starter pack {productId} was bought before: nothing given again");
            return false;
        }
        // Bought just as it ran out: its list is made now.
        if (loot.Count == 0) loot = StarterPackRewards.For(productId);
        SetState(StarterPackState.Bought);
        starterPackCanvas?.ClosePack();
        // Paid for: credited now, in the same commit as the bought state, and then shown.
        if (Service<RewardLootWindow>.Get() is { } rewards) rewards.CollectNowAndShow(loot, "");
        else foreach (var l in loot) l.Collect(Service<Player>.Get());
        SetButtons(false);
        return true;
    }

    private void Show()
    {
        SetButtons(true);
        showStarterPackBtn?.StartTween();
        starterPackCanvas?.OpenPack(productId);
    }

    private void Expire()
    {
        SetState(StarterPackState.Expired);
        Log.Info("starter pack " + productId + " is expired");
        SetButtons(false);
    }

    private void SetState(StarterPackState s)
    {
        state = s;
        stateSave.Value = (int)s;
    }

    private void Enrol()
    {
        if (entity.IsAlive) return;
        entity = EcsWorld.Default.NewEntity();
        entity.Replace(new DiffProcessableComponent { diffProcessable = this });
    }

    private void SetButtons(bool shown)
    {
        starterPackButton?.SetShown(shown);
        showStarterPackBtn?.SetShown(shown);
    }
}
