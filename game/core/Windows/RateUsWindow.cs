using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Game;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>
/// The game's own rating prompt, made by the play-time review prompt and destroyed when it closes.
/// Five stars thank the player in the game (or, where the setting asks, open the store page) and end
/// the prompts for good; fewer stars ask for an
/// opinion, sent to analytics, and the prompt may come back at a later milestone.
/// </summary>
public class RateUsWindow : Behaviour
{
    public const string EventName = "RateUs";

    /// <summary>The game's store page (a setting of the prompt).</summary>
    [Authored] public string googlePlayUrl = "";
    [Authored] public Button? close;
    [Authored] public Button? send;
    [Authored] public Button? oneStar;
    [Authored] public Button? twoStar;
    [Authored] public Button? threeStar;
    [Authored] public Button? fourStar;
    [Authored] public Button? fiveStar;
    [Authored] public InputField? opinionFieldInput;
    [Authored] public GameObject? opinionPanel;
    /// <summary>Optional: the star row that shows the rating picked.</summary>
    [Authored] public Stars? starsView;
    public int stars;
    [Authored] public StyleContext? style;

    /// <summary>The prompt on screen, if any. It is drawn above every window, so Escape closes it first.</summary>
    internal static RateUsWindow? Showing { get => Statics.Showing; set => Statics.Showing = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public RateUsWindow? Showing;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    protected override void Awake()
    {
        Showing = this;
        close?.onClick.AddListener(Close);
        send?.onClick.AddListener(Send);
        fiveStar?.onClick.AddListener(Rate);
        oneStar?.onClick.AddListener(() => Review(1));
        twoStar?.onClick.AddListener(() => Review(2));
        threeStar?.onClick.AddListener(() => Review(3));
        fourStar?.onClick.AddListener(() => Review(4));
        opinionFieldInput?.onValueChanged.AddListener(OnOpinionInputChanged);
        if (send is not null) send.interactable = false;
        style?.ApplyStyle("Default");
    }

    public void Review(int stars)
    {
        this.stars = stars;
        starsView?.SetStars(stars);
        opinionPanel?.SetActive(true);
    }

    public void OnOpinionInputChanged(string text)
    {
        if (send is not null) send.interactable = !string.IsNullOrEmpty(text);
    }

    /// <summary>The setting that sends five stars to the store page; off on the desktop, where the store page is a phone's.</summary>
    public const string OpenStorePageSetting = "rateOpensStorePage";
    /// <summary>The notice five stars end with when the store page is not opened.</summary>
    public const string ThanksKey = "rate_thanks";

    public void Rate()
    {
        starsView?.SetStars(5);
        VardelosAnalytics.Report(EventName, new Dictionary<string, object?> { ["5 Stars"] = "" });
        var services = Engine.Current.GetModule<OutsideServices>();
        if (services is not null && services.Settings.GetBool(OpenStorePageSetting, false)) services.Links.OpenUrl(googlePlayUrl);
        else Service<NoticeWindow>.Get()?.Open(ThanksKey);
        GameHelper.IsRated.Value = true;
        Close();
    }

    public void Send()
    {
        var key = stars.ToString(CultureInfo.InvariantCulture) + " Stars";
        VardelosAnalytics.Report(EventName, new Dictionary<string, object?> { [key] = opinionFieldInput?.text ?? "" });
        Close();
    }

    public void Close()
    {
        if (Showing == this) Showing = null;
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Showing == this) Showing = null;
    }
}
