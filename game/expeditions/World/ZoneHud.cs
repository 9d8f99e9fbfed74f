using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace KorvelGames.Expeditions;

/// <summary>
/// The zone HUD shared by every zone: its quit button boots the home island, and the console can start the zone's cut
/// scene or skip the running ones.
/// </summary>
public class ZoneHud : Behaviour
{
    public const string DebugGroup = "Expeditions";

    [Authored] public Button? quitButton;
    /// <summary>The button's label, holding its localization key until the HUD starts.</summary>
    [Authored] public Text? quitLabel;
    [Authored] public Location homeLocation = Location.Main;

    protected override void Awake()
    {
        quitButton?.onClick.AddListener(Quit);
        if (quitLabel is not null) quitLabel.text = LocalizeTextStyle.GetLocalizedString(quitLabel.text);
        var console = DebugConsole.Current;
        console.AddAction("Play the zone cut scene", PlayZoneCutScene, DebugGroup);
        console.AddAction("Skip the cut scenes", () => Service<CutScenesHandler>.Get()?.RemoveAllPlayers(), DebugGroup);
    }

    public void Quit() => Service<BootLoader>.Get()?.Boot(homeLocation);

    private static void PlayZoneCutScene()
    {
        var handler = Service<CutScenesHandler>.Get();
        if (handler is not { IsAlive: true }) return;
        // The zone's own intro; the other cut scenes belong to its quests.
        foreach (var player in GameObject.FindObjectsOfType<CutScenePlayer>())
            if (player.GameObject.Name.EndsWith("Intro", StringComparison.Ordinal)) handler.AddPlayer(player);
    }
}
