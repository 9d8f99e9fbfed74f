/*
 * Plays one cloud round trip on two booted games that have separate data directories but the same
 * cloud directory. The phone logs in, adds gold and uploads through console commands, and is
 * disposed before the tablet boots. The tablet logs in, is shown the restore window and answers it
 * with a click. The two theory cases then check the wallet and the gold counter on screen, once
 * after accepting and once after declining.
 */
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Korvel.CloudSaves.Auth;
using KorvelGames.CloudSaves;

namespace Dornak.Game.Tests.Cloud;

/// <summary>
/// The shipped game on two devices that share one cloud: the first saves, the second is offered the
/// save at its login and the player answers with the mouse.
/// </summary>
public class CloudSavesGameTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dornak-cloud-game", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing directory or a file still held open raises an IOException, which must not turn
        // a finished test into a failure.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Device(string name)
    {
        var w = new BootedGame("cloud-game", new BootOptions { DevicePlatform = "android", CloudDir = Path.Combine(_root, "cloud"), DataDir = Path.Combine(_root, name) });
        // Waits for the wallet and the gold counter together, because the tests dereference both
        // without a null check.
        w.BootUntil(() => Service<ResourcesData>.Get() is not null && GameObject.Find("Gold") is not null, 600);
        // The start-up's game-services step.
        SignInStatus? status = null;
        w.Services.GameServices.Authenticate(s => status = s);
        // Whatever status arrives ends the wait, so this proves that the sign-in answered, not
        // that it succeeded.
        Assert.True(w.RunUntil(() => status is not null, 600));
        return w;
    }

    private static string GoldShown() => GameObject.Find("Gold")!.GetComponent<ResourceView>()!.text!.text;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_uploaded_from_the_console_is_offered_on_another_device_and_restores_the_wallet(bool accept)
    {
        using var log = new CaptureLogSink();
        using (var a = Device("phone"))
        {
            var console = DebugConsole.Of(a.Engine);
            Assert.True(console.Run("Cloud login"));
            Assert.True(a.Engine.RunUntil(() => DornakCloudSaves.LastLogin == LoginOutcome.SignedIn, 600));
            Service<ResourcesData>.Get()!.Add(new Cost(ResourceType.Gold, 4321), "Cheats");
            Assert.True(console.Run("Cloud upload"));
            Assert.True(a.Engine.RunUntil(() => log.Messages(LogLevel.Info).Contains("Cloud: Saved to the cloud"), 600));
        }

        using var b = Device("tablet");
        Assert.Equal(0f, Service<ResourcesData>.Get()![ResourceType.Gold]);
        Assert.True(DebugConsole.Of(b.Engine).Run("Cloud login"));
        var restore = Service<RestoreSavesWindow>.Get()!;
        Assert.True(b.Engine.RunUntil(() => restore.IsVisible, 600));
        b.RunFrames(20);
        // Kept so that the counter of the reloaded island can be told from this one by reference,
        // as both have the same name.
        var goldBefore = GameObject.Find("Gold");
        b.Click(accept ? restore.restoreButton! : restore.cancelButton!, settleFrames: 1);
        Assert.False(restore.IsVisible);

        if (accept)
        {
            Assert.True(b.Engine.RunUntil(() => DornakCloudSaves.LastLogin == LoginOutcome.Restored, 600));
            // The island is loaded again from the restored save.
            // The reloaded island's own gold counter, not the old island's that is still being taken down.
            Assert.True(b.Engine.RunUntil(() => Service<ResourcesData>.Get() is { } wallet && wallet[ResourceType.Gold] == 4321f
                                                 && GameObject.Find("Gold") is { } shown && !ReferenceEquals(shown, goldBefore), 900));
            b.RunFrames(5);
            Assert.Equal(4321f.Format(), GoldShown());
        }
        else
        {
            Assert.True(b.Engine.RunUntil(() => DornakCloudSaves.LastLogin == LoginOutcome.SignedIn, 600));
            // Gives an unwanted late restore time to show itself before the wallet is checked for
            // zero.
            b.RunFrames(30);
            Assert.Equal(0f, Service<ResourcesData>.Get()![ResourceType.Gold]);
            Assert.Equal(0f.Format(), GoldShown());
        }
    }
}
