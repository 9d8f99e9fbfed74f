using Dornak.Features.Expeditions;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>
/// The window that shows the mode and unlocks it: every opening sets the unlock flag, starts the period through the
/// entry button (once: the start keeps its first value), tells the reaper smith and the saved pilot, and refills
/// the kill-energy pools.
/// </summary>
public class ExpeditionsPreviewWindow : AWindow
{
    /// <summary>Closes the window (the preview has nothing else to do).</summary>
    [Authored] public Button? okButton;

    public SavableBool isExpeditionsUnlocked = null!;

    public override void OnCreate()
    {
        base.OnCreate();
        isExpeditionsUnlocked = new SavableBool(ExpeditionsPeriod.UnlockedKey, false);
        Service<ExpeditionsPreviewWindow>.Set(this);
        okButton?.onClick.AddListener(() => WindowOrder.Close(this));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<ExpeditionsPreviewWindow>.Get(), this)) Service<ExpeditionsPreviewWindow>.Set(null);
    }

    public override void Open()
    {
        base.Open();
        UnlockExpeditions();
    }

    public void UnlockExpeditions()
    {
        isExpeditionsUnlocked.Value = true;
        if (Alive(Service<LoadExpeditionsButton>.Get()) is { } button) button.OnExpeditionsUnlocked();
        if (Service<IReaperSmithUnlockListener>.Get() is { } smith && IsAliveObject(smith)) smith.OnExpeditionsUnlocked();
        if (Service<ISavedPilotUnlockListener>.Get() is { } pilot && IsAliveObject(pilot)) pilot.OnExpeditionsUnlocked();
        if (Alive(Service<CoreEnergyManager>.Get()) is { } energy)
        {
            // Its flag was read when it was made; without reading it again kills would yield nothing until a restart.
            energy.isUnlocked.ReadStored();
            energy.RefreshPoolsSizes();
        }
    }

    private static T? Alive<T>(T? c) where T : Behaviour => c is { IsAlive: true } ? c : null;

    private static bool IsAliveObject(object o) => o is not Behaviour b || b.IsAlive;
}
