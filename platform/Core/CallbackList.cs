using System.Collections.Concurrent;
using System.Reflection;

namespace Dornak.Platform;

/// <summary>Default order of a component type's callbacks within a phase (lower runs first). Scene data can override it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Which frame callbacks a behaviour type overrides, so only those types pay for a call.</summary>
internal sealed class CallbackInfo
{
    private static readonly ConcurrentDictionary<Type, CallbackInfo> Cache = new();

    private readonly Type _type;
    private int _defaultOrder;
    private volatile bool _orderKnown;

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }

    private CallbackInfo(Type type, bool update, bool lateUpdate, bool fixedUpdate)
    {
        _type = type;
        HasUpdate = update;
        HasLateUpdate = lateUpdate;
        HasFixedUpdate = fixedUpdate;
    }

    /// <summary>The order from the type's attribute. Only types with frame callbacks are ever ordered, and most
    /// behaviour types have none: it is read the first time it is asked for.</summary>
    public int DefaultOrder
    {
        get
        {
            if (_orderKnown) return _defaultOrder;
            // Most types carry no attribute: asking whether one is there is much cheaper than reading it.
            _defaultOrder = _type.IsDefined(typeof(ExecutionOrderAttribute), inherit: true)
                ? _type.GetCustomAttribute<ExecutionOrderAttribute>(true)!.Order
                : 0;
            _orderKnown = true;
            return _defaultOrder;
        }
    }

    /// <summary>Whether the attribute's order was read yet (for the tests that keep waking cheap).</summary>
    internal bool OrderKnown => _orderKnown;

    public static CallbackInfo Of(Type type) => Cache.TryGetValue(type, out var info) ? info : Cache.GetOrAdd(type, static t => LookUp(t));

    /// <summary>Worked out from the type alone, by reflection (not kept).</summary>
    internal static CallbackInfo LookUp(Type t) => new(t,
        Overrides(t, nameof(Behaviour.Update)), Overrides(t, nameof(Behaviour.LateUpdate)), Overrides(t, nameof(Behaviour.FixedUpdate)));

    /// <summary>The same, from a behaviour at hand: each callback is bound as the frame loop calls it, through its
    /// slot, so what answers is the override that runs. Cheaper than looking methods up by name, which reads the
    /// type's methods for each of the hundreds of behaviour types a start wakes.</summary>
    public static CallbackInfo Of(Behaviour b)
    {
        var type = b.GetType();
        if (Cache.TryGetValue(type, out var info)) return info;
        return Cache.GetOrAdd(type, new CallbackInfo(type,
            Overridden(b.Update), Overridden(b.LateUpdate), Overridden(b.FixedUpdate)));
    }

    private static bool Overridden(Action callback) => callback.Method.DeclaringType != typeof(Behaviour);

    /// <summary>The override the frame loop's virtual call reaches, if any: a method of the same name that hides the
    /// slot (<c>new</c>) is never called by it, and does not count.</summary>
    private static bool Overrides(Type t, string name)
    {
        for (var cur = t; cur is not null && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            var m = cur.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.IsVirtual && !m.IsAbstract && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

/// <summary>
/// Behaviours that receive one kind of frame callback, kept sorted by execution order then by
/// registration. Removal invalidates an entry by token, so a behaviour can leave (and come back)
/// while the list is being run; additions made during a run wait for the next run.
/// </summary>
internal enum CallbackKind { Update, LateUpdate, FixedUpdate }

internal sealed class CallbackList
{
    private struct Entry
    {
        public Behaviour Behaviour;
        public int Token;
        public int Order;
        public long Sequence;
    }

    private Entry[] _entries = new Entry[64];
    private int _count;
    private Entry[] _pending = new Entry[16];
    private int _pendingCount;
    private int _dead;
    private bool _running;

    public int Count => _count - _dead + _pendingCount;

    public void Add(Behaviour b, int token, int order, long sequence)
    {
        var e = new Entry { Behaviour = b, Token = token, Order = order, Sequence = sequence };
        if (_running)
        {
            if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
            _pending[_pendingCount++] = e;
            return;
        }
        Insert(e);
    }

    /// <summary>Call after the behaviour's token for this list changed.</summary>
    public void MarkDead() => _dead++;

    private void Insert(in Entry e)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        // Most additions come in order: search from the end.
        var i = _count;
        while (i > 0 && Compare(_entries[i - 1], e) > 0) i--;
        if (i < _count) Array.Copy(_entries, i, _entries, i + 1, _count - i);
        _entries[i] = e;
        _count++;
    }

    private static int Compare(in Entry a, in Entry b)
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    public void Run(CallbackKind kind)
    {
        _running = true;
        var start = 0;
        // One try block around the whole loop keeps the per-call cost to a plain virtual call;
        // a throwing component is logged and the loop resumes after it.
        while (start < _count)
        {
            try
            {
                RunFrom(ref start, kind);
            }
            catch (Exception ex)
            {
                var b = _entries[start].Behaviour;
                Log.Exception(ex, b?.GetType().Name ?? "component");
                start++;
            }
        }
        _running = false;
        if (_dead > 0) Compact();
        for (var i = 0; i < _pendingCount; i++)
        {
            if (_pending[i].Behaviour.CallbackToken == _pending[i].Token) Insert(_pending[i]);
            _pending[i] = default;
        }
        _pendingCount = 0;
    }

    private void RunFrom(ref int i, CallbackKind kind)
    {
        var entries = _entries;
        var count = _count;
        switch (kind)
        {
            case CallbackKind.Update:
                for (; i < count; i++)
                {
                    var b = entries[i].Behaviour;
                    if (b is not null && b.CallbackToken == entries[i].Token) b.Update();
                }
                break;
            case CallbackKind.LateUpdate:
                for (; i < count; i++)
                {
                    var b = entries[i].Behaviour;
                    if (b is not null && b.CallbackToken == entries[i].Token) b.LateUpdate();
                }
                break;
            default:
                for (; i < count; i++)
                {
                    var b = entries[i].Behaviour;
                    if (b is not null && b.CallbackToken == entries[i].Token) b.FixedUpdate();
                }
                break;
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var e = _entries[r];
            if (e.Behaviour is not null && e.Behaviour.CallbackToken == e.Token) _entries[w++] = e;
        }
        for (var i = w; i < _count; i++) _entries[i] = default;
        _count = w;
        _dead = 0;
    }
}
