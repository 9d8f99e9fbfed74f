/*
 * Adds debug console actions at start; some open a window directly through its service, others
 * post requests that WindowSystem carries out in its update.
 */
using Dornak.Features.Game;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>Debug console actions that open the shared windows ("Windows" group).</summary>
public class WindowsDebugActions : Behaviour
{
    public const string Group = "Windows";

    [Authored] public string noticeText = "Already learning";

    protected override void Start()
    {
        var console = DebugConsole.Current;
        // Opened directly, the window gets no OpenedMarker, so a later single open leaves it up;
        // close-all still reaches it through the shown windows.
        console.AddAction("Notice", () => Service<NoticeWindow>.Get()?.Open(noticeText), Group);
        console.AddAction("Resources", () => Service<ResourcesWindow>.Get()?.Open(), Group);
        // Both toggles: with the OpenedMarker present the window closes, otherwise it opens after
        // the other counted windows close.
        console.AddAction("Respawn", () => Post(WindowType.Respawn, WindowButtonType.Both), Group);
        console.AddAction("Rate us", ShowRateUs, Group);
        console.AddAction("Close all windows", () => EcsWorld.Default.Post(new CloseAllWindowsComponent()), Group);
    }

    private static void Post(WindowType type, WindowButtonType button) =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = button, mode = WindowMode.Single });

    private static void ShowRateUs()
    {
        // Does nothing without a helper or its canvas.
        if (Service<GameHelper>.Get() is { rateUsCanvas: { } t }) InstancingUtil.Instantiate(t);
    }
}
