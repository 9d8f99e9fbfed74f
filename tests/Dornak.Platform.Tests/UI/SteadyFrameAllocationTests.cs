/*
 * Repeats a frame or a logging step after a warm-up and requires the measured repeats to allocate
 * zero bytes. The first test does this for a screen of six windows, the second for analytics
 * events and service log lines kept in a temporary directory, whose last entries are then read
 * back. Objects and dictionaries are built before measuring, so that only the work of the repeated
 * step itself is counted.
 */
using System.Numerics;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// Steady frames allocate nothing: measured on the test's own thread around frames after a warm-up
/// (other threads' allocations do not count).
/// </summary>
public class SteadyFrameAllocationTests
{
    private static long BytesOver(int frames, Action frame, int warmUp = 30) => SteadyAllocation.Bytes(frame, frames, warmUp);

    [Fact]
    public void A_screen_of_open_and_closed_windows_with_buttons_and_texts_lays_out_and_refreshes_without_allocating()
    {
        using var ui = new UiFixture();
        for (var w = 0; w < 6; w++)
        {
            var window = ui.Element(null, "Window" + w, new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var group = window.GameObject.AddComponent<CanvasGroup>();
            // Only the first window is open. The other five stay active with alpha 0, so their
            // rows, buttons and texts remain in the tree during the measured frames.
            var open = w == 0;
            group.alpha = open ? 1 : 0;
            group.blocksRaycasts = group.interactable = open;
            var row = ui.Element(window.Transform, "Row", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(800, 100));
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.childControlWidth = true;
            for (var b = 0; b < 5; b++)
            {
                var box = ui.Box(row.Transform, "Button" + b, Vector2.Zero, new(100, 80));
                box.GameObject.AddComponent<Button>();
                var label = ui.Element(box.Transform, "Label", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                label.GameObject.AddComponent<Text>().text = "Button " + b;
            }
        }
        // Set once and left there, so the frames are measured with a pointer present but not
        // moving.
        ui.Input.SetMouseRaw(ui.Center(Vector2.Zero));
        Assert.Equal(0, BytesOver(200, ui.Frame));
    }

    [Fact]
    public void An_analytics_event_and_a_service_line_are_written_and_kept_without_allocating()
    {
        // A fresh name for each run keeps test runs from sharing log files.
        var dir = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            var settings = new ServiceSettings();
            using var log = new ServiceLog(dir, clock, () => settings.SecretValues(), () => settings.Version);
            var analytics = new LocalAnalytics(log);
            // Built once and reused, since making dictionaries inside the step would count as its
            // allocations.
            var seconds = new Dictionary<string, object?> { ["42"] = "" };
            var nested = new Dictionary<string, object?> { ["Day"] = new Dictionary<string, object?> { ["PlayTimeSeconds"] = seconds }, ["amount"] = 12.5f, ["count"] = 3 };
            var data = new Dictionary<string, object?> { ["place"] = "island", ["level"] = 7L };
            void Step()
            {
                // Two events a step make 1200 over the 600 warm-up steps, enough to pass a window
                // of a thousand.
                analytics.ReportEvent("PlayTimeSeconds", seconds);
                analytics.ReportEvent("CohortData", nested);
                log.Write("ads", "show", data);
                clock.AdvanceSeconds(1);
            }
            // Warm-up: the kept windows of recent lines (a thousand each) fill up once.
            Assert.Equal(0, BytesOver(300, Step, warmUp: 600));

            // What was kept reads back as written.
            var last = analytics.Events[^1];
            Assert.Equal("CohortData", last.Name);
            Assert.Equal("""{"Day":{"PlayTimeSeconds":{"42":""}},"amount":12.5,"count":3}""", last.Data!.ToString(Newtonsoft.Json.Formatting.None));
            Assert.Equal("island", (string?)log.Lines[^1]["data"]!["place"]);
        }
        finally
        {
            // The log is declared inside the try block, so it is disposed before this runs. A
            // failed delete is ignored, so that leftover files do not fail the test.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
