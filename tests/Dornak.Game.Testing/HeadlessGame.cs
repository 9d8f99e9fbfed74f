using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests;

/// <summary>
/// The shipped game, booted headless as the program does it, in a data folder of its own that goes with it,
/// so that no test reads what another one saved.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(string name, int seed)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "dornak-" + name, Guid.NewGuid().ToString("N"));
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        App = new GameApp(new GameOptions { Headless = true, DataDir = DataDir, Seed = seed },
            new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc)));
    }

    public string DataDir { get; }
    public GameApp App { get; }
    public Engine Engine => App.Engine;

    public bool HomeLoaded() => Engine.Scenes.GetSceneByName("Home")?.IsLoaded == true;

    /// <summary>A player who named the hero already: the first-run nickname window stays shut.</summary>
    public HeadlessGame Named()
    {
        Engine.GetModule<IPreferenceStore>()?.SetString("HasNickname", "Tester");
        return this;
    }

    /// <summary>Boots and plays until <paramref name="ready"/> holds, then ten frames more for what the first frames start to settle.</summary>
    public void BootUntil(Func<bool> ready, int maxFrames)
    {
        Assert.Null(App.Boot());
        Assert.True(Engine.RunUntil(ready, maxFrames));
        Engine.RunFrames(10);
    }

    /// <summary>A left click at the centre of a UI element, then <paramref name="settleFrames"/> frames for what it starts.</summary>
    public void Click(Component c, int settleFrames = 2)
    {
        var input = InputState.Of(Engine);
        input.SetMouseRaw(c.GetComponent<RectTransform>()!.ScreenRect.center);
        input.SetMouseButtonRaw(MouseButton.Left, true);
        Engine.RunFrames(1);
        input.SetMouseButtonRaw(MouseButton.Left, false);
        Engine.RunFrames(settleFrames);
    }

    /// <summary>A key pressed for one frame, then <paramref name="settleFrames"/> frames for what it starts.</summary>
    public void Press(Key key, int settleFrames = 20)
    {
        var input = InputState.Of(Engine);
        input.SetKeyRaw(key, true);
        Engine.RunFrames(1);
        input.SetKeyRaw(key, false);
        Engine.RunFrames(settleFrames);
    }

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
