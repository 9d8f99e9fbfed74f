/*
 * Runs the timed install offer on the HUD, with the period's end kept in the window's endTime so
 * that button and window agree on it. ActivateAdButton, reached from a level-up, the debug console
 * or Update, starts or resumes a period and slides the button in. While the button is active,
 * Update rewrites the hours left and calls SlideOut once the period is over; while it is not,
 * Update looks for a stored period still running. isBtnActive separates the two states and changes
 * only when a slide really starts.
 */
using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Localization;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Promo;

/// <summary>
/// The install offer's HUD button: a hero level-up starts an offer period of the offer's hours, the button slides in
/// from the right edge with the hours left and opens the offer's window; at the period's end it slides out.
/// It slides on the tween id it shares with the HUD's ad offer, so the two never move at once.
/// </summary>
public sealed class PromoWindowButton : Behaviour
{
    public const string DebugGroup = "Promo";
    public const float SlideDistance = 200f;
    public const string TimeLeftKey = "promo_time_left";
    public const string HoursKey = "promo_hours";

    [Authored] public Button? btn;
    [Authored] public Text? timerText;
    [Authored] public PromoAdWindow? window;

    public Player? player;
    public bool isBtnActive;
    public float timeEnd;

    private RectTransform? _rect;
    private Tween _slide;
    private Sequence _pulse;
    private int _shownHours = int.MinValue;
    private Action? _activate;
    private Action<SystemLanguage>? _onLanguage;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        btn ??= GetComponent<Button>();
        window ??= GameObject.FindObjectOfType<PromoAdWindow>(includeInactive: true);
        player = Service<Player>.Get();
        _activate = ActivateAdButton;
        if (player is not null) player.OnLevelUp += _activate;
        btn?.onClick.AddListener(Open);
        if (btn is not null) btn.interactable = false;
        // Makes the next WriteTime rebuild the text in the new language although the hours are the
        // same.
        _onLanguage = _ => _shownHours = int.MinValue;
        LocalizationDataTable.LanguageChanged += _onLanguage;
        DebugConsole.Current.AddAction("Start the install offer", ActivateAdButton, DebugGroup);
    }

    protected override void OnDestroy()
    {
        if (player is not null && _activate is not null) player.OnLevelUp -= _activate;
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        _slide.Kill();
        _pulse.Kill();
    }

    private static float Now => PromoRules.ClockNumber(Engine.Current.Clock.Now);

    private float Hours => window?.promoData?.hoursForInstal ?? 0f;

    /// <summary>Whether the stored offer period is over (or none was started).</summary>
    private bool Ended(float now) => window is null || !window.endTime.IsStored || PromoRules.HasEnded(window.endTime.Value, now, Hours);

    public void ActivateAdButton()
    {
        if (window is null || !window.HasValidOffer())
        {
            GameObject.SetActive(false);
            return;
        }
        var now = Now;
        // A running period is kept, so a level-up in the middle does not extend it. A claim sets
        // endTime to 0, which reads as ended, so the next level-up starts a new period if an
        // unclaimed offer is left.
        if (Ended(now))
        {
            timeEnd = PromoRules.OfferEnd(now, Hours);
            window.endTime.Value = timeEnd;
        }
        else timeEnd = window.endTime.Value;
        // The period is already stored at this point. If another HUD slide is running, nothing is
        // lost: Update finds the running period at its next 30-frame check and calls this again.
        if (isBtnActive || Tweens.IsTweening(HudSlideTween.Id) || _rect is null) return;
        isBtnActive = true;
        _shownHours = int.MinValue;
        WriteTime(now);
        // The target is relative to the current position, and SlideOut adds the same distance
        // back. Starting either slide twice or in mid-move would leave the button displaced for
        // good.
        _slide = Tweens.To(_rect, AnchoredPosition.Instance, _rect.anchoredPosition - new Vector2(SlideDistance, 0f), 0.5f)
            .SetEase(Ease.OutBack).SetId(HudSlideTween.Id).OnComplete(MakeClickable);
        _pulse.Kill();
        // Two pulses of 6 × 0.3 = 1.8 seconds, from 3.6 to 5.4 and from 8.4 to 10.2. The even
        // number of yoyo loops brings the scale back to where it began.
        _pulse = Tweens.Sequence()
            .Insert(3.6f, Transform.DOScale(1.1f, 0.3f).SetEase(Ease.InCubic).SetLoops(6, LoopType.Yoyo))
            .Insert(8.4f, Transform.DOScale(1.1f, 0.3f).SetEase(Ease.InCubic).SetLoops(6, LoopType.Yoyo));
    }

    private void MakeClickable()
    {
        if (btn is not null && isBtnActive) btn.interactable = true;
    }

    protected override void Update()
    {
        if (isBtnActive)
        {
            var now = Now;
            if (Ended(now))
            {
                // SlideOut does nothing while a HUD slide is running; isBtnActive then stays true
                // and the next Update tries again. ActivateAdButton sets isBtnActive only with a
                // window present, hence the window! below.
                SlideOut();
                if (window!.shownOffer.IsStored) window.shownOffer.Value = "";
                return;
            }
            WriteTime(now);
            return;
        }
        // Every 30 frames is often enough to notice an offer period still running after a start.
        if (Time.FrameCount % 30 == 0 && window is not null && window.endTime.IsStored && !Ended(Now)) ActivateAdButton();
    }

    /// <summary>Rewrites the hours left only when they change.</summary>
    private void WriteTime(float now)
    {
        // For example, a 24-hour offer started on 5 March at 10:00 ends at 305.34; at 13:30 the
        // clock number is 305.133, and the difference times 100 is 20.7, shown as 21.
        var hours = PromoRules.HoursLeft(window!.endTime.Value, now);
        if (hours == _shownHours || timerText is null) return;
        _shownHours = hours;
        timerText.text = LocalizeTextStyle.GetLocalizedString(TimeLeftKey) + "\n"
                         + LocalizeTextStyle.GetLocalizedString(HoursKey).Replace("<hours>", InvariantText.Of(hours));
    }

    private void SlideOut()
    {
        if (!isBtnActive || Tweens.IsTweening(HudSlideTween.Id) || _rect is null) return;
        isBtnActive = false;
        if (btn is not null) btn.interactable = false;
        _pulse.Kill();
        // A pulse killed halfway leaves the button enlarged, so the scale is put back by hand.
        Transform.LocalScale = Vector3.One;
        _slide = Tweens.To(_rect, AnchoredPosition.Instance, _rect.anchoredPosition + new Vector2(SlideDistance, 0f), 0.3f)
            .SetEase(Ease.InBack).SetId(HudSlideTween.Id);
    }

    public void Open()
    {
        if (window is not null && window.HasValidOffer()) window.Open();
    }
}
