/*
 * Adds console actions that post a window request to the ECS world, and one that presses the chest
 * button found in the scene.
 */
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>The console's way to the zone's windows (group "Expeditions"), as their HUD buttons open and close them.</summary>
public class ZoneWindowsDebugActions : Behaviour
{
    protected override void Awake()
    {
        var console = DebugConsole.Current;
        // The static lambdas capture nothing, so the console holds no reference to this behaviour
        // through them.
        console.AddAction("Quests window", static () => Toggle(WindowType.ExpeditionsQuests), ZoneHud.DebugGroup);
        console.AddAction("Side quests window", static () => Toggle(WindowType.ExpeditionsSideQuests), ZoneHud.DebugGroup);
        console.AddAction("Locations window", static () => Toggle(WindowType.ExpeditionsLocations), ZoneHud.DebugGroup);
        // Runs the button's own click handler; without such a button in the scene nothing happens.
        console.AddAction("Show the way to the nearest chest", static () => GameObject.FindObjectOfType<ShowClosestChestButton>()?.OnClick(), ZoneHud.DebugGroup);
    }

    private static void Toggle(WindowType type) =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = WindowButtonType.Both, mode = WindowMode.Single });
}
