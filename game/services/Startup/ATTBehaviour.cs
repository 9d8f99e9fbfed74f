using Dornak.Features.ABTests;
using Dornak.Features.Ads;
using Dornak.Platform;

namespace Dornak.Features.Startup;

/// <summary>
/// The tracking-consent step: once the A/B tests are ready (at once when they already are, and again on
/// every later readiness event), runs the social SDK check with the rewarded-ad set-up and starts the
/// attribution SDK a second time, from the components on its own object.
/// </summary>
public sealed class ATTBehaviour : Behaviour
{
    private Action? _continue;

    /// <summary>How many times the step has run in this life.</summary>
    public int Runs { get; private set; }

    protected override void Start()
    {
        if (ABTestingSystem.isReady)
        {
            Continue();
            return;
        }
        _continue = Continue;
        ABTestingSystem.OnTestsReadyToUse += _continue;
    }

    protected override void OnDestroy()
    {
        if (_continue is not null) ABTestingSystem.OnTestsReadyToUse -= _continue;
    }

    private void Continue()
    {
        if (!IsAlive) return;
        Runs++;
        GetComponent<SocialSdkInit>()?.Init();
        if (GetComponent<AttributionInit>() is { Enabled: true } attribution) attribution.Init();
    }
}
