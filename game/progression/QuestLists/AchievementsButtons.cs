using Dornak.Features.DailyQuests.Scripts;
using Dornak.Features.Services;
using Dornak.Platform;

/// <summary>The HUD's achievements button: its dot shows while a link can be claimed (looked at once a second).</summary>
public class AchievementsButton : Behaviour
{
    [Authored] public GameObject? notify;

    private int _frames;

    protected override void Update()
    {
        if (++_frames % 60 != 0 || notify is null) return;
        var on = Service<AchievementWindow>.Get()?.IsAnyQuestCompleted ?? false;
        if (notify.ActiveSelf != on) notify.SetActive(on);
    }
}

namespace Dornak.Features.PaidMerge.Scripts
{
    /// <summary>The achievements button of the paid-merge variant: hidden unless that cohort turns it on.</summary>
    public class AchievementsButton : global::AchievementsButton
    {
        protected override void Awake()
        {
            Service<AchievementsButton>.Set(this);
            GameObject.SetActive(false);
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(Service<AchievementsButton>.Get(), this)) Service<AchievementsButton>.Set(null);
        }
    }

    /// <summary>Shows the paid-merge achievements button in its cohort, once the A/B tests are known.</summary>
    public class PaidMergeInitializer : Behaviour
    {
        [Authored] public Dornak.Features.Hero.Player? player;

        private Action? _initialize;

        protected override void Start()
        {
            _initialize = Initialize;
            ABTests.ABTestingSystem.OnTestsReadyToUse += _initialize;
            if (ABTests.ABTestingSystem.isReady) Initialize();
        }

        protected override void OnDestroy()
        {
            if (_initialize is not null) ABTests.ABTestingSystem.OnTestsReadyToUse -= _initialize;
        }

        public void Initialize()
        {
            if (ABTests.ABTestingSystem.GetPaidMergeCohort()) Service<AchievementsButton>.Get()?.GameObject.SetActive(true);
        }
    }
}
