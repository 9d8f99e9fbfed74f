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

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
