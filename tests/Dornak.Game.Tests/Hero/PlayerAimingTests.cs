/*
 * Checks how strongly the hero's upper body turns to a target, where the aim point is put, and
 * what the nickname label shows. No hero system runs here: the tests call Activate, Process and
 * SetNickname themselves and pass the time step by hand. Activate sets the target and the aim
 * point, and Process then moves the weight and hands the result to the constraint.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hero;

/// <summary>The upper-body aim's weight and the nickname label.</summary>
public sealed class PlayerAimingTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Built inactive, so the constraint and the aim point are in place when the component wakes
    /// up.
    /// </summary>
    private PlayerAiming Aiming()
    {
        var go = new GameObject("Hero");
        go.SetActive(false);
        var aim = go.AddComponent<PlayerAiming>();
        aim.aimConstraint = go.AddComponent<MultiAimConstraint>();
        aim.aimPoint = new GameObject("Aim Point").Transform;
        go.SetActive(true);
        return aim;
    }

    [Fact]
    public void An_inactive_aim_falls_at_its_speed_and_an_active_one_rises_at_its_own()
    {
        var aim = Aiming();
        aim.weight = 1f;
        // Half a second is enough to bring the weight from 1 down to 0, and it must not go below
        // that.
        for (var i = 0; i < 5; i++) aim.Process(0.1f);
        Assert.Equal(0f, aim.weight, 4);
        Assert.Equal(0f, aim.aimConstraint!.weight, 4);

        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0, 0, 5);
        aim.Activate(target);
        // The aim point sits half a unit above the target's own position.
        Assert.Equal(new Vector3(0, 0.5f, 5), aim.aimPoint!.Position);
        // A quarter of a second gives 0.25, so the weight rises by 1 a second.
        aim.Process(0.25f);
        Assert.Equal(0.25f, aim.weight, 4);
        // Straight ahead, well inside the allowed 180 degrees: the fade term alone saturates the constraint.
        Assert.Equal(1f, aim.aimConstraint.weight, 4);
    }

    /// <summary>
    /// The results fit the weight plus (allowed - angle) / 45, held between 0 and 1. At 112.5
    /// against 90 that is 1 - 0.5 = 0.5; at 30 against 90 the sum passes 1 and is cut to 1; at the
    /// allowed angle itself the weight is left as it is.
    /// </summary>
    [Theory]
    // weight, angle off the facing, allowed angle -> constraint weight
    [InlineData(1f, 135f, 90f, 0f)]
    [InlineData(0.3f, 135f, 90f, 0f)]
    [InlineData(1f, 112.5f, 90f, 0.5f)]
    [InlineData(0.4f, 30f, 90f, 1f)]
    [InlineData(0.4f, 90f, 90f, 0.4f)]
    public void The_aim_fades_out_over_the_45_degrees_beyond_the_allowed_angle(float weight, float angle, float allowed, float expected) =>
        Assert.Equal(expected, PlayerAiming.ConstraintWeight(weight, angle, allowed), 4);

    [Fact]
    public void A_target_within_a_unit_is_aimed_at_one_unit_toward_it_and_a_destroyed_one_ends_the_aim()
    {
        var aim = Aiming();
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0.5f, 0f, 0);
        aim.Activate(target);
        // The target is only 0.5 away, so the point is moved out to one unit in the same direction
        // and then raised by the usual half unit.
        Assert.Equal(new Vector3(1, 0.5f, 0), aim.aimPoint!.Position);
        EngineObject.Destroy(target.GameObject);
        _t.Frame();
        // The lost target is noticed during Process, which ends the aim and clears the reference.
        aim.Process(0.1f);
        Assert.False(aim.active);
        Assert.Null(aim.target);
    }

    [Fact]
    public void The_label_shows_the_saved_nickname_and_an_empty_text_when_none_was_saved()
    {
        var label = new GameObject("Label").AddComponent<Text>();
        // The old text makes sure that the empty label comes from SetNickname and was not there
        // from the start.
        label.text = "stale";
        var view = new GameObject("Name").AddComponent<NicknameView>();
        view.nicknameText = label;
        view.SetNickname();
        Assert.Equal("", label.text);
        new SavableString(NicknameView.NicknameKey).Value = "Ada";
        view.SetNickname();
        Assert.Equal("Ada", label.text);
    }
}
