using Dornak.Features.ABTests;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Tutorial;

/// <summary>
/// The start-island tutorial, a service. So far what the hero asks at every respawn: whether the tutorial
/// has been played. The tutorial run itself comes with the start island.
/// </summary>
public class StartIsland : Behaviour
{
    /// <summary>1 once the tutorial has been played.</summary>
    public SavableInt tutorialPlayed = null!;

    protected override void Awake()
    {
        tutorialPlayed = new SavableInt("TutorialIsland", 0);
        Service<StartIsland>.Set(this);
    }

    /// <summary>Played, or not offered to this player (tutorial cohort 0).</summary>
    public bool TutorialPlayed => tutorialPlayed.Value == 1 || ABTestingSystem.GetTutorialCohort() == 0;
}
