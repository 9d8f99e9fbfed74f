namespace Dornak.Desktop.Tests;

/// <summary>The test display cleans up after itself: lock files left behind fill the numbers every later run can use.</summary>
public sealed class VirtualDisplayTests
{
    [Fact]
    public void A_stopped_display_leaves_no_lock_file_or_socket_behind()
    {
        string socket;
        int server, number;
        using (var display = VirtualDisplay.Start())
        {
            number = display.Number;
            socket = $"/tmp/.X11-unix/X{number}";
            server = display.ServerId;
            Assert.True(VirtualDisplay.LockHolder(number) == server && File.Exists(socket), "the running server holds its number");
        }
        // Other test runs start displays side by side, and one may take the number as soon as it is free: only a lock
        // that still names this server was left behind.
        Assert.NotEqual(server, VirtualDisplay.LockHolder(number));
        if (VirtualDisplay.LockHolder(number) is null) Assert.False(File.Exists(socket), $"{socket} left behind");
    }
}
