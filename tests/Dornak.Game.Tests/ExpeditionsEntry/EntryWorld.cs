/*
 * Builds a small home island for tests of the expeditions entry. The constructor fills the save
 * and the wallet first, then starts the hub with the stored cohorts, and only then has LoadIsland
 * write a JSON scene, load it and run one frame, so the entry components start on a finished save.
 * The accessors look their component up again at each read, so after another LoadIsland they
 * follow the newly loaded objects. Hours moves the manual clock and runs a frame, and disposal is
 * handed to the wrapped world.
 */
using Dornak.Features.Expeditions;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ABTests;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using KorvelGames.Expeditions.VardelosStuff;

namespace Dornak.Game.Tests.ExpeditionsEntry;

/// <summary>
/// A home island reduced to the mode's entry: stored cohorts with a ready hub, a wallet, the energy restorer (+1 per
/// 180 s up to 150), the kill-energy manager, the preview and enter windows, and the entry button with its badge,
/// bar (200 wide), counter and timer, loaded as a scene once the save is set up.
/// </summary>
public sealed class EntryWorld : IDisposable
{
    /// <summary>
    /// Has to equal the x of the fill's sizeDelta in the scene text below, or tests that compare
    /// BarShown with it measure against the wrong full width.
    /// </summary>
    public const float BarWidth = 200f;
    public readonly ABTestWorld W = new();
    public readonly ResourcesData Wallet = new();

    public EntryWorld(int expeditionsCohort = 0, int durationCohort = 0, bool unlocked = false, long? startedSecondsAgo = null, float energy = 100f)
    {
        var store = W.Store;
        if (unlocked) store.SetString(ExpeditionsPeriod.UnlockedKey, "True");
        ResourcesInitializer.Initialize(Wallet);
        // The second argument is the value read when nothing is stored, here true, so false has to
        // be written explicitly.
        new SavableBool(EnergyRestorer.FirstInteractionKey, true).Value = false;
        // Stamps the present moment, so restore time counts from the set-up and not from an absent
        // stamp.
        new SavableLong(EnergyRestorer.LastRestoreTimeKey).Value = Now;
        // An age of 1800 stores a start half an hour before now; null leaves the key unwritten,
        // which stands for a period not started.
        if (startedSecondsAgo is { } ago) new SavableLong(ExpeditionsPeriod.StartTimeKey).Value = Now - ago;
        Wallet.Add(ResourceType.ExpeditionsEnergy, energy, "setup");
        StoredCohorts.StartHub(W.T, ("Expeditions", expeditionsCohort), ("ExpeditionsDuration", durationCohort));
        LoadIsland();
    }

    public static long Now => FloatExtension.UtcNowSeconds();

    /// <summary>Loads the island's entry objects again (as the next start of the game would).</summary>
    public void LoadIsland(string name = "Entry", bool restorerLast = false)
    {
        // Carries its own trailing comma to head the object list; when it goes last, the comma is
        // trimmed and one is put before it, so the JSON stays valid in both orders.
        const string restorer = """{ "name": "Restorer", "components": [ { "type": "EnergyRestorer" } ] },""";
        W.T.WriteScene(name, $$"""
            { "objects": [
              {{(restorerLast ? "" : restorer)}}
              { "name": "Energy", "components": [ { "type": "CoreEnergyManager" } ] },
              { "name": "Preview", "components": [ { "type": "CanvasGroup" }, { "type": "ExpeditionsPreviewWindow" } ] },
              { "name": "Enter", "components": [ { "type": "CanvasGroup" }, { "type": "EnterExpeditionsWindow", "agreeButton": { "ref": "agree" } } ],
                "children": [ { "name": "Agree", "components": [ { "type": "Button", "id": "agree" } ] } ] },
              { "name": "Entry Button", "components": [ { "type": "RectTransform" }, { "type": "Button" },
                  { "type": "LoadExpeditionsButton", "notifyObject": { "ref": "badge" }, "progressHandler": { "ref": "fill" },
                    "energyCounterText": { "ref": "counter" }, "timerText": { "ref": "timer" } } ],
                "children": [
                  { "name": "Badge", "id": "badge" },
                  { "name": "Fill", "components": [ { "type": "RectTransform", "id": "fill", "sizeDelta": [200, 20] } ] },
                  { "name": "Counter", "components": [ { "type": "Text", "id": "counter" } ] },
                  { "name": "Timer", "components": [ { "type": "Text", "id": "timer" } ] } ] }
              {{(restorerLast ? "," + restorer.TrimEnd(',') : "")}}
            ] }
            """);
        W.T.Engine.Scenes.LoadScene(name);
        W.T.Frame();
    }

    /// <summary>
    /// A service may still hold a button that is no longer alive, so that case reads as null, just
    /// like no button at all.
    /// </summary>
    public LoadExpeditionsButton? Button => Service<LoadExpeditionsButton>.Get() is { IsAlive: true } b ? b : null;
    /// <summary>
    /// Searches inactive objects too, so a test can inspect the button's object while it is hidden.
    /// </summary>
    public GameObject? ButtonObject => GameObject.FindObjectOfType<LoadExpeditionsButton>(includeInactive: true)?.GameObject;
    /// <summary>
    /// This and the next three accessors go through Button and throw when it is null, so check
    /// Button first where the entry may be absent.
    /// </summary>
    public GameObject Badge => Button!.notifyObject!;
    public Text Timer => Button!.timerText!;
    public Text Counter => Button!.energyCounterText!;
    public float BarShown => Button!.progressHandler!.sizeDelta.X;
    public ExpeditionsPreviewWindow Preview => Service<ExpeditionsPreviewWindow>.Get()!;
    public EnterExpeditionsWindow Enter => Service<EnterExpeditionsWindow>.Get()!;
    public CoreEnergyManager Energy => Service<CoreEnergyManager>.Get()!;
    public EnergyRestorer Restorer => Service<EnergyRestorer>.Get()!;
    public static long StoredStart => new SavableLong(ExpeditionsPeriod.StartTimeKey).ReadStored();

    public void Hours(double hours)
    {
        // The clock jumps in one step and a single frame follows, so components meet the whole gap
        // at once: 0.5 hours is one jump of 1800 s.
        W.T.Clock.AdvanceSeconds(hours * 3600);
        W.T.Frame();
    }

    public void Dispose() => W.Dispose();
}
