/*
 * Checks that the stage counter registers itself as a service on creation, saves its value and
 * follows the console commands.
 */
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The stage number the island's gates read: a service from creation, saved, set from the console.</summary>
public sealed class StartLevelWindowTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_stage_number_is_a_saved_service_value_that_the_console_raises_and_resets()
    {
        var window = new GameObject("Stage Level").AddComponent<StartLevelWindow>();
        Assert.Same(window, Service<StartLevelWindow>.Get());
        Assert.Equal(0, window.currentLevel.Value);
        var seen = new List<int>();
        // Subscribed after the initial 0 was read, so the list holds only later changes.
        window.currentLevel.ValueChanged += seen.Add;
        _w.T.Frame();

        var console = DebugConsole.Of(_w.T.Engine);
        Assert.True(console.Run("Next stage"));
        Assert.True(console.Run("Next stage"));
        // A second SavableInt on the same key reads 2, which shows the value reached the store and
        // not just the window's field.
        Assert.Equal(2, new SavableInt("WM_CURRENT_LEVEL", 0).Value);
        Assert.True(console.Run("Stage 0"));
        Assert.Equal([1, 2, 0], seen);
    }
}
