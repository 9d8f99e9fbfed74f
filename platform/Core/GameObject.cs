/*
 * Holds an object's components and runs their wake, enable, disable and destroy callbacks as its
 * state changes. The own flag, the parent's effective flag and IsAlive combine in UpdateActive,
 * which handles the components first and then the children, and stops where the effective flag
 * stays the same. An object built from data keeps its callbacks back while Constructing is set,
 * until FinishConstruction runs on the top of its tree. Objects other than prefabs register in the
 * engine's AllObjects, which the static searches read, and EngineIndex must match their slot
 * there. DestroyNow deactivates, tears down the subtree children first, then unlinks the top
 * object.
 */
using System.Numerics;

namespace Dornak.Platform;

/// <summary>An object in a scene: a transform, a name, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// The effective flag as last applied, not computed on reading. Children take it from their
    /// parent, so after a change to _activeSelf or to the parent it is stale until UpdateActive
    /// runs.
    /// </summary>
    private bool _activeInHierarchy;
    private string _tag = Untagged;
    private int _layer;
    /// <summary>
    /// Slot in the engine's AllObjects, or -1 for a prefab and after destruction. DestroySubtree
    /// moves the last object into a freed slot, so the number can change during an object's life
    /// and must not be kept as an identity.
    /// </summary>
    internal int EngineIndex = -1;
    // Where its components are found by type: its engine's (a template's original is never searched).
    internal readonly ComponentIndex? Index;
    /// <summary>While true the object is being built from data: components wait for their fields before waking.</summary>
    internal bool Constructing;

    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public override string Name { get => base.Name; set => base.Name = value; }

    public string Tag
    {
        get => _tag;
        // Null and empty both fall back to Untagged, so _tag is never null and an object without a
        // tag is found under "Untagged".
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool CompareTag(string tag) => _tag == tag;

    public GameObject(string name = "GameObject") : this(name, null, constructing: false) { }

    /// <param name="parent">Where an object being built goes: made there at once, it never passes through its
    /// scene's root list and has no world placement to keep.</param>
    internal GameObject(string name, Scene? scene, bool constructing, bool prefab = false, Transform? parent = null)
    {
        Name = name;
        // A prefab counts as under construction too, and FinishConstruction leaves it alone, so
        // adding components or refreshing its active state runs no callbacks on it.
        Constructing = constructing || prefab;
        IsPrefab = prefab;
        Transform = new Transform();
        Transform.Attach(this);
        // Put in directly and not through AddComponent, so the Transform comes first in the list
        // and gets no wake call.
        _components.Add(Transform);
        Transform.Awoken = true;
        var engine = Engine.Current;
        if (!prefab)
        {
            // The count before adding is the slot the object is about to take: with 7 objects
            // listed, it gets index 7.
            EngineIndex = engine.AllObjects.Count;
            engine.AllObjects.Add(this);
            Index = engine.ComponentsByType;
        }
        if (parent is not null)
        {
            // With a parent the scene argument is ignored, because parent and child must belong to
            // the same scene.
            Scene = parent.GameObject.Scene;
            Transform.PlaceNewUnder(parent);
        }
        else
        {
            Scene = prefab ? engine.Scenes.PrefabScene : scene ?? engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        // Set without callbacks, as only the Transform exists yet. An object being built starts at
        // false, so that FinishConstruction later has a change to apply.
        _activeInHierarchy = !Constructing;
    }

    /// <summary>A template's sleeping original: never woken, never found, only copied.</summary>
    public bool IsPrefab { get; }

    /// <summary>
    /// Runs no callbacks and leaves the effective flag as it was; the new value counts from the
    /// next UpdateActive, such as the one at the end of construction.
    /// </summary>
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    // ---- components -------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already made the object's one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added");
        // A non-public parameterless constructor is accepted; a type with no parameterless
        // constructor at all makes CreateInstance throw.
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>
    /// Attaches, lists and indexes the component before waking it, so its wake callback can already
    /// find it through GetComponent. On an object that is inactive or being built nothing is called
    /// here, and UpdateActive wakes the component when the object turns active.
    /// </summary>
    private Component AddComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        c.Attach(this);
        _components.Add(c);
        Index?.Add(c);
        if (!Constructing && _activeInHierarchy)
        {
            c.CallAwake();
            // Waking may have disabled or destroyed the component, or switched the object off, so
            // all three are tested again before enabling.
            if (c is Behaviour { Enabled: true, IsAlive: true } b && _activeInHierarchy) b.CallEnable();
        }
        return c;
    }

    /// <summary>
    /// T may be an interface, as only a reference type is asked for. The first live match in list
    /// order wins; the IsAlive test matters because DestroySubtree marks components as destroyed
    /// but leaves them in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The ! only quiets the compiler: when the method returns false, component is null.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list. CollectInChildren relies on this to gather a whole
    /// subtree into one list; a caller that reuses a list must clear it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    /// <summary>
    /// The live list, not a copy. Code that runs callbacks while walking it should take
    /// ComponentsSnapshot, since adding or removing a component would break the enumeration.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;
    internal Component[] ComponentsSnapshot() => _components.ToArray();

    /// <summary>
    /// Searches depth first: the object itself, then each child with its whole subtree before the
    /// next child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Nothing below an inactive object can be active in the hierarchy, so the whole branch is
        // skipped.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips one level but keeps climbing, because an inactive object can have an active
            // parent. The search starts at the object itself.
            if (!includeInactive && !t.GameObject._activeInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- activation -------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        // Under an inactive parent the call still changes ActiveSelf, but UpdateActive finds the
        // effective flag unchanged and runs no callbacks until the parent is switched on.
        if (_activeSelf == active || !IsAlive) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        if (Constructing) return;
        var parentActive = Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy;
        UpdateActive(parentActive);
    }

    /// <summary>
    /// Applies the effective flag to this object and its subtree. When it does not change the walk
    /// ends here, since the children depend on their ancestors only through this flag.
    /// </summary>
    private void UpdateActive(bool parentActive)
    {
        var now = parentActive && _activeSelf && IsAlive;
        if (now == _activeInHierarchy) return;
        // Written before any callback runs, so a callback that calls SetActive starts a nested
        // update from the right state. The loops below therefore test the field again and do not
        // rely on now alone.
        _activeInHierarchy = now;
        // Callbacks may add or remove components and children: walk pooled copies, so pooled objects
        // that are switched on and off allocate nothing.
        var count = _components.Count;
        // The rented array may be longer than asked for, so the loops run to count and not to its
        // length.
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(comps);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = comps[i];
                // What shows changed: the canvas above lays out again (also when this element goes).
                if (c is UI.RectTransform rt) UI.UiChanges.TouchRect(rt);
                if (now)
                {
                    // If the first component's callback switches the object off, the nested update
                    // has already run the disable calls, and the remaining components must not be
                    // woken here.
                    if (!c.IsAlive || !_activeInHierarchy) continue;
                    // Runs for disabled behaviours too; only the enable call depends on Enabled.
                    c.CallAwake();
                    if (c is Behaviour { Enabled: true, IsAlive: true } b && _activeInHierarchy) b.CallEnable();
                }
                else if (c is Behaviour b) b.CallDisable();
            }
        }
        finally
        {
            // Cleared even when a callback throws, or the shared pool would keep references to
            // these components alive.
            Array.Clear(comps, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(comps);
        }
        // Read after the component callbacks, so children they added or removed are taken into
        // account.
        var kids = Transform.ChildList;
        var childCount = kids.Count;
        if (childCount == 0) return;
        var children = System.Buffers.ArrayPool<Transform>.Shared.Rent(childCount);
        kids.CopyTo(children);
        try
        {
            // Passes the current field, not now: if a callback has switched this object off
            // meanwhile, the children must not be switched on.
            for (var i = 0; i < childCount; i++) children[i].GameObject.UpdateActive(_activeInHierarchy);
        }
        finally
        {
            Array.Clear(children, 0, childCount);
            System.Buffers.ArrayPool<Transform>.Shared.Return(children);
        }
    }

    /// <summary>Wakes an object built from data, after every field of the whole tree was filled.</summary>
    internal void FinishConstruction(bool parentActive)
    {
        if (IsPrefab) return;
        Constructing = false;
        // The whole tree leaves construction before the first callback, so a wake callback can add
        // components to or activate any descendant with normal effect.
        foreach (var child in Transform.ChildList) child.GameObject.FinishConstructionFlags();
        // UpdateActive acts only on a change, so a flag already true would leave the components
        // asleep.
        _activeInHierarchy = false;
        UpdateActive(parentActive);
    }

    private void FinishConstructionFlags()
    {
        Constructing = false;
        _activeInHierarchy = false;
        foreach (var child in Transform.ChildList) child.GameObject.FinishConstructionFlags();
    }

    /// <summary>
    /// Enabling a behaviour on an inactive object calls nothing now; UpdateActive enables it when
    /// the object turns active.
    /// </summary>
    internal void NotifyBehaviourEnabled(Behaviour b)
    {
        if (Constructing || !_activeInHierarchy) return;
        b.CallAwake();
        b.CallEnable();
    }

    internal void NotifyBehaviourDisabled(Behaviour b)
    {
        if (Constructing) return;
        b.CallDisable();
    }

    // ---- scenes -------------------------------------------------------------------------------

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList) child.GameObject.SetSceneRecursive(scene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null) throw new InvalidOperationException("Only root objects move between scenes");
        // The old root list has to be left while Scene still names it. Descendants store their own
        // Scene, so the recursive update must follow.
        Scene?.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
    }

    /// <summary>Keeps a root object (and its children) alive across location switches.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Only roots can move between scenes, so calling this for a child keeps its whole tree,
        // siblings included.
        var root = go.Transform.Root.GameObject;
        root.MoveToScene(Engine.Current.Scenes.PersistentScene);
    }

    // ---- destruction -------------------------------------------------------------------------------

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        // Leave the hierarchy first so disable callbacks see a consistent world.
        if (_activeInHierarchy)
        {
            // With the own flag cleared too, a refresh from above during the disable callbacks
            // also computes false.
            _activeSelf = false;
            UpdateActive(false);
            // A disable callback may have destroyed the object at once: it is torn down already.
            if (!IsAlive) return;
        }
        DestroySubtree();
        // Only the top object is unlinked; descendants stay in the child lists of their destroyed
        // parents.
        var parent = Transform.Parent;
        if (parent is not null) parent.ChildList.Remove(Transform);
        else Scene?.RemoveRoot(this);
    }

    private void DestroySubtree()
    {
        // Children go before their parent's components. The copy lets OnDestroy callbacks change
        // the child list during the walk.
        foreach (var child in Transform.ChildList.ToArray()) child.GameObject.DestroySubtree();
        foreach (var c in ComponentsSnapshot())
        {
            if (c is Behaviour b) b.CallDisable();
            // A component that never woke, for instance on an object that was never active, gets
            // no OnDestroy.
            if (c.Awoken && c is not Dornak.Platform.Transform)
            {
                // An exception is logged and not passed on, so that the rest of the subtree is
                // still torn down.
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, c.GetType().Name + ".OnDestroy"); }
            }
            c.MarkDestroyed();
        }
        IsAlive = false;
        var engine = Engine.Current;
        var all = engine.AllObjects;
        // Removes by swapping, without shifting the list: with 5 objects and slot 1 freed, the
        // object in slot 4 moves to slot 1 and the list shrinks to 4. The test keeps another
        // object from being removed when the current list does not hold this one at that index.
        if (EngineIndex >= 0 && EngineIndex < all.Count && ReferenceEquals(all[EngineIndex], this))
        {
            var last = all[^1];
            all[EngineIndex] = last;
            last.EngineIndex = EngineIndex;
            all.RemoveAt(all.Count - 1);
        }
        // Must come after the swap: when this object was itself the last, the swap has just
        // written its old index back.
        EngineIndex = -1;
    }

    /// <summary>
    /// The component stays in the list until both callbacks are done, so they can still find it
    /// through GetComponent, and is then really removed, unlike in DestroySubtree.
    /// </summary>
    internal void RemoveComponentNow(Component c)
    {
        if (c is Behaviour b) b.CallDisable();
        // Its disable callback may have destroyed it at once: it is torn down already.
        if (!c.IsAlive) return;
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, c.GetType().Name + ".OnDestroy"); }
        }
        c.MarkDestroyed();
        _components.Remove(c);
    }

    // ---- finding -------------------------------------------------------------------------------

    public static GameObject? Find(string name)
    {
        // Walks the objects in AllObjects order. Destruction reorders that list, so among objects
        // of the same name the first match need not be the oldest.
        foreach (var go in Engine.Current.AllObjects)
            if (go.IsAlive && go._activeInHierarchy && go.Name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Engine.Current.AllObjects)
            if (go.IsAlive && go._activeInHierarchy && go._tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        Engine.Current.AllObjects.Where(go => go.IsAlive && go._activeInHierarchy && go._tag == tag).ToArray();

    // An object of a scene still loading (built, not yet woken) is not there yet for a search, also one that takes
    // inactive objects: a load held before its activation would otherwise hand out objects that never woke.
    internal bool Searchable(bool includeInactive) => IsAlive && (includeInactive ? Scene is not { IsLoaded: false } : _activeInHierarchy);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var engine = Engine.Current;
        return engine.ComponentsByType.FindFirst<T>(engine.AllObjects, includeInactive);
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var engine = Engine.Current;
        return engine.ComponentsByType.FindAll<T>(engine.AllObjects, includeInactive);
    }

    // ---- instancing -------------------------------------------------------------------------------

    public static GameObject Instantiate(GameObject original, Transform? parent = null) => Instantiator.Clone(original, parent);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiator.Clone(original, parent, position, rotation);

    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(parent, position, rotation);
}
