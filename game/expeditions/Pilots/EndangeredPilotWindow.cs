/*
 * Runs a two-step dialog over the current EndangeredPilot, looked up through Service at each use.
 * Opening fills in the kill counts; the confirm button then serves twice, first swapping the texts
 * for the story, then closing. isTaskConfirmed carries that step between methods, and Close turns
 * it into the call to Resque.
 */
using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>The endangered pilot's plea: kill his attackers; the first press once they are dead hears his story, closing rescues him.</summary>
public class EndangeredPilotWindow : AWindow
{
    public const string StoryKey = "pilot_endangered_story";

    [Authored] public Text? descriptionText;
    [Authored] public Text? remainingText;
    [Authored] public Button? confirmButton;

    /// <summary>
    /// Held in memory only, unlike the kill count: a window destroyed before Close leaves the pilot
    /// unrescued.
    /// </summary>
    public bool isTaskConfirmed;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<EndangeredPilotWindow>.Set(this);
        confirmButton?.onClick.AddListener(OnConfirm);
    }

    public override void Open()
    {
        base.Open();
        RefreshView();
    }

    public override void RefreshView()
    {
        // Once confirmed, a refresh must not write the plea over the story.
        if (Service<EndangeredPilot>.Get() is not { IsAlive: true } pilot || isTaskConfirmed) return;
        if (remainingText is not null) remainingText.text = EndangeredPilotProgress.RemainingText(pilot.KillsRemaining);
        if (descriptionText is not null)
            descriptionText.text = PilotTexts.Format("pilot_endangered_info", "count", pilot.KillsDestination.ToString(CultureInfo.InvariantCulture));
        // With a goal of 50, 49 kills leave 1 and keep the button off; 50 leave 0.
        if (confirmButton is not null) confirmButton.interactable = pilot.KillsRemaining <= 0;
    }

    public void OnConfirm()
    {
        if (isTaskConfirmed)
        {
            WindowOrder.Close(this);
            return;
        }
        // Checked again because the button's state dates from the last refresh.
        if (Service<EndangeredPilot>.Get() is not { IsAlive: true, KillsRemaining: <= 0 }) return;
        VardelosAnalytics.Report("Expeditions", "Pilot", "Rescued");
        isTaskConfirmed = true;
        if (remainingText is not null) remainingText.text = "";
        if (descriptionText is not null) descriptionText.text = PilotTexts.L(StoryKey);
    }

    public override void Close()
    {
        base.Close();
        if (!isTaskConfirmed) return;
        // Cleared first, so a later Close without a new confirm rescues nobody.
        isTaskConfirmed = false;
        if (Service<EndangeredPilot>.Get() is { IsAlive: true } pilot) pilot.Resque();
    }

    protected override void OnDestroy()
    {
        // A newer window's registration is left in place.
        if (ReferenceEquals(Service<EndangeredPilotWindow>.Get(), this)) Service<EndangeredPilotWindow>.Set(null);
    }
}
