using System.Globalization;
using System.Numerics;

namespace Dornak.Platform.UI;

public enum DebugVariableKind { Flag, Number, Enumeration, Text }

/// <summary>A value the game shows in the debug console, with its change callback.</summary>
public abstract class DebugVariable
{
    public string Name { get; }
    public abstract DebugVariableKind Kind { get; }
    protected DebugVariable(string name) => Name = name;
    public abstract string Display { get; }
}

public sealed class DebugFlag(string name, bool value, Action<bool>? changed) : DebugVariable(name)
{
    public bool Value { get; private set; } = value;
    public override DebugVariableKind Kind => DebugVariableKind.Flag;
    public override string Display => Value ? "on" : "off";
    public void Set(bool v)
    {
        if (v == Value) return;
        Value = v;
        changed?.Invoke(v);
    }
}

public sealed class DebugNumber(string name, float value, float min, float max, float step, Action<float>? changed) : DebugVariable(name)
{
    public float Value { get; private set; } = Math.Clamp(value, min, max);
    public float Min { get; } = min;
    public float Max { get; } = max;
    public float Step { get; } = step;
    public override DebugVariableKind Kind => DebugVariableKind.Number;
    public override string Display => Value.ToString("0.###", CultureInfo.InvariantCulture);
    public void Set(float v)
    {
        v = Math.Clamp(v, Min, Max);
        if (Step > 0) v = Min + MathF.Round((v - Min) / Step) * Step;
        if (v == Value) return;
        Value = v;
        changed?.Invoke(v);
    }
}

public sealed class DebugEnumeration(string name, IReadOnlyList<string> options, int index, Action<int>? changed) : DebugVariable(name)
{
    public IReadOnlyList<string> Options { get; } = options;
    public int Index { get; private set; } = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
    public override DebugVariableKind Kind => DebugVariableKind.Enumeration;
    public override string Display => Options.Count == 0 ? "" : Options[Index];
    public void Set(int i)
    {
        if (Options.Count == 0) return;
        i = ((i % Options.Count) + Options.Count) % Options.Count;
        if (i == Index) return;
        Index = i;
        changed?.Invoke(i);
    }
    public void Next() => Set(Index + 1);
}

public sealed class DebugText(string name, string value, Action<string>? changed) : DebugVariable(name)
{
    public string Value { get; private set; } = value;
    public override DebugVariableKind Kind => DebugVariableKind.Text;
    public override string Display => Value;
    public void Set(string v)
    {
        if (v == Value) return;
        Value = v;
        changed?.Invoke(v);
    }
}

/// <summary>
/// The in-game debug console: named actions shown as buttons and typed variables the game
/// registers, on an overlay toggled by the backquote key. It is available in Debug builds, and in a
/// Release build only when <see cref="EnabledInRelease"/> is set (the --debug-console option or the
/// "debugConsoleInRelease" setting) or the "debug_console" preference is 1.
/// </summary>
public sealed class DebugConsole : IDisposable
{
    public const string PreferenceKey = "debug_console";

    public sealed record DebugAction(string Name, string Group, Action Run);

    private readonly Engine _engine;
    private readonly List<DebugAction> _actions = new();
    private readonly List<DebugVariable> _variables = new();
    private readonly IDisposable _hook;
    private GameObject? _view;
    private bool _dirty = true;

    public DebugConsole(Engine engine)
    {
        _engine = engine;
        _hook = engine.AddHook(FramePhase.Input, Poll, 10, "DebugConsole");
    }

    public static DebugConsole Of(Engine engine) => engine.GetOrAddModule(e => new DebugConsole(e));
    public static DebugConsole Current => Of(Engine.Current);

    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Turns the console on in a release build (the preference does the same).</summary>
    public bool EnabledInRelease { get; set; }

    public bool IsAvailable => IsDebugBuild || EnabledInRelease
        || (_engine.GetModule<IPreferenceStore>() is { } p && p.GetInt(PreferenceKey) == 1);

    public bool Visible { get; private set; }
    public IReadOnlyList<DebugAction> Actions => _actions;
    public IReadOnlyList<DebugVariable> Variables => _variables;

    public void AddAction(string name, Action run, string group = "")
    {
        _lastRegistration = _engine.Time.FrameCount;
        _actions.RemoveAll(a => a.Name == name);
        _actions.Add(new DebugAction(name, group, run));
        _dirty = true;
    }

    public bool Run(string name)
    {
        foreach (var a in _actions)
        {
            if (a.Name != name) continue;
            try { a.Run(); }
            catch (Exception e) { Log.Exception(e, "Debug action " + name); }
            return true;
        }
        return false;
    }

    private T Add<T>(T v) where T : DebugVariable
    {
        _variables.RemoveAll(x => x.Name == v.Name);
        _variables.Add(v);
        _dirty = true;
        return v;
    }

    public DebugFlag AddFlag(string name, bool value, Action<bool>? changed = null) => Add(new DebugFlag(name, value, changed));
    public DebugNumber AddNumber(string name, float value, float min, float max, float step = 0, Action<float>? changed = null) => Add(new DebugNumber(name, value, min, max, step, changed));
    public DebugEnumeration AddEnumeration(string name, IReadOnlyList<string> options, int index = 0, Action<int>? changed = null) => Add(new DebugEnumeration(name, options, index, changed));
    public DebugText AddText(string name, string value, Action<string>? changed = null) => Add(new DebugText(name, value, changed));
    public DebugVariable? Find(string name) => _variables.Find(v => v.Name == name);

    public void Show(bool visible)
    {
        if (visible && !IsAvailable) return;
        Visible = visible;
        if (visible && (_view is null || !_view.IsAlive || _dirty)) Build();
        _view?.SetActive(visible);
    }

    private readonly List<(string Name, long AskedAt, bool Reported)> _pending = new();

    /// <summary>
    /// Frames a pending name waits, counted from when it was asked for and from the last action
    /// registered (a game still starting registers its actions as its scenes come), before the console
    /// says no action has it.
    /// </summary>
    public int PendingGraceFrames { get; set; } = 120;

    private long _lastRegistration;

    /// <summary>Names asked for that no action has (yet), with the close matches: what <see cref="RunWhenRegistered"/> reported.</summary>
    public IReadOnlyList<string> Unmatched => _pending.Where(p => p.Reported).Select(p => p.Name).ToList();

    /// <summary>
    /// Runs the named action once, in the first frame it is registered (now, if it already is). A name
    /// still unregistered after <see cref="PendingGraceFrames"/> frames (or when the game ends) is
    /// reported once with the names closest to it; it keeps waiting, in case it comes later.
    /// A game that ends first reports it at the end with what was registered by then.
    /// </summary>
    public void RunWhenRegistered(string name)
    {
        if (!Run(name)) _pending.Add((name, _engine.Time.FrameCount, false));
    }

    private void Poll()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (Run(p.Name))
            {
                _pending.RemoveAt(i);
                i--;
                continue;
            }
            if (!p.Reported && _engine.Time.FrameCount - Math.Max(p.AskedAt, _lastRegistration) >= PendingGraceFrames)
            {
                ReportUnmatched(p.Name);
                _pending[i] = p with { Reported = true };
            }
        }
        if (InputState.Of(_engine).GetKeyDown(Key.BackQuote)) Show(!Visible);
        if (Visible && _dirty) Build();
    }

    private void ReportUnmatched(string name)
    {
        var close = CloseMatches(name);
        Log.Warning(close.Count > 0
            ? $"No debug action is named '{name}'; did you mean: {string.Join(", ", close.Select(c => "'" + c + "'"))}?"
            : $"No debug action is named '{name}'; the actions are: {string.Join(", ", _actions.Select(a => "'" + a.Name + "'"))}");
    }

    /// <summary>The registered names nearest to <paramref name="name"/> (case and spacing aside), nearest first, at most five.</summary>
    public IReadOnlyList<string> CloseMatches(string name)
    {
        static string Fold(string s) => new(s.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());
        var wanted = Fold(name);
        return _actions
            .Select(a => (a.Name, Folded: Fold(a.Name)))
            .Select(a => (a.Name, Distance: a.Folded.Contains(wanted, StringComparison.Ordinal) || (wanted.Length > 0 && wanted.Contains(a.Folded, StringComparison.Ordinal)) ? 0 : Levenshtein(wanted, a.Folded)))
            .Where(a => a.Distance <= Math.Max(2, wanted.Length / 3))
            .OrderBy(a => a.Distance).ThenBy(a => a.Name, StringComparer.Ordinal)
            .Take(5).Select(a => a.Name).ToList();
    }

    private static int Levenshtein(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    private void Build()
    {
        _dirty = false;
        if (_view is not null && _view.IsAlive) EngineObject.DestroyImmediate(_view);
        var go = new GameObject("Debug Console");
        GameObject.DontDestroyOnLoad(go);
        var root = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        go.AddComponent<GraphicRaycaster>();
        var panel = UiFactory.Element(root.Transform, "Panel", new(1, 0), new(1, 1), new(1, 0.5f), new(-20, 0), new(640, -40));
        panel.GameObject.AddComponent<Image>().color = new Color(0.05f, 0.07f, 0.1f, 0.92f);
        var title = UiFactory.Element(panel.Transform, "Title", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-40, 50));
        var tt = title.GameObject.AddComponent<Text>();
        tt.text = "<b>Debug console</b>  (` to close)";
        tt.fontSize = 30;
        tt.raycastTarget = false;
        var body = UiFactory.Stretch(panel.Transform, "Body", 16, 16, 16, 70);
        var content = UiFactory.ScrollList(body.Transform, "List", 8, out _);
        foreach (var a in _actions)
        {
            var b = UiFactory.Button(content.Transform, a.Name, a.Group.Length > 0 ? a.Group + ": " + a.Name : a.Name, new Vector2(560, 56), new Color(0.25f, 0.45f, 0.85f));
            var action = a;
            b.onClick.AddListener(() => Run(action.Name));
        }
        foreach (var v in _variables) Row(content.Transform, v);
        _view = go;
        go.SetActive(Visible);
    }

    private static void Row(Transform parent, DebugVariable v)
    {
        var row = UiFactory.Element(parent, v.Name, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(560, 56));
        var le = row.GameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 56;
        row.GameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.06f);
        var label = UiFactory.Label(row.Transform, "Name", v.Name, 24, Color.White);
        label.RectTransform.Stretch(12, 0, 300, 0);
        var slot = UiFactory.Element(row.Transform, "Value", new(1, 0), new(1, 1), new(1, 0.5f), new(-8, 0), new(280, -8));
        switch (v)
        {
            case DebugFlag f:
            {
                var b = ValueButton(slot, f.Display);
                b.onClick.AddListener(() =>
                {
                    f.Set(!f.Value);
                    b.GetComponentInChildren<Text>()!.text = f.Display;
                });
                break;
            }
            case DebugEnumeration e:
            {
                var b = ValueButton(slot, e.Display + "  >");
                b.onClick.AddListener(() =>
                {
                    e.Next();
                    b.GetComponentInChildren<Text>()!.text = e.Display + "  >";
                });
                break;
            }
            case DebugNumber n:
            {
                var bg = slot.GameObject.AddComponent<Image>();
                bg.color = new Color(0, 0, 0, 0.01f);
                var s = slot.GameObject.AddComponent<Slider>();
                s.minValue = n.Min;
                s.maxValue = n.Max;
                var fill = UiFactory.Element(slot.Transform, "Fill", Vector2.Zero, new(0, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                fill.GameObject.AddComponent<Image>().color = new Color(0.34f, 0.76f, 0.42f);
                fill.GetComponent<Image>()!.raycastTarget = false;
                s.fillRect = fill;
                var txt = UiFactory.Label(slot.Transform, "Number", n.Display, 22, Color.White, TextAnchor.MiddleCenter);
                s.SetValueWithoutNotify(n.Value);
                s.onValueChanged.AddListener(x =>
                {
                    n.Set(x);
                    txt.text = n.Display;
                });
                break;
            }
            case DebugText t:
            {
                var bg = slot.GameObject.AddComponent<Image>();
                bg.color = new Color(0.95f, 0.96f, 0.98f);
                var input = slot.GameObject.AddComponent<InputField>();
                var txt = UiFactory.Label(slot.Transform, "Text", t.Value, 22, new Color(0.1f, 0.12f, 0.16f));
                txt.RectTransform.Stretch(8, 0, 8, 0);
                input.textComponent = txt;
                input.SetTextWithoutNotify(t.Value);
                input.onEndEdit.AddListener(t.Set);
                break;
            }
        }
    }

    private static Button ValueButton(RectTransform slot, string caption)
    {
        var img = slot.GameObject.AddComponent<Image>();
        img.color = new Color(0.3f, 0.34f, 0.42f);
        var b = slot.GameObject.AddComponent<Button>();
        UiFactory.Label(slot.Transform, "Label", caption, 22, Color.White, TextAnchor.MiddleCenter);
        return b;
    }

    public void Dispose()
    {
        _hook.Dispose();
        // A run shorter than the grace period still says which asked-for names matched nothing.
        foreach (var p in _pending)
            if (!p.Reported) ReportUnmatched(p.Name);
        _pending.Clear();
    }
}
