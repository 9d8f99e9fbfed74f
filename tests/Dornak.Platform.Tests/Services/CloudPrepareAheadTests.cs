/*
 * Covers the cloud database when OutsideServices is told to open it ahead of use. Each test first
 * leaves something in the data folder, either a damaged cloud.db or the session of an earlier
 * instance, then starts the services and questions the cloud. The earlier instance is disposed
 * before the next one opens the same folder, which plays the part of a restart.
 */
using Dornak.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Dornak.Platform.Tests.Services;

/// <summary>
/// The cloud stand-in's database opened on the thread pool: whatever is asked of the backend first waits for it, and
/// the outcome is the one of a database opened in place.
/// </summary>
public sealed class CloudPrepareAheadTests : IDisposable
{
    private readonly TestEngine _t = new();
    private string Data => Path.Combine(_t.TempDir, "data");

    public CloudPrepareAheadTests()
    {
        Directory.CreateDirectory(Data);
        // The services read a catalogue at their start as well; a valid, empty one keeps that step
        // from deciding these tests.
        File.WriteAllText(Path.Combine(_t.ContentRoot, "store-catalogue.json"), """{ "products": [] }""");
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _t.Dispose();
    }

    private OutsideServices Services(bool ahead)
    {
        var s = new OutsideServices(_t.Engine, _t.ContentRoot, Data, null, prepareCloudAhead: ahead);
        s.Dispatcher.BackgroundRunner = work => work();
        return s;
    }

    /// <summary>
    /// Signing in needs engine steps to finish. Result is read only after completion, so it cannot
    /// block, but it throws if the sign-in failed.
    /// </summary>
    private CloudUser SignIn(OutsideServices s)
    {
        var signIn = s.Cloud.SignInAnonymouslyAsync();
        Assert.True(_t.Engine.RunUntil(() => signIn.IsCompleted, 600, 0.05f));
        return signIn.Result;
    }

    [Fact]
    public void A_damaged_database_is_kept_aside_and_a_fresh_one_signs_in()
    {
        File.WriteAllText(Path.Combine(Data, "cloud.db"), "not a database, but long enough to be read as the header of one");
        using var s = Services(ahead: true);
        // The damaged file is moved aside as part of opening the database, so looking into the
        // folder before that has finished would be a race.
        s.Cloud.WaitPrepared();

        var kept = Assert.Single(Directory.GetFiles(Data, "cloud.db.broken-*"));
        Assert.StartsWith("not a database", File.ReadAllText(kept));
        Assert.NotNull(SignIn(s).UserId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_user_signed_in_last_time_is_the_current_user_at_the_first_question(bool ahead)
    {
        string uid;
        // The using block closes the first instance before the second starts, so the user id can
        // only come from what was saved to disk.
        using (var first = Services(ahead: false)) uid = SignIn(first).UserId;

        using var s = Services(ahead);
        // Asked at once, before anything waited for the database.
        Assert.Equal(uid, s.Cloud.CurrentUser?.UserId);
    }

    [Fact]
    public void Signing_out_at_once_is_not_undone_by_the_session_read_ahead()
    {
        using (var first = Services(ahead: false)) SignIn(first);

        using var s = Services(ahead: true);
        // Called without waiting first: if the saved session were applied after this call, it
        // would bring the user back.
        s.Cloud.SignOut();
        Assert.Null(s.Cloud.CurrentUser);
    }
}
