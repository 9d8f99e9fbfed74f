using System.Numerics;

namespace Dornak.Platform.Navigation;

/// <summary>
/// The navigation mesh of one engine and everything on it: surfaces baked into one grid, carving
/// obstacles, and agents, stepped after the components' <c>Update</c>. Path requests wait in a queue
/// served within a per-frame budget, so a crowd re-planning at once spreads over frames instead of
/// stalling one.
/// </summary>
public sealed class NavMeshWorld : IDisposable
{
    private readonly Engine _engine;
    private readonly List<NavMeshSurface> _surfaces = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly Queue<NavMeshAgent> _requests = new();
    private readonly IDisposable _stepHook;
    private readonly IDisposable _drawHook;
    private int _plannedVersion;
    private float _agentRadius;
    private readonly List<(Vector3, Vector3)> _edges = new();
    private int _edgesVersion = -1;

    private NavMeshWorld(Engine engine)
    {
        _engine = engine;
        _stepHook = engine.AddHook(FramePhase.Update, Step, 100, "Navigation");
        _drawHook = engine.AddHook(FramePhase.LateUpdate, DrawDebug, 1001, "NavigationDebug");
    }

    public static NavMeshWorld Of(Engine engine) => engine.GetOrAddModule(e => new NavMeshWorld(e));

    private NavGrid? _grid;
    // Surfaces came or went since the last bake: the mesh is baked again when it is next used, so a scene
    // enabling many surfaces (or tearing them down) bakes once, not once per surface.
    private bool _bakePending;

    /// <summary>Bakes now if surfaces came or went since the last bake.</summary>
    internal void EnsureBaked()
    {
        if (_bakePending) Rebake();
    }

    internal NavGrid? Grid
    {
        get
        {
            if (_bakePending) Rebake();
            return _grid;
        }
    }

    public int ExpansionBudgetPerFrame { get; set; } = 10000;

    public bool IsBaked => Grid is not null;
    /// <summary>Changes whenever the walkable area changes (bake, carving).</summary>
    public int Version => Grid?.Version ?? 0;
    /// <summary>How many times the walkable area was baked from the surfaces' regions (not taken from the cache).</summary>
    public int BakeCount { get; private set; }
    public int AgentCount => _agents.Count;
    public int PendingRequests => _requests.Count;

    // ---- surfaces and baking -------------------------------------------------------------------------------

    internal void AddSurface(NavMeshSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
        _bakePending = true;
    }

    internal void RemoveSurface(NavMeshSurface s)
    {
        if (_surfaces.Remove(s)) _bakePending = true;
    }

    /// <summary>Bakes every enabled surface into one grid, then carves the obstacles and puts the agents back on it.</summary>
    public void Rebake()
    {
        _bakePending = false;
        var version = (_grid?.Version ?? 0) + 1;
        foreach (var o in _obstacles) o.CarvedCount = 0;
        if (_surfaces.Count == 0)
        {
            _grid = null;
            foreach (var a in _agents) a.OnMesh = false;
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var cell = float.MaxValue;
        _agentRadius = 0;
        foreach (var s in _surfaces)
        {
            var p = s.Transform.Position;
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            foreach (var a in s.areas) a.Bounds(ref lo, ref hi);
            if (lo.X > hi.X) continue;
            min = Vector2.Min(min, lo + new Vector2(p.X, p.Z));
            max = Vector2.Max(max, hi + new Vector2(p.X, p.Z));
            cell = MathF.Min(cell, MathF.Max(0.05f, s.cellSize));
            _agentRadius = MathF.Max(_agentRadius, s.agentRadius);
        }
        if (min.X > max.X)
        {
            _grid = null;
            return;
        }
        var w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        var h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
        // The old grid's arrays are reused when the size is the same (a surface switched off and on again).
        var grid = _grid is { } old && old.Width == w && old.Height == h && old.CellSize == cell && old.OriginX == min.X && old.OriginZ == min.Y
            ? old.Cleared(version)
            : new NavGrid(w, h, cell, min.X, min.Y) { Version = version };
        _grid = null;
        var key = BakeKey(min, cell, w, h);
        if (!BakeCache.TryRestore(key, grid))
        {
            Bake(grid, min, cell);
            BakeCache.Keep(key, grid);
            BakeCount++;
        }
        for (var i = 0; i < grid.Count; i++) grid.Refresh(i);
        _grid = grid;
        foreach (var o in _obstacles) Carve(o);
        foreach (var a in _agents) Place(a);
    }

    /// <summary>
    /// Marks the cells whose centre lies in a region (and clear of its edges and holes by the agents' radius),
    /// region by region over the cells of its bounds only: a cell outside a region's bounds cannot be in it.
    /// The first surface to cover a cell gives it its height.
    /// </summary>
    private void Bake(NavGrid grid, Vector2 min, float cell)
    {
        var w = grid.Width;
        var h = grid.Height;
        foreach (var s in _surfaces)
        {
            var sp = s.Transform.Position;
            var r = s.agentRadius;
            foreach (var area in s.areas)
            {
                var lo = new Vector2(float.MaxValue);
                var hi = new Vector2(float.MinValue);
                area.Bounds(ref lo, ref hi);
                if (lo.X > hi.X) continue;
                // Cells whose centre may fall inside the bounds, with a cell to spare on each side for rounding.
                var x0 = Math.Max(0, (int)MathF.Floor((lo.X + sp.X - min.X) / cell) - 2);
                var x1 = Math.Min(w - 1, (int)MathF.Ceiling((hi.X + sp.X - min.X) / cell) + 1);
                var z0 = Math.Max(0, (int)MathF.Floor((lo.Y + sp.Z - min.Y) / cell) - 2);
                var z1 = Math.Min(h - 1, (int)MathF.Ceiling((hi.Y + sp.Z - min.Y) / cell) + 1);
                for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var i = z * w + x;
                    if (grid.Baked[i]) continue;
                    var local = new Vector2(min.X + (x + 0.5f) * cell - sp.X, min.Y + (z + 0.5f) * cell - sp.Z);
                    if (!Inside(area, local, r)) continue;
                    grid.Baked[i] = true;
                    grid.Heights[i] = sp.Y;
                }
            }
        }
    }

    /// <summary>What decides a bake: the grid's placement and every surface's position, sizes and regions.</summary>
    private ulong BakeKey(Vector2 min, float cell, int w, int h)
    {
        var hash = new BakeHash();
        hash.Add(min.X); hash.Add(min.Y); hash.Add(cell); hash.Add(w); hash.Add(h);
        foreach (var s in _surfaces)
        {
            var p = s.Transform.Position;
            hash.Add(p.X); hash.Add(p.Y); hash.Add(p.Z); hash.Add(s.agentRadius); hash.Add(s.areas.Count);
            foreach (var a in s.areas) Add(ref hash, a);
        }
        return hash.Value;

        static void Add(ref BakeHash hash, NavArea a)
        {
            hash.Add(a.center.X); hash.Add(a.center.Z); hash.Add(a.radius); hash.Add(a.points.Count);
            foreach (var p in a.points) { hash.Add(p.X); hash.Add(p.Z); }
            hash.Add(a.holes.Count);
            foreach (var hole in a.holes) Add(ref hash, hole);
        }
    }

    private static bool Inside(NavArea a, Vector2 p, float radius)
    {
        if (!a.Contains(p) || a.EdgeDistance(p) < radius) return false;
        foreach (var hole in a.holes)
            if (hole.Contains(p) || hole.EdgeDistance(p) < radius) return false;
        return true;
    }

    // ---- obstacles -------------------------------------------------------------------------------

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (_obstacles.Contains(o)) return;
        _obstacles.Add(o);
        o.CarvedCount = 0;
        // A bake still to come carves every obstacle, this one too.
        if (_bakePending) return;
        Carve(o);
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (!_obstacles.Remove(o)) return;
        Uncarve(o);
    }

    private void Uncarve(NavMeshObstacle o)
    {
        // A bake still to come starts from uncarved cells: nothing to lift (its cells may not even exist then).
        var grid = _bakePending ? null : _grid;
        if (grid is null || o.CarvedCount == 0) { o.CarvedCount = 0; return; }
        for (var i = 0; i < o.CarvedCount; i++)
        {
            var cell = o.CarvedCells![i];
            grid.Blocked[cell]--;
            grid.Refresh(cell);
        }
        o.CarvedCount = 0;
        grid.Version++;
    }

    private void Carve(NavMeshObstacle o)
    {
        // Called once the mesh is baked; a bake still to come carves every obstacle itself.
        var grid = _bakePending ? null : _grid;
        o.CarvedVersion = o.Transform.Version;
        o.CarvedSignature = o.Signature();
        if (grid is null || !o.carving) return;
        var t = o.Transform;
        var c = t.TransformPoint(o.center);
        var sc = t.LossyScale;
        var grow = _agentRadius;
        float reach;
        Vector2 half = default, ax = default, az = default;
        if (o.shape == NavMeshObstacleShape.Box)
        {
            half = new Vector2(MathF.Abs(o.size.X * sc.X), MathF.Abs(o.size.Z * sc.Z)) * 0.5f;
            var right = t.TransformDirection(Vector3.UnitX);
            var fwd = t.TransformDirection(Vector3.UnitZ);
            ax = Vector2.Normalize(new Vector2(right.X, right.Z) + new Vector2(1e-9f, 0));
            az = Vector2.Normalize(new Vector2(fwd.X, fwd.Z) + new Vector2(0, 1e-9f));
            reach = half.Length() + grow;
        }
        else reach = o.radius * MathF.Max(MathF.Abs(sc.X), MathF.Abs(sc.Z)) + grow;
        var x0 = Math.Max(0, grid.CellX(c.X - reach)); var x1 = Math.Min(grid.Width - 1, grid.CellX(c.X + reach));
        var z0 = Math.Max(0, grid.CellZ(c.Z - reach)); var z1 = Math.Min(grid.Height - 1, grid.CellZ(c.Z + reach));
        var cap = Math.Max(0, (x1 - x0 + 1) * (z1 - z0 + 1));
        if (o.CarvedCells is null || o.CarvedCells.Length < cap) o.CarvedCells = new int[Math.Max(cap, 16)];
        var n = 0;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var i = z * grid.Width + x;
            var p = grid.Centre(i);
            var d = new Vector2(p.X - c.X, p.Z - c.Z);
            bool inside;
            if (o.shape == NavMeshObstacleShape.Box)
            {
                // Distance from the cell centre to the rotated rectangle, compared with the agents' radius.
                var lx = MathF.Max(0, MathF.Abs(Vector2.Dot(d, ax)) - half.X);
                var lz = MathF.Max(0, MathF.Abs(Vector2.Dot(d, az)) - half.Y);
                inside = lx * lx + lz * lz < grow * grow || (lx == 0 && lz == 0);
            }
            else inside = d.LengthSquared() < reach * reach;
            if (!inside) continue;
            grid.Blocked[i]++;
            grid.Refresh(i);
            o.CarvedCells[n++] = i;
        }
        o.CarvedCount = n;
        if (n > 0) grid.Version++;
    }

    // ---- agents -------------------------------------------------------------------------------

    internal void AddAgent(NavMeshAgent a)
    {
        if (a.World is not null) return;
        a.World = this;
        a.Placed = a.Transform;
        a.Index = _agents.Count;
        _agents.Add(a);
        _separation.Forget();
        // A bake still to come puts every agent on the mesh, this one too.
        if (_bakePending) return;
        Place(a);
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        if (!ReferenceEquals(a.World, this)) return;
        var last = _agents[^1];
        _agents[a.Index] = last;
        last.Index = a.Index;
        _agents.RemoveAt(_agents.Count - 1);
        _separation.Forget();
        a.Index = -1;
        a.World = null;
        a.OnMesh = false;
    }

    /// <summary>Puts an agent on the mesh near its transform (within 1 unit), or marks it off the mesh.</summary>
    private void Place(NavMeshAgent a)
    {
        var p = a.Transform.Position;
        a.WrittenVersion = a.Transform.Version;
        if (Grid is not null && Grid.Sample(p, 1f, out var hit))
        {
            a.Pos = hit.Position;
            a.OnMesh = true;
        }
        else
        {
            a.Pos = p;
            a.OnMesh = false;
        }
    }

    internal void RequestPath(NavMeshAgent a)
    {
        a.Pending = true;
        if (a.Queued) return;
        a.Queued = true;
        _requests.Enqueue(a);
    }

    /// <summary>A path between two points right away (the start must be within 2 units of the mesh).</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.Clear();
        if (Grid is null) return false;
        RefreshObstacles();
        Grid.FindPath(from, to, path);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (Grid is null) return false;
        RefreshObstacles();
        return Grid.Sample(source, maxDistance, out hit);
    }

    // ---- the step -------------------------------------------------------------------------------

    private void Step()
    {
        var grid = Grid;
        if (grid is null) return;
        var dt = _engine.Time.DeltaTime;
        RefreshObstacles();
        if (grid.Version != _plannedVersion)
        {
            // The walkable area changed: every agent on its way plans again.
            _plannedVersion = grid.Version;
            foreach (var a in _agents)
                if (a.HasDestination) RequestPath(a);
        }
        ServeRequests(grid);
        for (var i = 0; i < _agents.Count; i++) Move(_agents[i], grid, dt);
        Separate(grid);
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.OnMesh) continue;
            var t = a.Placed!;
            _placing.Write(t, a.Pos);
            a.WrittenVersion = t.Version;
        }
    }

    /// <summary>Carves again the obstacles that moved or changed since they were carved.</summary>
    private void RefreshObstacles()
    {
        foreach (var o in _obstacles)
        {
            if (o.Transform.Version == o.CarvedVersion && o.Signature() == o.CarvedSignature) continue;
            Uncarve(o);
            Carve(o);
        }
    }

    private void ServeRequests(NavGrid grid)
    {
        var budget = ExpansionBudgetPerFrame;
        var served = 0;
        while (_requests.Count > 0 && (budget > 0 || served == 0))
        {
            var a = _requests.Dequeue();
            a.Queued = false;
            served++;
            if (!a.Pending || a.World is null) continue;
            a.Pending = false;
            if (!a.OnMesh)
            {
                a.Path.Clear();
                continue;
            }
            budget -= grid.FindPath(a.Pos, a.Target, a.Path) + 1;
            a.Corner = Math.Min(1, a.Path.CornerCount);
            a.PathMeshVersion = grid.Version;
        }
    }

    private static void Move(NavMeshAgent a, NavGrid grid, float dt)
    {
        var t = a.Placed!;
        if (t.Version != a.WrittenVersion)
        {
            // Moved from outside (a teleport): continue from there if it is on the mesh.
            a.WrittenVersion = t.Version;
            if (grid.Sample(t.Position, 1f, out var hit)) { a.Pos = hit.Position; a.OnMesh = true; }
            else { a.Pos = t.Position; a.OnMesh = false; }
        }
        else if (!a.OnMesh && grid.Sample(a.Pos, 1f, out var back))
        {
            a.Pos = back.Position;
            a.OnMesh = true;
        }
        if (!a.OnMesh || dt <= 0) return;

        var desired = Vector3.Zero;
        var finalCorner = false;
        var toCorner = 0f;
        if (a.HasPath && !a.Stopped && a.Corner < a.Path.CornerCount)
        {
            var reach = MathF.Max(0.05f, grid.CellSize * 0.25f);
            while (a.Corner < a.Path.CornerCount - 1 && NavMeshAgent.Flat(a.Path.Buffer[a.Corner] - a.Pos) < reach) a.Corner++;
            var corner = a.Path.Buffer[a.Corner];
            var d = corner - a.Pos;
            d.Y = 0;
            toCorner = d.Length();
            finalCorner = a.Corner == a.Path.CornerCount - 1;
            var remaining = a.RemainingDistance;
            var stop = a.stoppingDistance;
            if (remaining > MathF.Max(stop, 1e-3f) && toCorner > 1e-5f)
            {
                var s = a.speed;
                if (a.autoBraking && a.acceleration > 0)
                    s = MathF.Min(s, MathF.Sqrt(2f * a.acceleration * MathF.Max(0, remaining - stop)) + 0.05f);
                desired = d / toCorner * s;
            }
        }
        if (a.VelocitySet) a.VelocitySet = false;
        else
        {
            var maxChange = a.acceleration * dt;
            var change = desired - a.Vel;
            var cl = change.Length();
            a.Vel = cl <= maxChange || cl < 1e-9f ? desired : a.Vel + change / cl * maxChange;
        }

        var step = a.Vel * dt;
        // Land on the last corner rather than overshoot it.
        if (finalCorner && a.stoppingDistance <= 1e-3f && step.Length() >= toCorner && a.autoBraking)
        {
            step = a.Path.Buffer[a.Corner] - a.Pos;
            step.Y = 0;
            a.Vel = Vector3.Zero;
        }
        if (step.LengthSquared() > 0) a.Pos = Slide(grid, a.Pos, step, ref a.Vel);
        a.Pos.Y = grid.HeightAt(a.Pos);

        if (a.updateRotation)
        {
            var flat = new Vector3(a.Vel.X, 0, a.Vel.Z);
            if (flat.LengthSquared() > 1e-4f) Turn(a, t, flat, dt);
        }
    }

    /// <summary>Moves along <paramref name="step"/> staying on walkable cells, sliding along edges.</summary>
    private static Vector3 Slide(NavGrid grid, Vector3 p, Vector3 step, ref Vector3 vel)
    {
        var target = p + step;
        if (grid.WalkableAt(target) && grid.LineWalkable(p, target)) return target;
        var alongX = new Vector3(p.X + step.X, p.Y, p.Z);
        if (MathF.Abs(step.X) > 1e-7f && grid.WalkableAt(alongX))
        {
            vel.Z = 0;
            return alongX;
        }
        var alongZ = new Vector3(p.X, p.Y, p.Z + step.Z);
        if (MathF.Abs(step.Z) > 1e-7f && grid.WalkableAt(alongZ))
        {
            vel.X = 0;
            return alongZ;
        }
        if (Sidestep(grid, p, step) is { } side)
        {
            vel = side * vel.Length();
            return p + side * new Vector2(step.X, step.Z).Length();
        }
        vel = Vector3.Zero;
        return p;
    }

    /// <summary>How far to either side a blocked agent looks for a way past what stands in front of it.</summary>
    public const float SidestepReach = 2f;

    /// <summary>
    /// Blocked head-on, and no slide along an axis helps: a key held straight at a stump or a rock, whose face
    /// is square to the step. The way sideways toward the nearer opening, when one is within
    /// <see cref="SidestepReach"/> (the agent walks around what is narrow); nothing before a wall or a shore
    /// wider than that, where the agent stands. On a tie the left is taken, so the choice stays the same frame to frame.
    /// </summary>
    private static Vector3? Sidestep(NavGrid grid, Vector3 p, Vector3 step)
    {
        var len = new Vector2(step.X, step.Z).Length();
        if (len < 1e-6f) return null;
        var dir = new Vector3(step.X / len, 0, step.Z / len);
        var left = new Vector3(-dir.Z, 0, dir.X);
        var scan = MathF.Max(len, grid.CellSize * 0.5f);
        var ahead = dir * MathF.Max(len, grid.CellSize);
        bool leftOpen = true, rightOpen = true;
        for (var s = scan; s <= SidestepReach + 1e-4f && (leftOpen || rightOpen); s += scan)
        {
            if (leftOpen && Opening(grid, p, p + left * s, ahead, ref leftOpen)) return left;
            if (rightOpen && Opening(grid, p, p - left * s, ahead, ref rightOpen)) return -left;
        }
        return null;
    }

    // Whether the way from p to the side point is walkable and the way on from there is open; a side whose way
    // is cut is closed for the rest of the scan.
    private static bool Opening(NavGrid grid, Vector3 p, Vector3 at, Vector3 ahead, ref bool open)
    {
        if (!grid.WalkableAt(at) || !grid.LineWalkable(p, at))
        {
            open = false;
            return false;
        }
        return grid.WalkableAt(at + ahead) && grid.LineWalkable(at, at + ahead);
    }

    private static void Turn(NavMeshAgent a, Transform t, Vector3 dir, float dt)
    {
        var target = MathUtil.LookRotation(dir, Vector3.UnitY);
        var current = t.Rotation;
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, target)));
        var angle = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        if (angle < 0.01f) return;
        var f = MathF.Min(1f, a.angularSpeed * dt / angle);
        t.Rotation = Quaternion.Slerp(current, target, f);
    }

    /// <summary>Pushes overlapping agents apart by half their overlap each, keeping both on the mesh.</summary>
    private void Separate(NavGrid grid)
    {
        var n = _agents.Count;
        if (n < 2) return;
        var sep = _separation;
        sep.Load(_agents);
        var slots = sep.Sorted;
        var order = sep.Order;
        var maxR = sep.MaxRadius;
        for (var i = 0; i < n; i++)
        {
            ref var a = ref slots[i];
            if (!a.OnMesh) continue;
            var ra = a.Radius;
            for (var k = i + 1; k < n; k++)
            {
                ref var b = ref slots[k];
                if (b.Pos.X - a.Pos.X > ra + maxR) break;
                if (!b.OnMesh) continue;
                var d = new Vector3(b.Pos.X - a.Pos.X, 0, b.Pos.Z - a.Pos.Z);
                var sum = ra + b.Radius;
                var d2 = d.LengthSquared();
                if (d2 >= sum * sum) continue;
                var dist = MathF.Sqrt(d2);
                var dir = dist > 1e-5f ? d / dist : new Vector3(order[i] < order[k] ? 1 : -1, 0, 0);
                var push = dir * ((sum - dist) * 0.5f);
                var na = a.Pos - push;
                var nb = b.Pos + push;
                if (grid.WalkableAt(na)) a.Pos = na;
                if (grid.WalkableAt(nb)) b.Pos = nb;
            }
        }
        for (var k = 0; k < n; k++)
            if (slots[k].OnMesh) _agents[order[k]].Pos = slots[k].Pos;
    }

    private readonly AgentSweep _separation = new();
    private readonly AgentPlacing _placing = new();

    /// <summary>How many times the step inverted a parent's placement to write agents under it.</summary>
    internal int ParentInversions => _placing.Inversions;

    /// <summary>How many places the last separation's sweep moved agents by to put them in order along x.</summary>
    internal int SeparationShifts => _separation.Shifts;

    // ---- debug view -------------------------------------------------------------------------------

    private static readonly Color MeshColor = new(0.2f, 0.9f, 1f);
    private static readonly Color PathColor = new(1f, 0.4f, 0.9f);
    private static readonly Color ObstacleColor = new(1f, 0.3f, 0.2f);

    private void DrawDebug()
    {
        var draw = _engine.GetModule<DebugDraw>();
        if (draw is null || !draw.IsOn("physics") || Grid is not { } grid) return;
        if (_edgesVersion != grid.Version) BuildEdges(grid);
        foreach (var (a, b) in _edges) draw.DrawLine(a, b, MeshColor);
        foreach (var a in _agents)
        {
            if (!a.HasPath) continue;
            var from = a.Pos;
            for (var i = a.Corner; i < a.Path.CornerCount; i++)
            {
                var to = a.Path.Buffer[i];
                draw.DrawLine(from + Vector3.UnitY * 0.1f, to + Vector3.UnitY * 0.1f, PathColor);
                from = to;
            }
        }
        foreach (var o in _obstacles)
        {
            if (!o.carving) continue;
            var t = o.Transform;
            var c = t.TransformPoint(o.center);
            if (o.shape == NavMeshObstacleShape.Box) draw.DrawWireBox(c, o.size * t.LossyScale, t.Rotation, ObstacleColor);
            else draw.DrawWireCircle(c, o.radius * MathF.Max(t.LossyScale.X, t.LossyScale.Z), Vector3.UnitX, Vector3.UnitZ, ObstacleColor);
        }
    }

    /// <summary>The mesh's border: cell edges between walkable and blocked cells, merged along rows and columns.</summary>
    private void BuildEdges(NavGrid grid)
    {
        _edges.Clear();
        _edgesVersion = grid.Version;
        var cs = grid.CellSize;
        for (var z = 0; z <= grid.Height; z++)
        {
            var runStart = -1;
            for (var x = 0; x <= grid.Width; x++)
            {
                var border = x < grid.Width && grid.Walkable(x, z) != grid.Walkable(x, z - 1);
                if (border && runStart < 0) runStart = x;
                if (!border && runStart >= 0)
                {
                    var y = HeightNear(grid, x - 1, z) + 0.05f;
                    _edges.Add((new Vector3(grid.OriginX + runStart * cs, y, grid.OriginZ + z * cs), new Vector3(grid.OriginX + x * cs, y, grid.OriginZ + z * cs)));
                    runStart = -1;
                }
            }
        }
        for (var x = 0; x <= grid.Width; x++)
        {
            var runStart = -1;
            for (var z = 0; z <= grid.Height; z++)
            {
                var border = z < grid.Height && grid.Walkable(x, z) != grid.Walkable(x - 1, z);
                if (border && runStart < 0) runStart = z;
                if (!border && runStart >= 0)
                {
                    var y = HeightNear(grid, x, z - 1) + 0.05f;
                    _edges.Add((new Vector3(grid.OriginX + x * cs, y, grid.OriginZ + runStart * cs), new Vector3(grid.OriginX + x * cs, y, grid.OriginZ + z * cs)));
                    runStart = -1;
                }
            }
        }
    }

    private static float HeightNear(NavGrid g, int x, int z)
    {
        x = Math.Clamp(x, 0, g.Width - 1);
        z = Math.Clamp(z, 0, g.Height - 1);
        return g.Heights[z * g.Width + x];
    }

    public void Dispose()
    {
        _stepHook.Dispose();
        _drawHook.Dispose();
    }
}

/// <summary>The current engine's navigation mesh.</summary>
public static class NavMesh
{
    public static NavMeshWorld World => NavMeshWorld.Of(Engine.Current);

    /// <summary>The mesh point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance) => World.SamplePosition(source, out hit, maxDistance);

    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => World.CalculatePath(from, to, path);
}

/// <summary>64-bit FNV-1a over the numbers that decide a bake.</summary>
internal struct BakeHash
{
    private ulong _h;

    public ulong Value => _h == 0 ? 14695981039346656037UL : _h;

    public void Add(int v)
    {
        if (_h == 0) _h = 14695981039346656037UL;
        for (var i = 0; i < 4; i++)
        {
            _h ^= (byte)(v >> (8 * i));
            _h *= 1099511628211UL;
        }
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
}

/// <summary>
/// Walkable masks and heights baked before, by what decided them: switching a surface off and on again,
/// loading the same location again, or a second game in the same process takes the bake as it was. Keeps
/// the last two.
/// </summary>
internal static class BakeCache
{
    private sealed record Entry(ulong Key, bool[] Baked, float[] Heights);

    private static readonly object Gate = new();
    private static readonly List<Entry> Entries = new();
    private const int Kept = 2;

    public static bool TryRestore(ulong key, NavGrid grid)
    {
        lock (Gate)
        {
            for (var i = 0; i < Entries.Count; i++)
            {
                var e = Entries[i];
                if (e.Key != key || e.Baked.Length != grid.Count) continue;
                e.Baked.CopyTo(grid.Baked, 0);
                e.Heights.CopyTo(grid.Heights, 0);
                Entries.RemoveAt(i);
                Entries.Add(e);
                return true;
            }
            return false;
        }
    }

    public static void Keep(ulong key, NavGrid grid)
    {
        lock (Gate)
        {
            Entries.RemoveAll(e => e.Key == key);
            if (Entries.Count >= Kept) Entries.RemoveAt(0);
            Entries.Add(new Entry(key, (bool[])grid.Baked.Clone(), (float[])grid.Heights.Clone()));
        }
    }
}
