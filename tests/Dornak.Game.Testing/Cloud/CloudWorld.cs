using Dornak.Features.Services;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Korvel.CloudSaves.Auth;
using KorvelGames.CloudSaves;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Cloud;

/// <summary>
/// One device: a headless engine with the outside services' stand-ins on a data folder of its own,
/// behaving as Android or iOS, optionally sharing a cloud folder with other devices. Stand-in
/// callbacks run inline on the main thread, so every run is the same.
/// </summary>
public sealed class CloudWorld : IDisposable
{
    public CoreTestEngine T { get; }
    public OutsideServices S { get; }
    public CaptureLogSink Log { get; } = new();
    public string DataDir { get; }
    public AutoDialogs Dialogs => (AutoDialogs)S.Dialogs;
    private readonly bool _ownsData;

    public CloudWorld(string platform = "android", string? cloudDir = null, string? dataDir = null)
    {
        T = new CoreTestEngine();
        _ownsData = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "dornak-cloud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // No clock probe to a real address: its answer would come at a wall-clock moment, after the test's frames.
        var settings = new JObject { ["devicePlatform"] = platform, ["timeProbeUrl"] = "" };
        if (cloudDir is not null) settings["cloudDir"] = cloudDir;
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), settings.ToString());
        S = new OutsideServices(T.Engine, T.ContentRoot, DataDir, logDir: null);
        S.Dispatcher.BackgroundRunner = work => work();
        T.Engine.SetModule(S);
    }

    /// <summary>Runs frames until the task ends and gives its result.</summary>
    public TR Await<TR>(Task<TR> task, int maxFrames = 3000)
    {
        Assert.True(T.Engine.RunUntil(() => task.IsCompleted, maxFrames), "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, int maxFrames = 3000)
    {
        Assert.True(T.Engine.RunUntil(() => task.IsCompleted, maxFrames), "the task did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>The start-up's game-services sign-in (Android).</summary>
    public void SignInToGameServices()
    {
        SignInStatus? status = null;
        S.GameServices.Authenticate(s => status = s);
        Assert.True(T.Engine.RunUntil(() => status is not null, 600));
    }

    /// <summary>Signs the cloud in as a local account through the game services (Android).</summary>
    public void SignInAs(string account)
    {
        S.Accounts.MachineAccount = account;
        SignInToGameServices();
        Assert.True(Await(CloudAuthenticators.Platform.SignIn()));
    }

    /// <summary>The two start-up windows from their shipped templates, on a canvas of their own.</summary>
    public (SignInWindow SignIn, RestoreSavesWindow Restore) AddWindows()
    {
        TweenRunner.For(T.Engine);
        UiSystem.Of(T.Engine);
        var canvas = new GameObject("Cloud Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var db = ContentDatabase.For(T.Engine);
        var signIn = db.GetTemplate("SignInWindow").Instantiate(canvas.Transform).GetComponent<SignInWindow>()!;
        var restore = db.GetTemplate("RestoreSavesWindow").Instantiate(canvas.Transform).GetComponent<RestoreSavesWindow>()!;
        T.Frame();
        return (signIn, restore);
    }

    /// <summary>A mouse click on the middle of a UI element.</summary>
    public void Click(RectTransform rt)
    {
        var input = InputState.Of(T.Engine);
        input.SetMouseRaw(rt.ScreenRect.center);
        input.SetMouseButtonRaw(MouseButton.Left, true);
        T.Frame();
        input.SetMouseButtonRaw(MouseButton.Left, false);
        T.Frame();
    }

    public void Click(Component c) => Click(c.GetComponent<RectTransform>()!);

    public void Click(string objectName) => Click(GameObject.Find(objectName)!.GetComponent<RectTransform>()!);

    /// <summary>The database value at a path, read as a server administrator would.</summary>
    public JToken? Read(string path)
    {
        var backend = new LocalCloudBackend(Path.Combine(CloudFolder, "cloud.db"), new ServiceLog(null, T.Engine.Clock, () => []), new ServiceDispatcher(T.Engine) { BackgroundRunner = w => w() });
        try { return backend.ReadAsAdministrator(path); }
        finally { backend.Dispose(); }
    }

    public string CloudFolder => S.Settings.GetString("cloudDir") is { Length: > 0 } d ? Path.GetFullPath(Path.Combine(DataDir, d)) : DataDir;

    public IEnumerable<string> Lines(LogLevel level) => Log.Messages(level);

    public void Dispose()
    {
        Log.Dispose();
        S.Dispose();
        T.Dispose();
        if (_ownsData)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>Results of tasks that frames already finished (never blocks).</summary>
public static class Finished
{
    public static TR Value<TR>(Task<TR> task) =>
        task.IsCompleted ? task.GetAwaiter().GetResult() : throw new InvalidOperationException("the task has not finished");

    /// <summary>"cancelled", "failed: MESSAGE" or the result's text.</summary>
    public static string Outcome<TR>(Task<TR> task) =>
        task.IsCanceled ? "cancelled" : task.IsFaulted ? "failed: " + task.Exception!.InnerException!.Message : Value(task)?.ToString() ?? "null";
}
