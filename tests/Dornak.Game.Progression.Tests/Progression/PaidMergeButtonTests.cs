/*
 * Boots the game once per cohort and checks that the button's active state matches the expected
 * one.
 */
using Dornak.Platform;

namespace Dornak.Game.Tests.Progression;

/// <summary>The paid-merge variant's achievements button on the shipped island: shown only in its cohort.</summary>
public sealed class PaidMergeButtonTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_paid_merge_achievements_button_shows_only_in_its_cohort(int cohort, bool shown)
    {
        using var game = new BootedGame("paid-merge-button", new BootOptions
        {
            Seed = 22,
            Cohorts = new Dictionary<string, int> { ["PaidMerge"] = cohort },
        });
        game.Named().BootUntil(game.HomeLoaded, 600);
        game.RunFrames(30);
        // Inactive objects are included because the button is switched off in cohort 0; without
        // that the lookup would miss it and the next line would throw.
        var button = GameObject.FindObjectOfType<Dornak.Features.PaidMerge.Scripts.AchievementsButton>(includeInactive: true)!;
        Assert.Equal(shown, button.GameObject.ActiveSelf);
    }
}
