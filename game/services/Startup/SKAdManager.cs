using Dornak.Platform;

namespace Dornak.Features.Startup;

/// <summary>A single instance that outlives every scene; it has no behaviour of its own.</summary>
public sealed class SKAdManager : Behaviour
{
    public static SKAdManager? instance { get => EngineState<Holder>.Current.Instance; set => EngineState<Holder>.Current.Instance = value; }

    private sealed class Holder { public SKAdManager? Instance; }

    protected override void Awake()
    {
        if (instance is not null && instance.IsAlive)
        {
            EngineObject.Destroy(this);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }
}
