using Dornak.Platform;
using Dornak.Platform.Services;

namespace Korvel.CloudSaves.Auth;

/// <summary>Delivers the Apple plugin's pending callbacks on the main thread, every frame.</summary>
public sealed class AppleAuthCallbacks : Behaviour
{
    public IAppleSignIn? AppleAuthManager { get; set; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public AppleAuthCallbacks? Live;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>Makes the persistent callback object for <paramref name="manager"/> if this engine has none.</summary>
    internal static void Ensure(IAppleSignIn manager)
    {
        if (Statics.Live is { IsAlive: true } live && ReferenceEquals(live.AppleAuthManager, manager)) return;
        var go = new GameObject("AppleAuthCallbacks");
        GameObject.DontDestroyOnLoad(go);
        var callbacks = go.AddComponent<AppleAuthCallbacks>();
        callbacks.AppleAuthManager = manager;
        Statics.Live = callbacks;
    }

    protected override void Update() => AppleAuthManager?.Update();
}
