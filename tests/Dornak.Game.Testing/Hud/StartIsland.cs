using System.Globalization;
using Dornak.Features.Hud;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Services;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.Hud;

/// <summary>
/// The shipped start island loaded headless in English with its HUD up, its service dialogs recorded; on
/// disposal the dialogs' text look-up goes back, so that no other test sees the texts it set.
/// </summary>
public sealed class StartIsland : IDisposable
{
    public StartIsland()
    {
        LocalizationDataTable.DeviceCulture = () => CultureInfo.GetCultureInfo("en-GB");
        World.Services.Dialogs = Dialogs;
        EcsModule.For(World.T.Engine);
        TweenRunner.For(World.T.Engine);
        InputState.Of(World.T.Engine);
        UiSystem.Of(World.T.Engine);
        World.T.Engine.Scenes.LoadScene("Start");
        Assert.True(World.T.Engine.RunUntil(() => Service<ResourcesWindow>.Get() is { IsAlive: true } && GameObject.Find("Respawn Button") is not null, 600));
        World.T.Frames(3);
    }

    public WalletWorld World { get; } = new(initializeWallet: false);
    public UiServiceDialogs Dialogs { get; } = new();

    public void Dispose()
    {
        DialogTexts.Lookup = null;
        World.Dispose();
    }
}
