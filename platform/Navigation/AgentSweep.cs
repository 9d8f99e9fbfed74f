using System.Numerics;

namespace Dornak.Platform.Navigation;

/// <summary>
/// The agents' positions, radii and mesh flags copied side by side for the separation pass, and their order
/// along x kept from one step to the next. A crowd moves little in a frame, so last frame's order is nearly
/// sorted and the sweep's insertion sort does a few shifts instead of sorting from scratch (about n²/4
/// shifts for a crowd spawned in no particular order). Equal x are ordered by agent index, which is exactly
/// the order a stable sort from index order gives, so the pass pushes the same pairs in the same order.
/// Once sorted, the positions, radii and flags are laid out again in that order (<see cref="Sorted"/>), so the
/// pair loop walks its neighbours along x in memory order instead of jumping through the order array.
/// </summary>
internal sealed class AgentSweep
{
    public Vector3[] Pos = new Vector3[64];
    public float[] Radius = new float[64];
    public bool[] OnMesh = new bool[64];
    public int[] Order = new int[64];
    /// <summary>Slot k holds the agent <c>Order[k]</c>: its position (pushed in place), radius and mesh flag.</summary>
    public Slot[] Sorted = new Slot[64];
    public float MaxRadius;
    /// <summary>Places agents were moved by in the last sort.</summary>
    public int Shifts;
    // How many agents the order holds; 0 when it must start again from index order (an agent came or went).
    private int _ordered;

    /// <summary>The agent list changed: indices moved, so the kept order no longer means anything.</summary>
    public void Forget() => _ordered = 0;

    public void Load(List<NavMeshAgent> agents)
    {
        var n = agents.Count;
        if (Pos.Length < n)
        {
            var size = Math.Max(n, Pos.Length * 2);
            Pos = new Vector3[size];
            Radius = new float[size];
            OnMesh = new bool[size];
            Array.Resize(ref Order, size);
            Sorted = new Slot[size];
        }
        var maxR = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            Pos[i] = a.Pos;
            Radius[i] = a.radius;
            OnMesh[i] = a.OnMesh;
            maxR = MathF.Max(maxR, a.radius);
        }
        MaxRadius = maxR;
        if (_ordered != n)
        {
            for (var i = 0; i < n; i++) Order[i] = i;
            _ordered = n;
        }
        Sort(n);
        var order = Order;
        var sorted = Sorted;
        for (var k = 0; k < n; k++)
        {
            var i = order[k];
            sorted[k] = new Slot { Pos = Pos[i], Radius = Radius[i], OnMesh = OnMesh[i] };
        }
    }

    /// <summary>One agent of the sweep, in sweep order.</summary>
    public struct Slot
    {
        public Vector3 Pos;
        public float Radius;
        public bool OnMesh;
    }

    private void Sort(int n)
    {
        var order = Order;
        var pos = Pos;
        var shifts = 0;
        for (var i = 1; i < n; i++)
        {
            var v = order[i];
            var x = pos[v].X;
            var j = i - 1;
            while (j >= 0 && After(order[j], pos[order[j]].X, v, x))
            {
                order[j + 1] = order[j];
                j--;
                shifts++;
            }
            order[j + 1] = v;
        }
        Shifts = shifts;
    }

    private static bool After(int u, float ux, int v, float vx) => ux > vx || (ux == vx && u > v);
}
