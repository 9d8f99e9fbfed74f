/*
 * Signs a player in to the booted game's cloud backend and checks who may touch which record.
 * Under each of the two roots, a write to the player's own id must succeed, while a write to or a
 * read of another id must fault.
 */
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Cloud;

/// <summary>The shipped game's backend keeps each player's save records to that player.</summary>
public sealed class CloudRulesTests : IDisposable
{
    private readonly BootedGame _game = new("cloud-rules", seed: 3);

    public CloudRulesTests() => _game.Named().BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs the engine until the task completes and returns it without awaiting, so a refused
    /// request comes back as a faulted task to inspect instead of throwing.
    /// </summary>
    private Task Done(Task task)
    {
        Assert.True(_game.Engine.RunUntil(() => task.IsCompleted, 600));
        return task;
    }

    [Theory]
    [InlineData("users")]
    [InlineData("users_short")]
    public void A_signed_in_player_writes_their_own_records_and_never_another_players(string root)
    {
        var cloud = OutsideServices.Of(_game.Engine).Cloud;
        if (cloud.CurrentUser is null) Done(cloud.SignInAnonymouslyAsync());
        var me = cloud.CurrentUser!.UserId;

        Assert.True(Done(cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { [root + "/" + me] = "mine" })).IsCompletedSuccessfully);
        Assert.True(Done(cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { [root + "/not-" + me] = "theirs" })).IsFaulted);
        Assert.True(Done(cloud.GetValueAsync(root + "/not-" + me)).IsFaulted);
        // The player's own read is refused, so the administrator's view is needed to show that the
        // rejected write left nothing behind.
        Assert.Null(cloud.ReadAsAdministrator(root + "/not-" + me));
    }
}
