// The cloud layer keeps the cloud copy in step with the preference store, so it reaches the store itself.
#pragma warning disable RS0030
using System.Diagnostics;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Korvel.CloudSaves;

/// <summary>
/// Which preference keys take part in the cloud copy of the save: three sets of declared keys
/// (integers, floats, texts), persisted as plain preferences so they survive restarts. A read declares
/// its key in one batch at the next turn of the main loop; a write declares it at once.
/// </summary>
/// <remarks>
/// The sets mirror one preference store, so the state belongs to the store it was loaded from: a new
/// store (another engine, a test) starts from that store's own lists.
/// A key declared at once is in its set at once; its list is written to the store at the end of the
/// frame, before the store commits, so a frame that first writes thousands of keys writes each list
/// once instead of once per key, and the list is as durable as the values written with it.
/// </remarks>
public static class CloudVariables
{
    /// <summary>Characters a declared key must not contain (the cloud database uses them in paths).</summary>
    public static readonly char[] DisallowedChars = ['/', '.', '#', '$', '[', ']'];

    internal const string IntsKey = "__prefs_ints";
    internal const string FloatsKey = "__prefs_floats";
    internal const string StringsKey = "__prefs_strings";

    /// <summary>The line a batch of declarations logs, "CloudVariables BatchSave finished in N ms"; false when it does not fit.</summary>
    internal static bool TryWriteBatchLine(Span<char> to, out int n, long milliseconds)
    {
        n = 0;
        if (!SpanText.Append(to, ref n, "CloudVariables BatchSave finished in ")) return false;
        if (!milliseconds.TryFormat(to[n..], out var digits, default, System.Globalization.CultureInfo.InvariantCulture)) return false;
        n += digits;
        return SpanText.Append(to, ref n, " ms");
    }

    /// <summary>The end-of-frame step that writes changed lists; runs before the preference store commits.</summary>
    public const int ListWriteHookOrder = 900;

    /// <summary>The stored form of one declared set: {"list":[keys]}.</summary>
    public sealed class ListWrapper
    {
        public List<string>? list;
    }

    /// <summary>
    /// While any scope is open, declarations change the sets but the lists are written only when the
    /// outermost scope closes.
    /// </summary>
    public sealed class SaveBatch : IDisposable
    {
        private readonly State _state;
        private bool _disposed;

        public SaveBatch()
        {
            _state = Current;
            _state.SaveBatchCount++;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _state.SaveBatchCount--;
            _state.SaveDefinition();
        }
    }

    // One engine's lists, remade when that engine's store changes.
    private sealed class StateSlot { public State? Value; }

    private static State Current
    {
        get
        {
            var store = Prefs.Store;
            var slot = EngineState<StateSlot>.Current;
            var state = slot.Value;
            if (state is null || !ReferenceEquals(state.Store, store)) slot.Value = state = new State(store);
            return state;
        }
    }

    public static void DeclareInt(string key) => Current.Ints.Declare(key);
    public static void DeclareFloat(string key) => Current.Floats.Declare(key);
    public static void DeclareString(string key) => Current.Strings.Declare(key);

    public static void DeclareIntNextFrameInBatch(string key) => Current.Ints.Queue(key);
    public static void DeclareFloatNextFrameInBatch(string key) => Current.Floats.Queue(key);
    public static void DeclareStringNextFrameInBatch(string key) => Current.Strings.Queue(key);

    /// <summary>Writes all three lists (unless a <see cref="SaveBatch"/> is open).</summary>
    public static void SaveDefinition() => Current.SaveDefinition();

    /// <summary>Writes the lists changed since their last write now instead of at the end of the frame.</summary>
    internal static void SaveChangedDefinition() => Current.WriteChangedLists();

    internal static IReadOnlySet<string> DeclaredInts => Current.Ints.Declared;
    internal static IReadOnlySet<string> DeclaredFloats => Current.Floats.Declared;
    internal static IReadOnlySet<string> DeclaredStrings => Current.Strings.Declared;

    private sealed class State
    {
        public readonly IPreferenceStore Store;
        public readonly Kind Ints;
        public readonly Kind Floats;
        public readonly Kind Strings;
        public int SaveBatchCount;
        public bool BatchSaveScheduled;
        private IDisposable? _listWriteHook;
        // Made once: the first read of each new key schedules the batch, all through play.
        private Action? _executeBatchSave;

        public State(IPreferenceStore store)
        {
            Store = store;
            Ints = new Kind(this, IntsKey, "int");
            Floats = new Kind(this, FloatsKey, "float");
            Strings = new Kind(this, StringsKey, "string");
        }

        public void SaveDefinition()
        {
            Ints.Save();
            Floats.Save();
            Strings.Save();
        }

        public void ScheduleListWrite()
        {
            _listWriteHook ??= Engine.Current.AddHook(FramePhase.EndOfFrame, WriteChangedLists, ListWriteHookOrder, "Cloud key lists");
        }

        public void WriteChangedLists()
        {
            if (SaveBatchCount > 0) return;
            Ints.SaveIfChanged();
            Floats.SaveIfChanged();
            Strings.SaveIfChanged();
        }

        public void ScheduleBatchSave()
        {
            if (BatchSaveScheduled) return;
            BatchSaveScheduled = true;
            Engine.Current.MainThread.Post(_executeBatchSave ??= ExecuteBatchSave);
        }

        private void ExecuteBatchSave()
        {
            BatchSaveScheduled = false;
            var started = Stopwatch.GetTimestamp();
            using (new BatchOn(this))
            {
                Ints.DeclarePending();
                Floats.DeclarePending();
                Strings.DeclarePending();
            }
            // Written as characters: a session's first reads of keys each bring a batch, mid-play.
            var ms = (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Span<char> line = stackalloc char[64];
            if (TryWriteBatchLine(line, out var n, ms)) Log.Write(LogLevel.Info, line[..n]);
            else Log.Info($"CloudVariables BatchSave finished in {ms} ms");
        }

        /// <summary>A save batch on this state even if another store became current meanwhile.</summary>
        private readonly struct BatchOn : IDisposable
        {
            private readonly State _state;

            public BatchOn(State state)
            {
                _state = state;
                state.SaveBatchCount++;
            }

            public void Dispose()
            {
                _state.SaveBatchCount--;
                _state.SaveDefinition();
            }
        }
    }

    private sealed class Kind(State state, string listKey, string word)
    {
        private HashSet<string>? _declared;
        private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
        // Keys refused once are remembered so a key read every frame neither floods the log nor
        // rewrites the lists every frame.
        private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
        private bool _changed;

        public HashSet<string> Declared => _declared ??= LoadVariables();

        public void Declare(string key)
        {
            if (_refused.Contains(key)) return;
            if (!Declared.Add(key)) return;
            if (key.IndexOfAny(DisallowedChars) >= 0)
            {
                Declared.Remove(key);
                _refused.Add(key);
                Log.Error($"Failed to declare {word} variable '{key}': contains disallowed chars");
                return;
            }
            _changed = true;
            state.ScheduleListWrite();
        }

        public void Queue(string key)
        {
            if (Declared.Contains(key) || _refused.Contains(key)) return;
            if (_pending.Add(key)) state.ScheduleBatchSave();
        }

        public void DeclarePending()
        {
            foreach (var key in _pending) Declare(key);
            _pending.Clear();
        }

        public void SaveIfChanged()
        {
            if (_changed) Save();
        }

        public void Save()
        {
            if (state.SaveBatchCount > 0) return;
            _changed = false;
            if (TryWritePlain(Declared)) state.Store.SetText(listKey, _text.AsSpan(0, _length));
            else state.Store.SetString(listKey, JsonConvert.SerializeObject(new ListWrapper { list = new List<string>(Declared) }));
        }

        // The list's JSON in a buffer of the kind's own: {"list":["a","b"]}, as the serializer writes it. Keys
        // that would need escaping (quotes, backslashes, control and line-separator characters) go through the
        // serializer instead, so the text is the same either way.
        private char[] _text = new char[256];
        private int _length;

        private bool TryWritePlain(HashSet<string> keys)
        {
            const string head = "{\"list\":[", tail = "]}";
            var need = head.Length + tail.Length;
            foreach (var key in keys)
            {
                foreach (var c in key)
                    if (c < ' ' || c is '"' or '\\' or '\u0085' or '\u2028' or '\u2029') return false;
                need += key.Length + 3;
            }
            // Room to spare: keys keep being declared as play reaches new places.
            if (_text.Length < need) _text = new char[Math.Max(need + need / 2, _text.Length * 2)];
            var span = _text.AsSpan();
            head.CopyTo(span);
            var n = head.Length;
            var first = true;
            foreach (var key in keys)
            {
                if (!first) span[n++] = ',';
                first = false;
                span[n++] = '"';
                key.CopyTo(span[n..]);
                n += key.Length;
                span[n++] = '"';
            }
            tail.CopyTo(span[n..]);
            _length = n + tail.Length;
            return true;
        }

        private HashSet<string> LoadVariables()
        {
            var text = state.Store.GetString(listKey, "{}");
            List<string>? list = null;
            try { list = JsonConvert.DeserializeObject<ListWrapper>(text)?.list; }
            catch (JsonException e)
            {
                // A damaged list must not stop the game; keys are declared again as they are used.
                Log.Warning($"CloudVariables: the stored list '{listKey}' is not valid JSON ({e.Message}); starting it empty");
            }
            return list is null ? new HashSet<string>(StringComparer.Ordinal) : new HashSet<string>(list, StringComparer.Ordinal);
        }
    }
}
