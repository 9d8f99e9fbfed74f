/*
 * Runs the game in its own process with a purchase and a sign-in queued as debug actions, then
 * reads the service log it leaves in the data folder to see how they ended.
 */
namespace Dornak.Desktop.Tests;

/// <summary>A headless run has no player to click: its purchases and sign-ins finish by the scripted answers.</summary>
public sealed class HeadlessServicesTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Theory]
    [InlineData(null, true)]
    [InlineData("cancel", false)]
    public void A_purchase_and_a_sign_in_started_headless_are_answered(string? answer, bool granted)
    {
        var data = _tmp["data"];
        Directory.CreateDirectory(data);
        // With null no settings file is written, so the run shows the default answers, which grant
        // both requests.
        if (answer is not null) File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "scriptedAnswers": "{{answer}}" }""");
        var run = GameProcess.Run(["--headless", "--frames", "240", "--data-dir", data,
            "--debug-action", "Buy 200 crystals", "--debug-action", "Sign in with the social network"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, "state", "services.jsonl"));
        if (granted)
        {
            Assert.Contains("\"event\":\"processed\"", log);
            Assert.Contains("\"event\":\"signed_in\"", log);
        }
        else
        {
            Assert.Contains("\"event\":\"cancelled\"", log);
            // A cancelled event alone would not rule out a purchase that also went through, so
            // processed must be absent.
            Assert.DoesNotContain("\"event\":\"processed\"", log);
        }
    }
}
