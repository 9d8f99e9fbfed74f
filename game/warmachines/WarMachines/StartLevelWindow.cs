using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The war-machine stage number ("WM_CURRENT_LEVEL"), a service the island's gates read. So far a stand-in: the stage
/// window and its stages come with the war machines, and the debug console sets the number ("War machines" group).
/// </summary>
public class StartLevelWindow : Behaviour
{
    public const string Group = "War machines";

    /// <summary>The stage number; its value-changed event is raised on every change.</summary>
    public SavableInt currentLevel = null!;

    protected override void Awake()
    {
        // Made here rather than on the first frame: a gate may read it in its own first-frame step.
        currentLevel = new SavableInt("WM_CURRENT_LEVEL", 0);
        Service<StartLevelWindow>.Set(this);
    }

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Next stage", () => currentLevel.Value++, Group);
        console.AddAction("Stage 0", () => currentLevel.Value = 0, Group);
    }
}
