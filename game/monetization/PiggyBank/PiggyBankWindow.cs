using Dornak.Features.Savables;
using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Enemies;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.PiggyBank;

/// <summary>Day of subscription, from 1, to the share of gold the piggy bank keeps; in ascending day order.</summary>
public sealed class PigMultipliers : SerializedMap<int, float> { }

/// <summary>
/// A subscriber's perk: a share of the gold picked up from enemies and granted by ads goes into the piggy bank, the
/// share growing with the days subscribed. Only a subscriber can move it into the wallet; without a subscription it
/// keeps growing at the first day's share.
/// </summary>
public class PiggyBankWindow : AWindow
{
    public const int DaySeconds = 86400;
    public const string CollectReason = "PiggyBankCollect";
    public const string AmountFormat = "<sprite=\"Gold\" index=0> ";

    [Authored] public PigMultipliers daysSettings = new();
    [Authored] public List<PiggyBankElementView> elements = new();
    [Authored] public Text? currentAmountText;
    [Authored] public Button? collectButton;
    [Authored] public Button? premiumButton;
    [Authored] public float rewardGoldMultiplier = 1f;

    private bool _isSubscribed;
    public int currentElement = -1;
    public float currentMultiplier;
    public SavableFloat currentAmount = null!;
    public SavableLong subsDate = null!;

    public event Action<float>? OnAmountChanged;

    private Action? _onInitialized, _onActivated;
    private Action<bool>? _onChanged;
    private Action<float>? _onGold;
    private Action<ResourceType, float>? _onAd;

    public float CurrentAmount
    {
        get => currentAmount.Value;
        set
        {
            if (value != currentAmount.Value) OnAmountChanged?.Invoke(value);
            currentAmount.Value = value;
        }
    }

    public bool IsSubscribed
    {
        get => _isSubscribed;
        set
        {
            _isSubscribed = value;
            var now = FloatExtension.UtcNowSeconds();
            if (!value) subsDate.Value = now;
            var day = (int)((now - subsDate.Value) / DaySeconds) + 1;
            currentMultiplier = GetMultiplier(day, out currentElement);
            premiumButton?.GameObject.SetActive(!value);
            collectButton?.GameObject.SetActive(value);
            if (IsVisible) RefreshView();
        }
    }

    public override void OnCreate()
    {
        base.OnCreate();
        Service<PiggyBankWindow>.Set(this);
        currentAmount = new SavableFloat("PiggyGoldAmount", 0f);
        subsDate = new SavableLong("PiggySubsDays", 0);
        IsSubscribed = LastKnownSubscription;
        _onInitialized = OnInitializationCompleted;
        _onActivated = OnSubscriptionActivated;
        _onChanged = OnSubscriptionChanged;
        SampleIAPManager.OnInitializationComplete += _onInitialized;
        SampleIAPManager.OnSubscriptionActivated += _onActivated;
        SampleIAPManager.OnSubscriptionChanged += _onChanged;
    }

    /// <summary>The purchase service's last known state (saved), or false before there is one.</summary>
    public static bool LastKnownSubscription => GameObject.FindObjectOfType<SampleIAPManager>()?.LastSubscriptionState ?? false;

    protected override void Start()
    {
        _onGold = OnEnemyGoldCollected;
        _onAd = OnAdRewardCollected;
        Enemy.OnGoldCollected += _onGold;
        RewardedAdButton.OnPlayerGetAdReward += _onAd;
        collectButton?.onClick.AddListener(Collect);
        OnAmountChanged?.Invoke(CurrentAmount);
        // The store may have answered before this window was made.
        if (SampleIAPManager.IsInitialized) OnInitializationCompleted();
    }

    protected override void OnDestroy()
    {
        SampleIAPManager.OnInitializationComplete -= _onInitialized;
        SampleIAPManager.OnSubscriptionActivated -= _onActivated;
        SampleIAPManager.OnSubscriptionChanged -= _onChanged;
        if (_onGold is not null) Enemy.OnGoldCollected -= _onGold;
        if (_onAd is not null) RewardedAdButton.OnPlayerGetAdReward -= _onAd;
        if (ReferenceEquals(Service<PiggyBankWindow>.Get(), this)) Service<PiggyBankWindow>.Set(null);
    }

    public void OnInitializationCompleted() => IsSubscribed = LastKnownSubscription;

    public void OnSubscriptionActivated() => IsSubscribed = true;

    private void OnSubscriptionChanged(bool subscribed)
    {
        if (subscribed != _isSubscribed) IsSubscribed = subscribed;
    }

    /// <summary>The share of the last entry whose day is at most <paramref name="day"/>, and its index (-1 and 0 when none is).</summary>
    public float GetMultiplier(int day, out int id)
    {
        var multiplier = 0f;
        id = -1;
        foreach (var (key, value) in daysSettings)
        {
            if (key > day) break;
            multiplier = value;
            id++;
        }
        return multiplier;
    }

    public override void Open()
    {
        base.Open();
        RefreshView();
    }

    public void OnEnemyGoldCollected(float value)
    {
        CurrentAmount += currentMultiplier * value;
        if (IsVisible) RefreshView();
    }

    public void OnAdRewardCollected(ResourceType type, float value)
    {
        if (type != ResourceType.Gold) return;
        CurrentAmount += currentMultiplier * value * rewardGoldMultiplier;
        if (IsVisible) RefreshView();
    }

    /// <summary>Moves the whole amount into the wallet, only while the store says subscribed at the click: a lapse the
    /// game has not heard of yet hides the button instead of paying out.</summary>
    public void Collect()
    {
        var manager = GameObject.FindObjectOfType<SampleIAPManager>();
        var subscribed = manager is not null && SampleIAPManager.IsInitialized ? manager.CheckSubscription() : false;
        if (!subscribed)
        {
            if (_isSubscribed) IsSubscribed = false;
            Log.Info("The piggy bank pays out only to subscribers");
            return;
        }
        var amount = CurrentAmount;
        if (amount <= 0f) return;
        if (ResourcesData.Current is not { } wallet) { Log.Warning("No wallet: the piggy bank keeps its gold"); return; }
        wallet.Add(ResourceType.Gold, amount, CollectReason);
        CurrentAmount = 0f;
        RefreshView();
    }

    public override void RefreshView()
    {
        if (currentAmountText is not null) currentAmountText.text = AmountFormat + CurrentAmount.Format();
        for (var i = 0; i < elements.Count; i++) elements[i].Deselect();
        if (currentElement >= 0 && currentElement < elements.Count) elements[currentElement].Select();
    }

    /// <summary>What is wrong with a share table: the first day must be 1 or less (else a new subscriber keeps
    /// nothing), the days must rise, and there must be one view per entry. Null when it is sound.</summary>
    public static string? CheckTable(PigMultipliers table, int views)
    {
        if (table.Count == 0) return "the piggy bank has no share table";
        var previous = int.MinValue;
        var first = true;
        foreach (var (day, _) in table)
        {
            if (first && day > 1) return $"the piggy bank's first day is {day}: it must be 1 or less";
            if (!first && day <= previous) return $"the piggy bank's days must rise: {day} follows {previous}";
            first = false;
            previous = day;
        }
        if (views != table.Count) return $"the piggy bank has {table.Count} share entries but {views} day views";
        return null;
    }
}

/// <summary>One day entry of the piggy bank: its panel shows while that day's share is in force.</summary>
public class PiggyBankElementView : Behaviour
{
    [Authored] public GameObject? selectedPanel;
    [Authored] public Text? dayText, multiplierText;

    public void Select()
    {
        if (selectedPanel is { ActiveSelf: false } p) p.SetActive(true);
    }

    public void Deselect()
    {
        if (selectedPanel is { ActiveSelf: true } p) p.SetActive(false);
    }

    public void SetData(int day, float multiplier)
    {
        if (dayText is not null) dayText.text = day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (multiplierText is not null)
            multiplierText.text = ((int)MathF.Floor(multiplier * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>The HUD's piggy bank: the icon lit while subscribed, and the amount, which punches on every change.</summary>
public class PiggyButton : Behaviour
{
    [Authored] public Image? piggyIcon, glowIcon;
    [Authored] public RectTransform? rectAmount;
    [Authored] public Text? amountText;
    [Authored] public string iconOnPiggyBank = "piggy_on", iconOffPiggyBank = "piggy_off";

    private Vector2 _baseScale = Vector2.One;
    private PiggyBankWindow? _window;
    private Action<float>? _onAmount;
    private Action? _onInitialized, _onActivated;
    private Action<bool>? _onChanged;
    private Action? _back;

    protected override void Awake()
    {
        if (rectAmount is not null) _baseScale = new Vector2(rectAmount.Transform.LocalScale.X, rectAmount.Transform.LocalScale.Y);
        _onAmount = UpdateAmount;
        _onInitialized = OnInitializationCompleted;
        _onActivated = OnSubscriptionActivated;
        _onChanged = UpdateIcon;
        _back = ScaleBack;
        // Room for the amount's characters: the first gold of a fight writes it without a buffer of its own.
        amountText?.ReserveChars(16);
        SampleIAPManager.OnInitializationComplete += _onInitialized;
        SampleIAPManager.OnSubscriptionActivated += _onActivated;
        SampleIAPManager.OnSubscriptionChanged += _onChanged;
    }

    protected override void Start()
    {
        _window = Service<PiggyBankWindow>.Get();
        if (_window is not null)
        {
            _window.OnAmountChanged += _onAmount;
            SetAmountText(_window.CurrentAmount);
        }
        UpdateIcon(PiggyBankWindow.LastKnownSubscription);
    }

    protected override void OnDestroy()
    {
        SampleIAPManager.OnInitializationComplete -= _onInitialized;
        SampleIAPManager.OnSubscriptionActivated -= _onActivated;
        SampleIAPManager.OnSubscriptionChanged -= _onChanged;
        if (_window is not null) _window.OnAmountChanged -= _onAmount;
    }

    private void OnInitializationCompleted() => UpdateIcon(SampleIAPManager.IsSubscribed);
    private void OnSubscriptionActivated() => UpdateIcon(true);

    public bool Lit { get; private set; }

    public void UpdateIcon(bool isSubscribe)
    {
        Lit = isSubscribe;
        if (piggyIcon is not null) piggyIcon.sprite = isSubscribe ? iconOnPiggyBank : iconOffPiggyBank;
        glowIcon?.GameObject.SetActive(isSubscribe);
    }

    public void UpdateAmount(float value)
    {
        if (rectAmount is not null)
        {
            var t = rectAmount.Transform;
            t.DOKill();
            t.LocalScale = new Vector3(_baseScale.X, _baseScale.Y, 1f);
            t.DOPunchScale(new Vector3(0.3f, 0.3f, 0f), 0.5f, 10, 1f).OnComplete(_back!);
        }
        SetAmountText(value);
    }

    private void SetAmountText(float value)
    {
        // Grows at every kill that pays gold.
        amountText?.SetCompact(value);
    }

    private void ScaleBack()
    {
        if (rectAmount is not null) rectAmount.Transform.LocalScale = new Vector3(_baseScale.X, _baseScale.Y, 1f);
    }
}
