namespace Dornak.Desktop.Tests;

/// <summary>The test display cleans up after itself: lock files left behind fill the numbers every later run can use.</summary>
public sealed class VirtualDisplayTests
{
    [Fact]
    public void A_stopped_display_leaves_no_lock_file_or_socket_behind()
    {
        string lockFile, socket;
        using (var display = VirtualDisplay.Start())
        {
            lockFile = $"/tmp/.X{display.Number}-lock";
            socket = $"/tmp/.X11-unix/X{display.Number}";
            Assert.True(File.Exists(lockFile) && File.Exists(socket), "the running server holds its number");
        }
        Assert.False(File.Exists(lockFile), $"{lockFile} left behind");
        Assert.False(File.Exists(socket), $"{socket} left behind");
    }
}
