using System.Numerics;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Utils;

namespace Dornak.Game.Tests.Enemies;

/// <summary>A dead group's countdown above its area is rewritten every sixtieth frame, each time a second it never showed.</summary>
public sealed class SpawnerCountdownBytesTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Each_new_second_is_shown_as_the_clock_text_without_allocating()
    {
        var spawner = _w.AddSpawner(Vector3.Zero);
        var label = new Dornak.Platform.GameObject("Countdown");
        spawner.refreshText = label.AddComponent<Dornak.Platform.UI.Text>();
        // Seconds from under a minute to past an hour: each one new to the label.
        long[] left = [-5, 0, 59, 61, 3599, 3600, 3725, 86399, 360000];
        var shown = new List<string>();
        // The label's first text gives it its own room for characters, once.
        spawner.UpdateTextTimer(1, 60);

        var bytes = CountedBytes.Of(left.Length * 10,
            setUp: i => { if (i > 0) shown.Add(spawner.refreshText.text); },
            step: i => spawner.UpdateTextTimer(left[i % left.Length] + i / left.Length, 60 * (i + 1)));
        shown.Add(spawner.refreshText.text);

        Assert.Equal(0, bytes);
        Assert.Equal(Enumerable.Range(0, left.Length * 10).Select(i => (left[i % left.Length] + i / left.Length).TimeToString(3)), shown);
        // Off the sixtieth frame it leaves the text alone.
        spawner.UpdateTextTimer(42, 61);
        Assert.Equal(shown[^1], spawner.refreshText.text);
    }
}
