using Dornak.Platform.Physics;

namespace Dornak.Platform;

/// <summary>A part of a scene object. Plain components hold data; <see cref="Behaviour"/>s also get callbacks.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => _gameObject?.Name ?? ""; set { if (_gameObject is not null) _gameObject.Name = value; } }
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject go) => _gameObject = go;
    internal bool HasGameObject => _gameObject is not null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once when the component is created on an active object, or when its object first becomes active.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called once when the component (or its object) is destroyed; after <c>OnDisable</c>.</summary>
    protected internal virtual void OnDestroy() { }

    internal bool Awoken;

    internal virtual void CallAwake()
    {
        if (Awoken) return;
        Awoken = true;
        try { Awake(); }
        catch (Exception e) { Log.Exception(e, GetType().Name + ".Awake"); }
    }

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        if (this is Transform) throw new InvalidOperationException("A transform is destroyed with its object");
        GameObject.RemoveComponentNow(this);
    }

    // Its place among the components of its type in its engine's index (-1: not there, as a template's or a transform).
    internal int IndexSlot = -1;

    internal void MarkDestroyed()
    {
        IsAlive = false;
        _gameObject?.Index?.Remove(this);
    }

    /// <summary>Instantiates a copy of a component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        Instantiator.Clone(original, parent);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component =>
        Instantiator.Clone(original, parent, position, rotation);
}

/// <summary>A component with enabled flag and frame callbacks.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started;
    internal bool StartQueued;
    internal int CallbackToken;
    private bool _registered;
    private bool _enabledCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAlive) return;
            if (value) GameObject.NotifyBehaviourEnabled(this);
            else GameObject.NotifyBehaviourDisabled(this);
        }
    }

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    public bool IsActiveAndEnabled => IsAlive && _enabled && GameObject.ActiveInHierarchy;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Called before the first <see cref="Update"/>, in the frame's start step.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focus) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>A trigger began to overlap <paramref name="other"/> (this object's collider or the other is a trigger). Fixed step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every fixed step while the trigger overlap lasts, after the step it began.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>The overlap ended: moved apart, or either collider was disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A solid collider of a dynamic body began to touch <paramref name="other"/>. Fixed step.</summary>
    protected internal virtual void OnCollisionEnter(Collider other) { }
    protected internal virtual void OnCollisionExit(Collider other) { }

    // ---- routines -------------------------------------------------------------------------------

    public Routine StartCoroutine(System.Collections.IEnumerator routine) => Engine.Current.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    // ---- lifecycle plumbing -------------------------------------------------------------------------------

    internal void CallEnable()
    {
        if (_enabledCalled) return;
        _enabledCalled = true;
        if (this is UI.ILayoutPart) UI.UiChanges.Touch(this);
        try { OnEnable(); }
        catch (Exception e) { Log.Exception(e, GetType().Name + ".OnEnable"); }
        if (!IsAlive || !IsActiveAndEnabled) return;
        var engine = Engine.Current;
        if (!Started)
        {
            if (!StartQueued)
            {
                StartQueued = true;
                engine.StartQueue.Add(this);
            }
        }
        else RegisterFrameCallbacks();
    }

    internal void CallDisable()
    {
        if (!_enabledCalled) return;
        _enabledCalled = false;
        if (this is UI.ILayoutPart) UI.UiChanges.Touch(this);
        UnregisterFrameCallbacks();
        // Routines stop when their object is deactivated, as they would with the object gone.
        if (!GameObject.ActiveInHierarchy || !IsAlive) Engine.Current.Routines.StopAll(this);
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e, GetType().Name + ".OnDisable"); }
    }

    internal void RegisterFrameCallbacks()
    {
        if (_registered) return;
        var info = CallbackInfo.Of(this);
        if (!info.HasUpdate && !info.HasLateUpdate && !info.HasFixedUpdate) return;
        var engine = Engine.Current;
        _registered = true;
        var order = engine.ExecutionOrderOf(GetType());
        var seq = engine.NextSequence();
        if (info.HasUpdate) engine.UpdateList.Add(this, CallbackToken, order, seq);
        if (info.HasLateUpdate) engine.LateUpdateList.Add(this, CallbackToken, order, seq);
        if (info.HasFixedUpdate) engine.FixedUpdateList.Add(this, CallbackToken, order, seq);
    }

    internal void UnregisterFrameCallbacks()
    {
        if (!_registered) return;
        _registered = false;
        CallbackToken++;
        var info = CallbackInfo.Of(GetType());
        var engine = Engine.Current;
        if (info.HasUpdate) engine.UpdateList.MarkDead();
        if (info.HasLateUpdate) engine.LateUpdateList.MarkDead();
        if (info.HasFixedUpdate) engine.FixedUpdateList.MarkDead();
    }
}
