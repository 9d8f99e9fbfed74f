/*
 * Runs the local cloud backend on a database file in a temp folder and checks who may read and
 * write through it: a deleted account, a signed-out user, and a user held to their own records.
 * The backend's tasks finish as the engine runs, so they go through Done, which steps the engine
 * and hands the task back for its outcome to be checked. ReadAsAdministrator then shows what is
 * really stored, whoever is signed in.
 */
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Tests.Services;

public class CloudAccountTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly LocalCloudBackend _cloud;
    private readonly string _file;

    public CloudAccountTests()
    {
        _file = Path.Combine(_t.TempDir, "data", "cloud.db");
        // Background work runs at once on the calling thread, so the outcome does not hang on
        // thread pool timing.
        var dispatch = new ServiceDispatcher(_t.Engine) { BackgroundRunner = work => work() };
        _cloud = new LocalCloudBackend(_file, new ServiceLog(Path.Combine(_t.TempDir, "logs"), _t.Engine.Clock, () => []), dispatch);
    }

    public void Dispose()
    {
        _cloud.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Steps the engine by 0.05 s up to 100 times, about 5 s of engine time, and fails if the task
    /// is still open. A faulted task counts as completed and its exception is not thrown here, so
    /// callers can test for refusal.
    /// </summary>
    private Task Done(Task task)
    {
        Assert.True(_t.Engine.RunUntil(() => task.IsCompleted, 100, 0.05f));
        return task;
    }

    [Fact]
    public void A_deleted_account_is_signed_out_and_stays_signed_out_after_a_restart()
    {
        Assert.True(Done(_cloud.SignInWithCredentialAsync(new CloudCredential(ProviderIds.Anonymous, "local:bob"))).IsCompletedSuccessfully);
        Assert.True(Done(_cloud.DeleteCurrentUserAsync()).IsCompletedSuccessfully);
        Assert.Null(_cloud.CurrentUser);
        var write = Done(_cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { ["users/bob/x"] = 1 }));
        Assert.True(write.IsFaulted); // nobody is signed in to write
        Assert.DoesNotContain("bob", _cloud.AccountNames());
        // Opened on the same file, this second backend stands for a restart: it can know of a user
        // only through what the first one stored.
        using var again = new LocalCloudBackend(_file, new ServiceLog(null, _t.Engine.Clock, () => []), new ServiceDispatcher(_t.Engine));
        Assert.Null(again.CurrentUser);
    }

    /// <summary>
    /// With "users" kept per user, their own node and what lies under it are allowed, another
    /// user's node and the bare root are refused, and a path outside the root is open.
    /// </summary>
    [Theory]
    [InlineData("users/ME/ints/level", true)]
    [InlineData("users/ME", true)]
    [InlineData("users/someone-else/ints/level", false)]
    [InlineData("users", false)]
    [InlineData("leaderboard/week", true)]
    public void Under_a_per_user_root_a_user_reads_and_writes_only_their_own_records(string pathOf, bool allowed)
    {
        _cloud.KeepPerUser("users");
        var user = Done(_cloud.SignInWithCredentialAsync(new CloudCredential(ProviderIds.Anonymous, "local:bob")));
        // The replacement is case-sensitive, so the small "me" in "someone-else" is left alone.
        var path = pathOf.Replace("ME", _cloud.CurrentUser!.UserId);

        var write = Done(_cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { [path] = 1 }));
        var read = (Task<JToken?>)Done(_cloud.GetValueAsync(path));
        Assert.Equal(allowed, write.IsCompletedSuccessfully);
        Assert.Equal(allowed, read.IsCompletedSuccessfully);
        if (!allowed)
        {
            Assert.Contains("permission-denied", write.Exception!.InnerException!.Message);
            // A refusal must also leave nothing behind, so the stored data is read past the access
            // rule.
            Assert.Null(_cloud.ReadAsAdministrator(pathOf == "users" ? "users/x" : path));
        }
        Assert.True(user.IsCompletedSuccessfully);
    }

    [Fact]
    public void One_refused_path_refuses_the_whole_update_and_nothing_is_read_signed_out()
    {
        _cloud.KeepPerUser("users");
        Done(_cloud.SignInWithCredentialAsync(new CloudCredential(ProviderIds.Anonymous, "local:bob")));
        var me = _cloud.CurrentUser!.UserId;
        // One path is the user's own and the other is not. The own path must stay empty too, which
        // shows that the update is applied whole or not at all.
        var mixed = Done(_cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { ["users/" + me + "/a"] = 1, ["users/eve/a"] = 2 }));
        Assert.True(mixed.IsFaulted);
        Assert.Null(_cloud.ReadAsAdministrator("users/" + me + "/a"));

        Assert.True(Done(_cloud.UpdateChildrenAsync(new Dictionary<string, JToken?> { ["users/" + me + "/a"] = 3 })).IsCompletedSuccessfully);
        _cloud.SignOut();
        Assert.True(Done(_cloud.GetValueAsync("users/" + me + "/a")).IsFaulted);
        // The value 3 is still stored, so the read above failed for want of a signed-in user, not
        // for want of data.
        Assert.Equal(3, (int)_cloud.ReadAsAdministrator("users/" + me + "/a")!);
    }
}
