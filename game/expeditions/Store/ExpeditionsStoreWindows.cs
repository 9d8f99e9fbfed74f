using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;

namespace KorvelGames.Expeditions.UI;

/// <summary>The zone's store: its listings are authored inside it and keep themselves up to date.</summary>
public class ExpeditionsStoreWindow : AWindow
{
    public override void OnCreate()
    {
        base.OnCreate();
        Service<ExpeditionsStoreWindow>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<ExpeditionsStoreWindow>.Get(), this)) Service<ExpeditionsStoreWindow>.Set(null);
    }
}

/// <summary>
/// An offer (as a rule an ad listing, authored inside it) that opens itself <see cref="appearingDelay"/> seconds after
/// the expedition energy falls to <see cref="resourceTriggerPercent"/> of the restorer's maximum or below, at most once
/// every <see cref="appearingTimeout"/> seconds (the time it last scheduled itself is saved).
/// </summary>
public class AdvertisingOfferWindow : AWindow
{
    public const string LastAppearingKey = "Expeditions_AdvertisingOffer_LastAppearing";

    [Authored] public float resourceTriggerPercent = 0.2f;
    [Authored] public float appearingDelay = 5f;
    [Authored] public float appearingTimeout = 600f;

    public ResourcesData? resourcesData;
    public SavableLong lastAppearingTime = null!;

    private Resource? _energy;
    private Action? _onEnergyChanged, _openSelf;
    private Tween _delay;

    public override void OnCreate()
    {
        base.OnCreate();
        lastAppearingTime = new SavableLong(LastAppearingKey);
        Service<AdvertisingOfferWindow>.Set(this);
    }

    protected override void Start()
    {
        resourcesData = ResourcesData.Current;
        _energy = resourcesData?.GetResource(ResourceType.ExpeditionsEnergy);
        if (_energy is not null) _energy.ValueChanged += _onEnergyChanged = OnEnergyChanged;
        _openSelf = OpenSelf;
    }

    protected override void OnDestroy()
    {
        if (_energy is not null && _onEnergyChanged is not null) _energy.ValueChanged -= _onEnergyChanged;
        _delay.Kill();
        if (ReferenceEquals(Service<AdvertisingOfferWindow>.Get(), this)) Service<AdvertisingOfferWindow>.Set(null);
    }

    /// <summary>True while the window has scheduled itself and not opened yet.</summary>
    public bool IsScheduled => _delay.IsActive;

    public void OnEnergyChanged()
    {
        if (_energy is null || Service<EnergyRestorer>.Get() is not { IsAlive: true } restorer) return;
        var now = FloatExtension.UtcNowSeconds();
        if (!ExpeditionsStoreRules.OfferDue(now, lastAppearingTime.Value, appearingTimeout, _energy.GetAmount(), restorer.MaxValue, resourceTriggerPercent)) return;
        lastAppearingTime.Value = now;
        _delay.Kill();
        _delay = Tweens.DelayedCall(appearingDelay, _openSelf!, ignoreTimeScale: true);
    }

    private void OpenSelf()
    {
        if (IsVisible) return;
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.ExpeditionsAdvertisingOffer, buttonType = WindowButtonType.Open, mode = WindowMode.Additive });
    }
}
