namespace Dornak.Platform.UI;

/// <summary>
/// Keeps the state and tint of every enabled control current, once a frame in the late step, visiting only the
/// controls whose own inputs changed (interactable, pointer, graphic, colours). When any canvas group changes
/// (switched, made (non-)interactable, or moved in the hierarchy) every control is refreshed that frame, since a
/// group may sit above any of them. A screen holds hundreds of buttons, and most frames none of them changes.
/// </summary>
internal sealed class SelectableStates : IDisposable
{
    /// <summary>Order among the late hooks: first, where the controls' own late callbacks ran before.</summary>
    public const int HookOrder = -1000;

    private static int _groupsStamp;

    private readonly List<Selectable> _live = new();
    private readonly List<Selectable> _changed = new();
    private readonly IDisposable _hook;
    private int _groupsSeen = -1;
    private int _hierarchySeen = -1;

    private SelectableStates(Engine engine) =>
        _hook = engine.AddHook(FramePhase.LateUpdate, Refresh, HookOrder, "UI.Controls");

    public static SelectableStates Of(Engine engine) => engine.GetOrAddModule(e => new SelectableStates(e));

    /// <summary>Some canvas group changed somewhere: every control is refreshed at the next late step.</summary>
    public static void GroupsChanged() => Interlocked.Increment(ref _groupsStamp);

    public int LiveCount => _live.Count;

    public void Add(Selectable s)
    {
        if (s.States is { } other && !ReferenceEquals(other, this)) other.Remove(s);
        if (s.LiveIndex < 0)
        {
            s.States = this;
            s.LiveIndex = _live.Count;
            _live.Add(s);
        }
        Changed(s);
    }

    public void Remove(Selectable s)
    {
        if (!ReferenceEquals(s.States, this)) return;
        var i = s.LiveIndex;
        if (i >= 0)
        {
            var last = _live.Count - 1;
            var moved = _live[last];
            _live[i] = moved;
            moved.LiveIndex = i;
            _live.RemoveAt(last);
        }
        s.LiveIndex = -1;
        s.States = null;
        // A queued entry stays in the list until the next refresh, which skips it.
    }

    public void Changed(Selectable s)
    {
        if (s.QueuedForRefresh || s.LiveIndex < 0) return;
        s.QueuedForRefresh = true;
        _changed.Add(s);
    }

    private void Refresh()
    {
        var groups = Volatile.Read(ref _groupsStamp);
        var hierarchy = Transform.HierarchyStamp;
        if (groups != _groupsSeen || hierarchy != _hierarchySeen)
        {
            _groupsSeen = groups;
            _hierarchySeen = hierarchy;
            foreach (var s in _changed) s.QueuedForRefresh = false;
            _changed.Clear();
            // By index: a refresh may not add or remove controls, but a list copy is not needed for that.
            for (var i = 0; i < _live.Count; i++) RefreshOne(_live[i]);
            return;
        }
        for (var i = 0; i < _changed.Count; i++)
        {
            var s = _changed[i];
            s.QueuedForRefresh = false;
            if (ReferenceEquals(s.States, this)) RefreshOne(s);
        }
        _changed.Clear();
    }

    private static void RefreshOne(Selectable s)
    {
        try { s.Refresh(); }
        catch (Exception e) { Log.Exception(e, s.GetType().Name + ".Refresh"); }
    }

    public void Dispose() => _hook.Dispose();
}
