using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Windows;

/// <summary>
/// Handles window requests once a frame. Order: register new window entities, close-all requests,
/// then open/close/toggle requests. Close-all closes every window on screen. A single open closes every window counted as opened (the
/// requested one too) and then opens the requested one; an additive open keeps the others. There is
/// no window stack. A request for a type with no window yet waits and is tried again every frame.
/// Windows opened directly through the registry are not counted as opened.
/// </summary>
public sealed class WindowSystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _registered = null!;
    private EcsFilter _toRegister = null!;
    private EcsFilter _requests = null!;
    private EcsFilter _closeAll = null!;
    private EcsFilter _opened = null!;
    private EcsPool<WindowComponent> _windows = null!;
    private EcsPool<OpenWindowComponent> _openRequests = null!;

    /// <summary>One window entity per type, for as long as this system lives.</summary>
    public readonly Dictionary<WindowType, Entity> windowsData = new();

    public void Init(EcsSystems systems)
    {
        _world = systems.World;
        _registered = _world.Filter<WindowComponent>().With<InitializedMarker>().End();
        _toRegister = _world.Filter<WindowComponent>().Without<InitializedMarker>().End();
        _requests = _world.Filter<OpenWindowComponent>().End();
        _closeAll = _world.Filter<CloseAllWindowsComponent>().End();
        _opened = _world.Filter<WindowComponent>().With<OpenedMarker>().End();
        _windows = _world.GetPool<WindowComponent>();
        _openRequests = _world.GetPool<OpenWindowComponent>();

        // Windows registered by an earlier system of this world stay reachable.
        foreach (var e in _registered)
        {
            Register(e);
            e.Replace(new InitializedMarker());
        }
    }

    public void Update(EcsSystems systems)
    {
        foreach (var e in _toRegister)
        {
            Register(e);
            e.Replace(new InitializedMarker());
        }

        foreach (var e in _closeAll)
        {
            CloseAll();
            e.Remove<CloseAllWindowsComponent>();
        }

        foreach (var e in _requests)
        {
            var request = _openRequests.Get(e);
            if (!TryGetWindow(request.type, out var windowEntity)) continue;
            var window = _windows.Get(windowEntity).window;
            switch (request.buttonType)
            {
                case WindowButtonType.Close:
                    window.Close();
                    windowEntity.Remove<OpenedMarker>();
                    break;
                case WindowButtonType.Both when windowEntity.Has<OpenedMarker>():
                    window.Close();
                    windowEntity.Remove<OpenedMarker>();
                    break;
                default:
                    if (request.mode == WindowMode.Single) CloseOpened();
                    window.Open();
                    if (windowEntity.IsAlive) windowEntity.Replace(new OpenedMarker());
                    break;
            }
            if (e.IsAlive) e.Remove<OpenWindowComponent>();
        }
    }

    /// <summary>
    /// Closes every window on screen: those counted as opened and those opened directly (a HUD
    /// button, code calling the window), so "close all" leaves none behind.
    /// </summary>
    public void CloseAll()
    {
        CloseOpened();
        // A copy: closing may show what waited behind a window (the next reward), which stays.
        foreach (var w in AWindow.Shown.ToArray())
            if (w.IsAlive && w.IsVisible) w.Close();
    }

    /// <summary>Closes every window counted as opened.</summary>
    public void CloseOpened()
    {
        foreach (var e in _opened)
        {
            var window = _windows.Get(e).window;
            window.Close();
            e.Remove<OpenedMarker>();
        }
    }

    private bool TryGetWindow(WindowType type, out Entity entity) =>
        windowsData.TryGetValue(type, out entity) && entity.IsAlive && _windows.Has(entity) && EngineObject.Alive(_windows.Get(entity).window);

    private void Register(Entity e)
    {
        var c = _windows.Get(e);
        if (c.window is null)
        {
            Log.Error($"Window entity of type {c.type} has no window ({e.GameObject?.Name})");
            return;
        }
        // Types are unique in the loaded scenes: a second window of a type is an authoring error;
        // the first keeps the type rather than the table throwing every frame.
        if (windowsData.TryGetValue(c.type, out var held) && held != e && TryGetWindow(c.type, out _))
        {
            Log.Error($"Two windows of type {c.type}: '{_windows.Get(held).window.GameObject.Name}' keeps it, '{c.window.GameObject.Name}' is ignored");
            return;
        }
        windowsData[c.type] = e;
    }
}
