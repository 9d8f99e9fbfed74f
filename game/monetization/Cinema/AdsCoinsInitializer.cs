using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Cinema;

/// <summary>
/// Starts the ad-coin shop once the A/B tests are ready: in the "AdsCoins" cohort it makes the cinema at its
/// place and the shop's windows; outside it, it hides the feature's scene objects and makes nothing.
/// </summary>
public sealed class AdsCoinsInitializer : Behaviour
{
    [Authored] public Template? cinemaBuilding;
    [Authored] public Template? cinemaWindow;
    [Authored] public Template? cinemaTrainingWindow;
    [Authored] public Template? cinemaRerollItemWindow;
    [Authored] public Template? buffCanvas;
    [Authored] public Template? newBuffWindow;
    /// <summary>Where the windows go; the initializer itself when none is set.</summary>
    [Authored] public Transform? windowsParent;
    [Authored] public Vector3 cinemaPosition;
    /// <summary>The shop's own starter pack, set up with the shop once the store is ready.</summary>
    [Authored] public string starterPack = Dornak.Features.StarterPacks.StarterPackRewards.AdsOffer;

    /// <summary>The cinema made by the last start, or none.</summary>
    public GameObject? Building { get; private set; }

    private Action? _initialize;
    private Action? _bindPack;
    private bool _initialized;

    protected override void Start()
    {
        _initialize = Initialize;
        ABTestingSystem.OnTestsReadyToUse += _initialize;
        if (ABTestingSystem.isReady) Initialize();
    }

    /// <summary>Starts or hides the feature; a second call (the tests ready again) makes nothing twice.</summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        if (!ABTestingSystem.GetAdsCoins())
        {
            Service<AdsCoinsObjectGroup>.Get()?.DisableObjs();
            return;
        }
        if (cinemaBuilding is not null)
            Building = GameObject.Instantiate(cinemaBuilding, cinemaPosition, Quaternion.Identity, Transform);
        var parent = windowsParent ?? Transform;
        foreach (var window in (ReadOnlySpan<Template?>)[cinemaWindow, cinemaTrainingWindow, cinemaRerollItemWindow, buffCanvas, newBuffWindow])
            if (window is not null) GameObject.Instantiate(window, parent);
        _bindPack = SampleIAPManagerOnOnInitializationComplete;
        if (Store.SampleIAPManager.IsInitialized) SampleIAPManagerOnOnInitializationComplete();
        else Store.SampleIAPManager.OnInitializationComplete += _bindPack;
    }

    /// <summary>Sets the shop's pack up on its button of the starter-pack window.</summary>
    public void SampleIAPManagerOnOnInitializationComplete()
    {
        if (_bindPack is not null) Store.SampleIAPManager.OnInitializationComplete -= _bindPack;
        if (string.IsNullOrEmpty(starterPack) || Service<StarterPacks.StarterPackCanvas>.Get() is not { } canvas) return;
        var button = canvas.btnsPack.Find(b => b?.starterPack?.productId == starterPack);
        if (button?.starterPack is null)
        {
            Log.Error($"AdsCoinsInitializer: the starter-pack window has no button for {starterPack}");
            return;
        }
        button.starterPack.Init(button, canvas);
    }

    protected override void OnDestroy()
    {
        if (_initialize is not null) ABTestingSystem.OnTestsReadyToUse -= _initialize;
        if (_bindPack is not null) Store.SampleIAPManager.OnInitializationComplete -= _bindPack;
    }
}

/// <summary>The scene objects of the ad-coin shop, switched off outside its cohort (a service).</summary>
public sealed class AdsCoinsObjectGroup : Behaviour
{
    [Authored] public List<GameObject> objs = new();

    protected override void Awake() => Service<AdsCoinsObjectGroup>.Set(this);

    public void DisableObjs()
    {
        foreach (var o in objs)
            if (o is { IsAlive: true }) o.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<AdsCoinsObjectGroup>.Get(), this)) Service<AdsCoinsObjectGroup>.Set(null);
    }
}
