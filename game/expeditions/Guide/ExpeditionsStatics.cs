using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace KorvelGames.Expeditions.Utils;

/// <summary>
/// The path guide: the camera flies to the target, the route markers pop up along the walk to it, and the camera comes
/// back along the route, resting on the obstacle that blocks the way (highlighted, its energy bubble shown) before it
/// goes on to the avatar. Each step starts from the camera's callback of the step before, so stopping the camera (as
/// walking does) ends the guide where it stands. One guide runs at a time.
/// </summary>
public static class ExpeditionsStatics
{
    public const float ObstacleSweepRadius = 1.5f;
    public const int ObstacleLayerMask = 1 << 17;
    public const string ObstacleTag = "Obstacle";

    // Main thread only: one buffer for every sweep.
    [ThreadStatic] private static RaycastHit[]? _sweepHits;
    private static RaycastHit[] SweepHits => _sweepHits ??= new RaycastHit[16];

    /// <summary>The guide running in this engine, if any.</summary>
    public static Guide? Current => Engine.Current.GetOrAddModule(static _ => new GuideHolder()).Guide;

    private sealed class GuideHolder
    {
        public Guide? Guide;
    }

    public static void BuildAndShowNavPath(CameraTargetHandler cameraHandler, NavigationPathDrawer pathDrawer, PlayerCharacter instigator, Transform destination)
    {
        try
        {
            var guide = new Guide(cameraHandler, pathDrawer, instigator, destination);
            var holder = Engine.Current.GetOrAddModule(static _ => new GuideHolder());
            // A new guide queues behind the one running; that one's later steps would fight it over the camera and markers.
            holder.Guide?.Cancel();
            holder.Guide = guide;
            guide.Begin();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Stops the camera if it is focusing (its pending steps go with it) and lets shown markers go.</summary>
    public static void StopBuildingAndShowingNavPath(CameraTargetHandler cameraHandler, NavigationPathDrawer pathDrawer)
    {
        try
        {
            if (cameraHandler.IsFocusing && !cameraHandler.HeldByCutScene) cameraHandler.Stop();
            if (pathDrawer.IsBuilded) pathDrawer.ClearPath();
            Current?.ReleaseObstacle();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>
    /// The obstacle that blocks the route nearest to the avatar: legs are swept from the avatar's end (the route runs
    /// from the target back to the avatar), and the first leg that meets obstacles gives the one nearest to its avatar
    /// side. <paramref name="divisionIndex"/> is that leg's avatar-side index, −1 when nothing blocks.
    /// </summary>
    public static Obstacle? FindBlockingObstacle(IReadOnlyList<Vector3> route, out int divisionIndex)
    {
        divisionIndex = -1;
        var hits = SweepHits;
        for (var a = route.Count - 1; a >= 1; a--)
        {
            var from = route[a];
            var delta = route[a - 1] - from;
            var distance = delta.Length();
            if (distance <= 1e-5f) continue;
            var count = Physics.SphereCastAll(from, ObstacleSweepRadius, delta / distance, hits, distance, ObstacleLayerMask);
            Obstacle? nearest = null;
            var best = float.MaxValue;
            for (var i = 0; i < count; i++)
            {
                var go = hits[i].Collider.GameObject;
                if (!go.CompareTag(ObstacleTag) || go.GetComponent<Obstacle>() is not { } obstacle) continue;
                var d = Vector3.DistanceSquared(obstacle.Transform.Position, from);
                if (d < best)
                {
                    best = d;
                    nearest = obstacle;
                }
            }
            if (nearest is null) continue;
            divisionIndex = a;
            return nearest;
        }
        return null;
    }

    /// <summary>One guide's steps, each started by the camera's callback of the one before.</summary>
    public sealed class Guide
    {
        private readonly CameraTargetHandler _camera;
        private readonly NavigationPathDrawer _drawer;
        private readonly PlayerCharacter _avatar;
        private readonly Transform _destination;
        private List<Vector3> _route = new();
        private List<Vector3>? _rest;
        private Obstacle? _obstacle;
        private int _divisionIndex = -1;
        private bool _highlighted;
        private bool _cancelled;

        public Guide(CameraTargetHandler camera, NavigationPathDrawer drawer, PlayerCharacter avatar, Transform destination)
        {
            _camera = camera;
            _drawer = drawer;
            _avatar = avatar;
            _destination = destination;
        }

        public IReadOnlyList<Vector3> Route => _route;
        public Obstacle? BlockingObstacle => _obstacle;
        public int DivisionIndex => _divisionIndex;
        public Transform Destination => _destination;
        public bool IsObstacleHighlighted => _highlighted;
        public bool IsCancelled => _cancelled;

        /// <summary>Its remaining steps do nothing; a highlighted obstacle gets its state back.</summary>
        internal void Cancel()
        {
            _cancelled = true;
            ReleaseObstacle();
        }

        /// <summary>
        /// Gives the highlighted obstacle back its own state. A guide stopped while resting on it (by walking) would
        /// otherwise leave it selected, its bubble up and its distance checks off for the rest of the visit.
        /// </summary>
        internal void ReleaseObstacle()
        {
            if (!_highlighted) return;
            _highlighted = false;
            if (_obstacle is not { IsAlive: true } obstacle) return;
            obstacle.EnableDistanceCheck();
            obstacle.Deselect();
            obstacle.HideBubble();
        }

        internal void Begin() => _camera.FocusAtTransform(_destination, 1f, false, OnArrived, OnRestOver);

        private void OnArrived()
        {
            if (_cancelled) return;
            _route = _drawer.Build(_avatar, _destination.Position, false);
            _obstacle = FindBlockingObstacle(_route, out _divisionIndex);
        }

        private void OnRestOver()
        {
            if (_cancelled) return;
            if (_route.Count < 2)
            {
                _camera.Stop();
                _drawer.ClearPath();
                return;
            }
            if (_obstacle is null)
            {
                _camera.FocusAtPath(_route, 1f, true, null, _drawer.ClearPath);
                return;
            }
            if (_obstacle.Transform == _destination)
            {
                _rest = _route;
                Highlight();
                return;
            }
            _route.Insert(_divisionIndex, _obstacle.Transform.Position);
            _rest = _route.GetRange(_divisionIndex, _route.Count - _divisionIndex);
            _camera.FocusAtPath(_route.GetRange(0, _divisionIndex + 1), 1f, false, null, Highlight);
        }

        private void Highlight()
        {
            if (_cancelled) return;
            var obstacle = _obstacle!;
            obstacle.DisableDistanceCheck();
            obstacle.Select();
            obstacle.ShowBubble();
            _highlighted = true;
            _camera.FocusAtTransform(obstacle.Transform, 1f, false, null, OnObstacleRestOver);
        }

        private void OnObstacleRestOver()
        {
            if (_cancelled) return;
            ReleaseObstacle();
            _camera.FocusAtPath(_rest!, 1f, true, null, _drawer.ClearPath);
        }
    }
}
