/*
 * Pins down the contract of a zone's quest target through a bare subclass attached to an engine
 * object. Locking and achieving are tracked separately, and repeating an operation is not
 * swallowed: listeners are told again although the flag does not change.
 */
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>A zone's quest target: two independent flags, each operation raising its event every time.</summary>
public sealed class QuestTargetTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Adds nothing of its own, so the behaviour the tests see comes from AQuestTarget.
    /// </summary>
    public sealed class ZoneQuestTargetProbe : AQuestTarget { }

    [Fact]
    public void A_new_target_is_neither_locked_nor_achieved()
    {
        var target = new GameObject("T").AddComponent<ZoneQuestTargetProbe>();
        Assert.False(target.IsLocked);
        Assert.False(target.IsAchieved);
    }

    [Fact]
    public void Each_operation_sets_its_flag_before_its_event_and_raises_it_again_when_repeated()
    {
        var target = new GameObject("T").AddComponent<ZoneQuestTargetProbe>();
        var heard = new List<string>();
        // Each handler reads the flag at the moment it is called, so a recorded "locked True"
        // proves that the flag was set before the event went out.
        target.LockedEvent += t => heard.Add("locked " + t.IsLocked);
        target.UnlockedEvent += t => heard.Add("unlocked " + t.IsLocked);
        target.AchievingEvent += t => heard.Add("achieved " + t.IsAchieved);

        target.Lock();
        target.Lock();
        target.AchieveQuestTarget();
        target.AchieveQuestTarget();
        Assert.True(target.IsLocked);
        Assert.True(target.IsAchieved);
        target.Unlock();
        target.Unlock();

        Assert.Equal(new[] { "locked True", "locked True", "achieved True", "achieved True", "unlocked False", "unlocked False" }, heard);
        // Achieved while locked, and unlocking leaves it achieved: the flags are independent.
        Assert.True(target.IsAchieved);
        Assert.False(target.IsLocked);
    }
}
