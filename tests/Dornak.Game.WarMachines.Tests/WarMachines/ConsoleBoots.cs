using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The shipped game booted on one data folder with the debug console on (as a Release build needs it), booted again
/// on the same folder for a restart, and the folder removed at the end.
/// </summary>
public sealed class ConsoleBoots(string name) : IDisposable
{
    public string Dir { get; } = BootedGame.NewDataDir(name);

    public BootedGame Boot()
    {
        var game = new BootedGame(name, new BootOptions
        {
            DataDir = Dir,
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }

    /// <summary>The result window of the stage that ended comes, is confirmed, and the hero is on foot again.</summary>
    public static void ConfirmResult(BootedGame game)
    {
        var result = Dornak.Features.Services.Service<Dornak.Features.WarMachines.FinishLevelWindow>.Get()!;
        Assert.True(game.RunUntil(() => result.isVisible, 120), "no result window");
        for (var i = 0; i < 4 && result.isVisible; i++) game.Click(result.confirmButton!, 200);
        Assert.False(result.isVisible);
        game.RunFrames(10);
        Assert.False(Dornak.Features.Services.Service<Dornak.Features.WarMachines.PlayerReplacer>.Get()!.Machine!.IsActive);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
