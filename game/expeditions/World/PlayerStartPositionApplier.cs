/*
 * Decides where the avatar stands when a zone starts. Start runs Apply at once, or defers it to
 * the loader's LoadEndedEvent while loading is under way. Apply reads the saved position and the
 * gate id that WarpGate.Interact stored, finds the avatar and the zone's LevelObserver through
 * Service, and moves the avatar through WarpTo.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Navigation;

namespace KorvelGames.Expeditions;

/// <summary>
/// Places the avatar once its zone has loaded: at the gate it came through, at its last saved position when that lies
/// on this zone's walkable ground, or at the zone's start point on a first entry.
/// </summary>
public class PlayerStartPositionApplier : Behaviour
{
    private SavableString? _lastWarpGateId;
    private SavableVector3? _playerLastPosition;
    private LevelLoader? _loader;

    protected override void Awake()
    {
        _lastWarpGateId = new SavableString(ZoneKeys.LastWarpGateId, "");
        _playerLastPosition = new SavableVector3(ZoneKeys.PlayerPosition);
    }

    protected override void Start()
    {
        _loader = Service<LevelLoader>.Get();
        if (_loader is { IsAlive: true, IsLoading: true }) _loader.LoadEndedEvent += OnLoadEnded;
        else Apply();
    }

    protected override void OnDestroy()
    {
        if (_loader is not null) _loader.LoadEndedEvent -= OnLoadEnded;
    }

    private void OnLoadEnded()
    {
        // Detached first, so a later load end does not move the avatar a second time.
        _loader!.LoadEndedEvent -= OnLoadEnded;
        Apply();
    }

    public void Apply()
    {
        var player = Service<PlayerCharacter>.Get();
        if (player is not { IsAlive: true })
        {
            Log.Error("Can't find player instance to apply correct start position");
            _lastWarpGateId!.Value = "";
            return;
        }
        var saved = _playerLastPosition!.Value;
        var observer = Service<LevelObserver>.Get();
        if (observer is { IsAlive: true })
        {
            if (saved == Vector3.Zero && observer.PlayerStartPoint is { } start)
            {
                WarpTo(player, start.Position);
                return;
            }
            if (FirstGate(observer.Gates) is { } g0)
            {
                // Read before it is cleared: the id counts for one arrival, and a later load
                // without a gate goes by the saved position.
                var id = _lastWarpGateId!.Value ?? "";
                _lastWarpGateId.Value = "";
                if (id.Length > 0)
                {
                    // An id that no gate here carries falls back to the gate with the smallest id.
                    WarpTo(player, (GateWithId(observer.Gates, id) ?? g0).WarpPoint);
                    return;
                }
                // One position key serves all zones, so the saved point may come from another one;
                // if it lies off this zone's ground, the first gate is used.
                WarpTo(player, OnWalkableGround(saved) ? saved : g0.WarpPoint);
                return;
            }
        }
        if (saved == Vector3.Zero) return;
        _lastWarpGateId!.Value = "";
        // With no observer or no gates there is no fallback point: off the walkable ground the
        // avatar stays where it is.
        if (OnWalkableGround(saved)) WarpTo(player, saved);
    }

    /// <summary>The gate with the smallest id in ordinal text order, or none.</summary>
    public static WarpGate? FirstGate(IReadOnlyList<WarpGate> gates)
    {
        WarpGate? first = null;
        // Ordinal order compares characters, not numbers: "10" comes before "2". Of equal ids the
        // earlier gate in the list wins.
        foreach (var g in gates)
            if (first is null || string.CompareOrdinal(g.Id, first.Id) < 0) first = g;
        return first;
    }

    private static WarpGate? GateWithId(IReadOnlyList<WarpGate> gates, string id)
    {
        foreach (var g in gates) if (g.Id == id) return g;
        return null;
    }

    /// <summary>
    /// Accepts ground within 1 unit of the point; callers then use the point itself, not the ground
    /// position found.
    /// </summary>
    private static bool OnWalkableGround(Vector3 p) => NavMesh.SamplePosition(p, out _, 1f);

    private static void WarpTo(PlayerCharacter player, Vector3 p)
    {
        if (player.NavMeshAgent is { } agent) agent.Warp(p);
        else player.Transform.Position = p;
    }
}
