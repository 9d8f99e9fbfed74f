/*
 * Runs the program's full content check on a copy of the content in which one building's
 * predecessor is misspelt, and expects the content exit code and a message with the file, the
 * field and the wrong name.
 */
using Dornak.Platform;

namespace Dornak.Desktop.Tests;

/// <summary>The full content check names a building whose predecessor no building bears (it would stay locked for good).</summary>
public sealed class BuildingChainCheckTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void A_misspelt_predecessor_in_the_home_scene_is_a_content_fault_naming_the_building()
    {
        var home = File.ReadAllText(Path.Combine(ContentCopy.Shipped, "scenes", "Home.scene.json"));
        // Replace changes nothing when the text is absent, so this stops the test early if the
        // shipped scene no longer has that predecessor.
        Assert.Contains("\"unlockBuildingName\": \"Smith\"", home);
        var content = ContentCopy.With(_tmp["content"], "scenes/Home.scene.json", home.Replace("\"unlockBuildingName\": \"Smith\"", "\"unlockBuildingName\": \"Smithy\""));

        var check = GameProcess.Run(["--check-content", "--content", content]);

        Assert.True(check.ExitCode == ExitCodes.Content, check.ToString());
        Assert.Contains("scenes/Home.scene.json: Merge: field 'unlockBuildingName'", check.Err);
        Assert.Contains("'Smithy'", check.Err);
        Assert.Contains("1 faults", check.Out);
    }
}
