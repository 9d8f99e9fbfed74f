using System.Numerics;
using Dornak.Features.Locations;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>
/// A gate to another zone: using it saves its id and the zone it leads to, then boots that zone, where the gate with
/// the same id receives the avatar.
/// </summary>
public class WarpGate : AInteractiveThing
{
    [Authored] public Transform? warpPoint;
    [Authored] public GameObject? interactionZone;
    // "id" names a component for references in scene data, so the gate's id is written as "gateId" there.
    [Authored("gateId")] public string id = "";
    [Authored] public Location location = Location.None;

    private SavableString? _lastWarpId;
    private SavableString? _lastZone;

    public string Id => id;
    public Vector3 WarpPoint => (warpPoint ?? Transform).Position;
    public Location Target => location;

    /// <summary>The title names the zone the gate leads to ("Zone {0}" takes its number).</summary>
    protected override string WindowTitle() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        LocalizeTextStyle.GetLocalizedString(windowName), (int)location - (int)Location.ExpeditionsZone1 + 1);

    public override void Initialize()
    {
        _lastWarpId = new SavableString(ZoneKeys.LastWarpGateId, "");
        _lastZone = new SavableString(ZoneKeys.LastZone, "");
        if (!IsInteracted)
        {
            if (IsLocked) interactionZone?.SetActive(false);
            LockedEvent += _ => interactionZone?.SetActive(false);
            UnlockedEvent += _ => interactionZone?.SetActive(true);
        }
        else
        {
            interactionZone?.SetActive(true);
            AchieveQuestTarget();
        }
    }

    public override void Interact()
    {
        AchieveQuestTarget();
        (_lastWarpId ??= new SavableString(ZoneKeys.LastWarpGateId, "")).Value = id;
        (_lastZone ??= new SavableString(ZoneKeys.LastZone, "")).Value = location.ToString();
        Service<BootLoader>.Get()?.Boot(location);
    }
}
