namespace Dornak.Desktop.Tests;

/// <summary>The test display cleans up after itself: lock files left behind fill the numbers every later run can use.</summary>
public sealed class VirtualDisplayTests
{
    [Fact]
    public void A_stopped_display_leaves_no_lock_file_or_socket_behind()
    {
        string lockFile, socket;
        int server;
        using (var display = VirtualDisplay.Start())
        {
            lockFile = $"/tmp/.X{display.Number}-lock";
            socket = $"/tmp/.X11-unix/X{display.Number}";
            server = display.ServerId;
            Assert.True(File.Exists(lockFile) && File.Exists(socket), "the running server holds its number");
        }
        // Other test runs start displays side by side, and one may take the number as soon as it is free: only a lock
        // that still names this server was left behind.
        Assert.NotEqual(server, LockHolder(lockFile));
        if (LockHolder(lockFile) is null) Assert.False(File.Exists(socket), $"{socket} left behind");
    }

    /// <summary>The process a display's lock file names, or null when there is no lock.</summary>
    private static int? LockHolder(string lockFile)
    {
        try { return int.Parse(File.ReadAllText(lockFile).Trim(), System.Globalization.CultureInfo.InvariantCulture); }
        catch (FileNotFoundException) { return null; }
        catch (FormatException) { return -1; }
    }
}
