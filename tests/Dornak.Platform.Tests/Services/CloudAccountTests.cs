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
        var dispatch = new ServiceDispatcher(_t.Engine) { BackgroundRunner = work => work() };
        _cloud = new LocalCloudBackend(_file, new ServiceLog(Path.Combine(_t.TempDir, "logs"), _t.Engine.Clock, () => []), dispatch);
    }

    public void Dispose()
    {
        _cloud.Dispose();
        _t.Dispose();
    }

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
        using var again = new LocalCloudBackend(_file, new ServiceLog(null, _t.Engine.Clock, () => []), new ServiceDispatcher(_t.Engine));
        Assert.Null(again.CurrentUser);
    }
}
