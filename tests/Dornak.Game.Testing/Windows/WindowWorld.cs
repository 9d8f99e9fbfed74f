using System.Numerics;
using Dornak.Features.Sound;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Windows;

/// <summary>A window that writes down what happens to it.</summary>
public sealed class ProbeWindow : AWindow
{
    public readonly List<string> Calls = new();

    public override void OnCreate()
    {
        base.OnCreate();
        OpeningEvent += () => Calls.Add("opening");
        ClosingEvent += () => Calls.Add("closing");
    }

    /// <summary>The sounds the window played, in order.</summary>
    public readonly List<SoundsConstants> Sounds = new();

    protected override void PlaySound(SoundsConstants key)
    {
        Sounds.Add(key);
        base.PlaySound(key);
    }

    public override void OnOpened() => Calls.Add("opened");
    public override void OnClosed() => Calls.Add("closed");
}

/// <summary>A headless game with the wallet world, the entity world, tweens, and a window system.</summary>
public sealed class WindowWorld : IDisposable
{
    public WalletWorld W { get; } = new();
    public WindowSystem System { get; } = new();
    public EcsWorld World => EcsModule.For(W.T.Engine).DefaultWorld;
    private EcsSystems? _group;

    public WindowWorld(bool startSystem = true)
    {
        TweenRunner.For(W.T.Engine);
        if (startSystem) StartSystem();
    }

    public void StartSystem() => _group = EcsModule.For(W.T.Engine).CreateSystems("", "windows").Add(System).Start();

    /// <summary>A window of <paramref name="type"/> laid out like the authored ones: closed, faded out, deaf.</summary>
    public T AddWindow<T>(WindowType? type, string name = "Window") where T : AWindow, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.interactable = false;
        group.blocksRaycasts = false;
        go.Transform.LocalScale = new Vector3(1.8f);
        var w = go.AddComponent<T>();
        if (type is { } t) go.AddComponent<WindowProvider>().value = new WindowComponent { type = t };
        go.SetActive(true);
        return w;
    }

    public void Post(WindowType type, WindowButtonType button, WindowMode mode = WindowMode.Single) =>
        World.Post(new OpenWindowComponent { type = type, buttonType = button, mode = mode });

    public bool IsOpened(AWindow w) => w.GameObject.GetEntity().Has<OpenedMarker>();

    public void Frame(float dt = 1f / 60f) => W.T.Engine.Frame(dt);

    public void Seconds(float seconds, float dt = 1f / 60f)
    {
        for (var t = 0f; t < seconds - 1e-5f; t += dt) Frame(dt);
    }

    public void Dispose()
    {
        _group?.Dispose();
        W.Dispose();
    }
}
