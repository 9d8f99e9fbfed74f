namespace Dornak.Platform.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// The procedural motion a clip gives the object's child parts, since our models are built from
/// primitive meshes rather than skinned skeletons. Parts are found by child name: "Body", "Head",
/// "ArmL", "ArmR", "LegL", "LegR" and "Lid".
/// </summary>
public enum PoseKind { None, Idle, Walk, Attack, Hit, Death, ChestOpen, Spin }

/// <summary>An animation event: at <see cref="time"/> seconds into the clip, <see cref="function"/> is called on the object's components.</summary>
[ContentType]
public sealed class AnimationEventDef
{
    public float time;
    public string function = "";
    public string? stringParameter;
    public float floatParameter;
    public int intParameter;
}

/// <summary>A clip: a length, a loop flag, events at times, and the pose it drives.</summary>
[ContentType]
public sealed class AnimationClipDef
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public PoseKind pose;
    /// <summary>Strength of the pose (1 is the designed motion).</summary>
    public float amplitude = 1f;
    public List<AnimationEventDef> events = new();

    internal void SortEvents() => events.Sort(static (a, b) => a.time.CompareTo(b.time));
}

[ContentType]
public sealed class AnimatorParameterDef
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

[ContentType]
public sealed class AnimatorStateDef
{
    public string name = "";
    /// <summary>The clip by name, from the controller's clip list.</summary>
    public string clip = "";
    public float speed = 1f;
    /// <summary>A float parameter that multiplies the speed ("AttackSpeed"), or null.</summary>
    public string? speedParameter;
}

[ContentType]
public sealed class AnimatorConditionDef
{
    public string parameter = "";
    public ConditionMode mode = ConditionMode.If;
    public float threshold;
}

/// <summary>A transition between states. <see cref="from"/> "Any" (or empty) is taken from any state.</summary>
[ContentType]
public sealed class AnimatorTransitionDef
{
    public string from = "Any";
    public string to = "";
    public List<AnimatorConditionDef> conditions = new();
    /// <summary>Cross-fade length in seconds.</summary>
    public float duration = 0.1f;
    /// <summary>When set, the transition waits until the state's normalized time reaches <see cref="exitTime"/>.</summary>
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Only for "Any" transitions: may re-enter the state that is already playing.</summary>
    public bool canTransitionToSelf;
}

/// <summary>Clips, states and transitions of an animator, or of an override of one.</summary>
public abstract class RuntimeAnimatorController : Asset
{
    /// <summary>The controller whose states and transitions are used.</summary>
    public abstract AnimatorController BaseController { get; }

    /// <summary>The clip that plays for a base clip name (overrides replace some).</summary>
    public abstract AnimationClipDef? GetClip(string name);

    public IEnumerable<AnimationClipDef> AnimationClips => BaseController.clips.Select(c => GetClip(c.name)!);
}

/// <summary>An animator controller asset (<c>"type": "AnimatorController"</c>).</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    [Authored] public List<AnimatorParameterDef> parameters = new();
    [Authored] public List<AnimationClipDef> clips = new();
    [Authored] public List<AnimatorStateDef> states = new();
    [Authored] public List<AnimatorTransitionDef> transitions = new();
    /// <summary>The entry state; the first state when empty.</summary>
    [Authored] public string defaultState = "";

    private Dictionary<string, AnimationClipDef>? _clipsByName;

    public override AnimatorController BaseController => this;

    public override AnimationClipDef? GetClip(string name)
    {
        _clipsByName ??= Build();
        return _clipsByName.TryGetValue(name, out var c) ? c : null;
    }

    private Dictionary<string, AnimationClipDef> Build()
    {
        var map = new Dictionary<string, AnimationClipDef>(StringComparer.Ordinal);
        foreach (var c in clips)
        {
            c.SortEvents();
            map[c.name] = c;
        }
        return map;
    }

    protected internal override void OnLoaded() => Validate();

    /// <summary>Checks that states name clips and transitions name states and parameters.</summary>
    public void Validate()
    {
        _clipsByName = Build();
        var file = "content/assets/" + Name + ".asset.json";
        var stateNames = new HashSet<string>(states.Select(s => s.name), StringComparer.Ordinal);
        var paramNames = new HashSet<string>(parameters.Select(p => p.name), StringComparer.Ordinal);
        if (states.Count == 0) throw new ContentException(file, Name, "states", "a controller needs at least one state");
        foreach (var s in states)
            if (!_clipsByName.ContainsKey(s.clip)) throw new ContentException(file, Name, "states", $"state '{s.name}' names no clip '{s.clip}'");
        if (defaultState.Length > 0 && !stateNames.Contains(defaultState))
            throw new ContentException(file, Name, "defaultState", $"no state '{defaultState}'");
        foreach (var t in transitions)
        {
            if (!stateNames.Contains(t.to)) throw new ContentException(file, Name, "transitions", $"transition to unknown state '{t.to}'");
            if (!IsAny(t.from) && !stateNames.Contains(t.from)) throw new ContentException(file, Name, "transitions", $"transition from unknown state '{t.from}'");
            foreach (var c in t.conditions)
                if (!paramNames.Contains(c.parameter)) throw new ContentException(file, Name, "transitions", $"condition on unknown parameter '{c.parameter}'");
        }
    }

    internal static bool IsAny(string from) => from.Length == 0 || from == "Any";
}

/// <summary>Replaces some clips of a base controller (an instrument brings its own attack).</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    [Authored] public AnimatorController? controller;
    /// <summary>Base clip name to the clip that replaces it.</summary>
    [Authored] public Dictionary<string, AnimationClipDef> overrides = new();

    public override AnimatorController BaseController =>
        controller ?? throw new InvalidOperationException($"override controller '{Name}' has no base controller");

    public override AnimationClipDef? GetClip(string name)
    {
        if (overrides.TryGetValue(name, out var c))
        {
            if (c.name.Length == 0) c.name = name;
            return c;
        }
        return BaseController.GetClip(name);
    }

    protected internal override void OnLoaded()
    {
        if (controller is null) throw new ContentException("content/assets/" + Name + ".asset.json", Name, "controller", "an override controller needs a base controller");
        foreach (var c in overrides.Values) c.SortEvents();
    }
}
