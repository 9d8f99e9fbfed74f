/*
 * Validates the content through a test engine, printing each error on its own line, and requires
 * two scene files so that an empty folder cannot pass.
 */
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Content;

public class ContentLintTests
{
    [Fact]
    public void Every_scene_template_and_asset_under_content_loads()
    {
        using var t = new CoreTestEngine();
        var errors = ContentDatabase.For(t.Engine).Validate();
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors.Select(e => e.Message)));
        Assert.True(Directory.GetFiles(Path.Combine(t.ContentRoot, "scenes")).Length >= 2);
    }
}
