using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Tutorial;

/// <summary>
/// The tutorial's hero and vehicle swap, a service. The start island has no vehicle yet, so the hero is always on
/// foot: taking him out of it changes nothing.
/// </summary>
public class TutorialPlayerReplacer : Behaviour
{
    /// <summary>True while the hero drives the tutorial vehicle.</summary>
    public bool InMachine { get; private set; }

    protected override void Awake() => Service<TutorialPlayerReplacer>.Set(this);

    /// <summary>Takes the hero out of the tutorial vehicle; nothing when he is on foot.</summary>
    public void ToGarage()
    {
        if (!InMachine) return;
        InMachine = false;
    }
}
