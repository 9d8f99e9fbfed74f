using System.Globalization;
using Dornak.Features.Ads;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Platform;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// The timed promotions that multiply the crystals of the crystal packs: a welcoming one from the first launch,
/// used up by the first pack bought while it is the best, and a weekend one from every Sunday's local midnight.
/// Times are kept as UTC instants; the weekend is found on the local calendar.
/// </summary>
public class PromotionBehaviour : Behaviour, IPromotions
{
    [Serializable]
    public sealed class Promotion
    {
        public string name = "";
        public string style = "";
        public int priority;
        /// <summary>Hours.</summary>
        public float duration;
        public float multiplier = 1f;
        public bool enabled = true;
        public bool active;
        public DateTime startDateTime;
        public DateTime endDateTime;
        public TimeSpan timeLeft;

        private SavableString? _saved;
        internal SavableString Saved => _saved ??= new SavableString(name, "") { LocalOnly = true };

        internal bool Stored => !string.IsNullOrEmpty(Saved.Value);

        public TimeSpan TimeLeft(DateTime utcNow) =>
            timeLeft = active && enabled && endDateTime > utcNow ? endDateTime - utcNow : TimeSpan.Zero;

        internal void SetDate(DateTime startUtc, PromotionBehaviour owner, DateTime utcNow)
        {
            if (!enabled) return;
            startDateTime = startUtc;
            endDateTime = startUtc == DateTime.MinValue ? DateTime.MinValue : startUtc.AddHours(duration);
            Saved.Value = startUtc == DateTime.MinValue ? "0" : NoAdsState.ToDateNumber(startUtc).ToString(CultureInfo.InvariantCulture);
            owner.CheckActivity(this, utcNow);
        }

        internal void Init(PromotionBehaviour owner, DateTime utcNow)
        {
            if (!enabled || !Stored) return;
            var start = long.TryParse(Saved.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n != 0
                ? NoAdsState.FromDateNumber(n)
                : DateTime.MinValue;
            startDateTime = start;
            endDateTime = start == DateTime.MinValue ? DateTime.MinValue : start.AddHours(duration);
            owner.CheckActivity(this, utcNow);
        }
    }

    [Authored] public GameObject? shopMention;
    /// <summary>The welcoming promotion's name and the key of its saved start ("0" once it is over).</summary>
    public const string WelcomingName = "WelcomingPromotion";

    public Promotion welcomingPromotion = new() { name = WelcomingName, style = "Welcoming", priority = 2, duration = 48, multiplier = 2f };
    public Promotion weekendPromotion = new() { name = "WeekendPromotion", style = "Weekend", priority = 1, duration = 24, multiplier = 1.5f };

    public readonly List<Promotion> activePromotions = new();

    private sealed class RunStatics
    {
        public Action? OnPromotionStart;
        public Action? OnPromotionEnd;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public static event Action? OnPromotionStart
    {
        add => Statics.OnPromotionStart += value;
        remove => Statics.OnPromotionStart -= value;
    }

    public static event Action? OnPromotionEnd
    {
        add => Statics.OnPromotionEnd += value;
        remove => Statics.OnPromotionEnd -= value;
    }

    private Action? _mention;

    private static IClock Clock => Engine.Current.Clock;

    protected override void Awake()
    {
        Service<PromotionBehaviour>.Set(this);
        Service<IPromotions>.Set(this);
        _mention = CheckShopMention;
        OnPromotionStart += _mention;
        OnPromotionEnd += _mention;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<PromotionBehaviour>.Get(), this)) Service<PromotionBehaviour>.Set(null);
        if (ReferenceEquals(Service<IPromotions>.Get(), this)) Service<IPromotions>.Set(null);
        OnPromotionStart -= _mention;
        OnPromotionEnd -= _mention;
    }

    protected override void Start()
    {
        var now = Clock.UtcNow;
        if (!welcomingPromotion.Stored) welcomingPromotion.SetDate(now, this, now);
        welcomingPromotion.Init(this, now);
        weekendPromotion.Init(this, now);
        CheckShopMention();
    }

    protected override void Update()
    {
        if (Time.FrameCount % 60 == 0) Check();
    }

    /// <summary>The minute check: a Sunday (re)starts the weekend promotion from local midnight; ended promotions leave the list.</summary>
    public void Check()
    {
        var utcNow = Clock.UtcNow;
        var localNow = Clock.Now;
        if (localNow.DayOfWeek == DayOfWeek.Sunday)
        {
            var offset = localNow - utcNow;
            var midnightUtc = DateTime.SpecifyKind(localNow.Date - offset, DateTimeKind.Utc);
            weekendPromotion.SetDate(midnightUtc, this, utcNow);
        }
        for (var i = activePromotions.Count - 1; i >= 0; i--)
            if (i < activePromotions.Count) CheckActivity(activePromotions[i], utcNow);
    }

    internal void CheckActivity(Promotion p, DateTime utcNow)
    {
        if (!p.enabled) return;
        if (p.startDateTime > utcNow || p.endDateTime < utcNow)
        {
            p.active = false;
            if (!activePromotions.Remove(p)) return;
            p.SetDate(DateTime.MinValue, this, utcNow);
            Statics.OnPromotionEnd?.Invoke();
            return;
        }
        p.active = true;
        if (activePromotions.Contains(p)) return;
        activePromotions.Add(p);
        Statics.OnPromotionStart?.Invoke();
    }

    public bool HasActivePromotion() => activePromotions.Count > 0;

    /// <summary>The best running promotion: the highest priority, the earliest started on a tie; none below priority 0.</summary>
    public bool HasActivePromotion(out Promotion? best)
    {
        best = null;
        var priority = -1;
        foreach (var p in activePromotions)
            if (p.priority > priority)
            {
                best = p;
                priority = p.priority;
            }
        return activePromotions.Count > 0;
    }

    /// <summary>The purchase side: the best promotion's multiplier; with <paramref name="execute"/> a welcoming promotion is used up.</summary>
    public float HasActivePromotion(bool execute)
    {
        if (!HasActivePromotion(out var best) || best is null) return 1f;
        var multiplier = best.multiplier;
        if (execute && ReferenceEquals(best, welcomingPromotion))
        {
            var now = Clock.UtcNow;
            best.active = false;
            activePromotions.Remove(best);
            best.SetDate(DateTime.MinValue, this, now);
            best.enabled = false;
            Statics.OnPromotionEnd?.Invoke();
        }
        return multiplier;
    }

    private void CheckShopMention()
    {
        if (shopMention is not null) shopMention.SetActive(HasActivePromotion());
    }

    /// <summary>The shop's countdown: "1 day 05:03:02" with exactly one whole day left, else hours, minutes and seconds without the days.</summary>
    public static string CountdownText(TimeSpan left) =>
        left.Days == 1
            ? left.ToString("d' day 'hh':'mm':'ss", CultureInfo.InvariantCulture)
            : left.ToString("hh':'mm':'ss", CultureInfo.InvariantCulture);
}
