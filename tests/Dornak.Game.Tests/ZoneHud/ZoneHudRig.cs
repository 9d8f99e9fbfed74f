/*
 * Builds the scene pieces that the path guide and quest window tests share, each on request, on
 * top of the quest rig whose engine, clock and disposal it reuses. Components that need references
 * are put on inactive objects, wired and only then activated. A test creates the pieces it needs,
 * steps at least one frame or some seconds, and then starts a guide. FocusCamera is null until
 * Camera() has run.
 */
using System.Numerics;
using Dornak.Game.Tests.ZoneQuests;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Cameras;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.ZoneHud;

/// <summary>
/// A zone's ground, camera rig and route markers on the manual clock: a 40 m square of walkable ground, the avatar,
/// the state-driven camera that blends to the focusing camera in half a second, and the path cart at 20 m/s.
/// </summary>
public sealed class ZoneHudRig : IDisposable
{
    public QuestRig Q { get; } = new();
    public Engine Engine => Q.Z.Engine;

    public void Dispose() => Q.Dispose();

    public void Frame() => Q.Z.Frame();

    public void Seconds(float s) => Q.Z.Seconds(s);

    /// <summary>
    /// The corners lie at plus and minus half, so the default of 20 gives the 40 m square; a
    /// position beyond 20 on x or z is off the walkable area.
    /// </summary>
    public void Ground(float half = 20f)
    {
        var ground = new GameObject("Ground");
        // Inactive until the cell size, agent radius and area are set, so the surface is complete
        // when it is activated.
        ground.SetActive(false);
        var s = ground.AddComponent<NavMeshSurface>();
        s.cellSize = 0.25f;
        s.agentRadius = 0.3f;
        s.areas.Add(new NavArea { points = [new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)] });
        ground.SetActive(true);
    }

    public PlayerCharacter Avatar(Vector3 at) => Q.Z.AddAvatar(at);

    /// <summary>A marker template: asleep, of the given scale.</summary>
    public static NavigationPathElement Marker(string name, float scale = 1f)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        return go.AddComponent<NavigationPathElement>();
    }

    public NavigationPathDrawer Drawer()
    {
        var go = new GameObject("Path Drawer");
        go.SetActive(false);
        var d = go.AddComponent<NavigationPathDrawer>();
        // The pin marks the target end and the element the other points. Their scales of 2 and 1
        // reach the markers as baseScale, which lets a test tell them apart.
        d.pathPin = Marker("Pin", 2f);
        d.pathElement = Marker("Element");
        go.SetActive(true);
        return d;
    }

    /// <summary>An obstacle on layer 17 with a 2 m box collider (not carving: the walk goes straight through it).</summary>
    public Obstacle Obstacle(Vector3 at)
    {
        var o = Q.Z.AddObstacle(at);
        var box = o.GameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        // Raising the centre by 1 stands the 2 m box on the ground, from y 0 to 2. It reaches 1 m
        // to each side, so an obstacle at x 8 stays clear of a route along x 0.
        box.center = new Vector3(0, 1, 0);
        return o;
    }

    public VirtualCamera? FocusCamera { get; private set; }

    /// <summary>The zone's camera: follow and focus cameras chosen by "IsFocusingState", the handler, its track and cart.</summary>
    public CameraTargetHandler Camera()
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent<Camera>();
        // The brain cuts, so the only blend a test has to wait for is the half second of the
        // state-driven camera below.
        main.AddComponent<CameraBrain>().defaultBlend = new CameraBlendDefinition(BlendStyle.Cut, 0f);

        var rigGo = new GameObject("Camera Rig");
        rigGo.SetActive(false);
        var follow = new GameObject("Follow").AddComponent<VirtualCamera>();
        // Each call replaces FocusCamera, so the property refers to the rig built last.
        FocusCamera = new GameObject("Focus").AddComponent<VirtualCamera>();
        FocusCamera.orthographicSize = 5;
        var states = rigGo.AddComponent<Animator>();
        // Both states play the same still clip: the animator only selects a camera. Its
        // transitions last 0 s, so setting the bool adds no delay to the camera's blend.
        states.RuntimeAnimatorController = new AnimatorController
        {
            parameters = { new AnimatorParameterDef { name = "IsFocusingState", type = AnimatorParameterType.Bool } },
            clips = { new AnimationClipDef { name = "Still", loop = true } },
            states = { new AnimatorStateDef { name = "Follow", clip = "Still" }, new AnimatorStateDef { name = "Focus", clip = "Still" } },
            transitions =
            {
                new AnimatorTransitionDef { from = "Follow", to = "Focus", duration = 0, conditions = { new() { parameter = "IsFocusingState", mode = ConditionMode.If } } },
                new AnimatorTransitionDef { from = "Focus", to = "Follow", duration = 0, conditions = { new() { parameter = "IsFocusingState", mode = ConditionMode.IfNot } } },
            },
        };
        var stateCamera = rigGo.AddComponent<StateDrivenCamera>();
        stateCamera.priority = 20;
        stateCamera.animatedTarget = states;
        stateCamera.defaultBlend = new CameraBlendDefinition(BlendStyle.Linear, 0.5f);
        // The state names must match those in the controller above, as they tie each animator
        // state to its camera.
        stateCamera.instructions.Add(new StateDrivenCamera.Instruction { state = "Follow", camera = follow });
        stateCamera.instructions.Add(new StateDrivenCamera.Instruction { state = "Focus", camera = FocusCamera });
        var track = new GameObject("Track").AddComponent<SmoothPath>();
        var cart = new GameObject("Cart").AddComponent<DollyCart>();
        cart.path = track;
        // At this speed 15 m of track, the distance from the chest to the obstacle in the guide
        // tests, take 0.75 s.
        cart.speed = 20;
        var h = rigGo.AddComponent<CameraTargetHandler>();
        h.camerasStates = states;
        h.stateDrivenCamera = stateCamera;
        h.focusingVirtualCamera = FocusCamera;
        h.pathLookTrack = track;
        h.pathLookCart = cart;
        // Activated last, once the handler and the state-driven camera have all their references.
        rigGo.SetActive(true);
        return h;
    }
}
