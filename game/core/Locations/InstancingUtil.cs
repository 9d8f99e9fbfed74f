using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.Locations;

/// <summary>
/// Creates run-time objects under one root object, "InstancesRoot", so that a location switch removes
/// them together. The root is made on first use in the active scene (the start scene), and again if it
/// has been destroyed.
/// </summary>
public static class InstancingUtil
{
    public const string RootName = "InstancesRoot";

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Transform? Root;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>The root's transform, made when missing.</summary>
    public static Transform root
    {
        get
        {
            var r = Statics.Root;
            if (r is not null && r.IsAlive) return r;
            return Statics.Root = new GameObject(RootName).Transform;
        }
    }

    public static GameObject Instantiate(GameObject original) => Instantiate(original, Vector3.Zero, Quaternion.Identity);
    public static GameObject Instantiate(GameObject original, Vector3 position) => Instantiate(original, position, Quaternion.Identity);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation)
    {
        var parent = root;
        return GameObject.Instantiate(original, position, rotation, parent);
    }

    public static T Instantiate<T>(T original) where T : Component => Instantiate(original, Vector3.Zero, Quaternion.Identity);
    public static T Instantiate<T>(T original, Vector3 position) where T : Component => Instantiate(original, position, Quaternion.Identity);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Component
    {
        var parent = root;
        return Component.Instantiate(original, position, rotation, parent);
    }

    public static GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);
    public static GameObject Instantiate(Template template, Vector3 position) => Instantiate(template, position, Quaternion.Identity);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        var parent = root;
        return template.Instantiate(parent, position, rotation);
    }

    /// <summary>Destroys every object under the root (at the end of the frame), last child first.</summary>
    public static void Clear()
    {
        var r = root;
        for (var i = r.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(r.GetChild(i).GameObject);
    }
}
