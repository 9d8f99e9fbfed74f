using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The garage's turntable of vehicle models. On a circle, every model stands at its place around the centre and
/// the camera turns about the centre from one to the next (steps queue up, and a step the other way reverses the
/// turn in progress); or one model at a time is shown at an anchor. Locked vehicles are drawn dark grey.
/// </summary>
/// <remarks>
/// A model's renderers keep their own colours: the lock darkens them by a tint and unlocking gives them back.
/// </remarks>
public class VehicleChanger : Behaviour
{
    public static readonly Color LockedTint = new(0.2f, 0.2f, 0.2f, 1f);

    [Authored] public bool rotationMode = true;
    [Authored] public Transform? camera;
    [Authored] public float radius = 6f;
    [Authored] public float changeTime = 1f;
    [Authored] public Transform? point;

    public WarMachineType current;
    public float angle;
    public float timer;
    public float direction = 1f;
    public readonly Dictionary<WarMachineType, List<(MeshRenderer renderer, Color color)>> renderersMap = new();
    public readonly Dictionary<WarMachineType, GameObject> viewsMap = new();
    private readonly List<WarMachineType> _order = new();

    protected override void Awake()
    {
        Services.Service<VehicleChanger>.Set(this);
        // Off until the garage window shows the turntable.
        if (camera?.GetComponent<Camera>() is { } c) c.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Services.Service<VehicleChanger>.Get(), this)) Services.Service<VehicleChanger>.Set(null);
    }

    /// <summary>Makes the models once, in the order given (the vehicles' order).</summary>
    public void SetupViews(List<(WarMachineType type, Template? template)> views)
    {
        _order.Clear();
        if (views.Count == 0) return;
        angle = 360f / views.Count;
        for (var i = 0; i < views.Count; i++)
        {
            var (type, template) = views[i];
            _order.Add(type);
            if (template is null) continue;
            GameObject model;
            if (rotationMode)
            {
                model = template.Instantiate(Transform);
                var rad = angle * i * MathF.PI / 180f;
                var local = new Vector3(radius * MathF.Sin(rad), 0f, radius * MathF.Cos(rad));
                model.Transform.LocalPosition = local;
                // Facing away from the centre, towards where the camera looks from.
                model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rad);
            }
            else
            {
                model = template.Instantiate(point ?? Transform);
                model.SetActive(i == 0);
                viewsMap[type] = model;
            }
            var list = new List<(MeshRenderer, Color)>();
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true)) list.Add((r, r.color));
            renderersMap[type] = list;
        }
        current = _order[0];
    }

    /// <summary>Draws each reported vehicle's model in its own colours when unlocked, darkened when locked.</summary>
    public void SetUnlockInfo(List<(WarMachineType type, bool unlocked)> info)
    {
        foreach (var (type, unlocked) in info)
        {
            if (!renderersMap.TryGetValue(type, out var list)) continue;
            foreach (var (renderer, color) in list)
                renderer.color = unlocked ? color : new Color(color.R * LockedTint.R, color.G * LockedTint.G, color.B * LockedTint.B, color.A * LockedTint.A);
        }
    }

    public void MoveForward() => Move(1f);

    public void MoveBackward() => Move(-1f);

    private void Move(float sign)
    {
        if (!rotationMode)
        {
            if (_order.Count == 0) return;
            if (viewsMap.TryGetValue(current, out var shown)) shown.SetActive(false);
            var i = _order.IndexOf(current);
            current = _order[((i + (int)sign) % _order.Count + _order.Count) % _order.Count];
            if (viewsMap.TryGetValue(current, out var next)) next.SetActive(true);
            return;
        }
        if (direction * sign > 0f) timer += changeTime;
        else
        {
            direction = sign;
            timer = changeTime - timer;
        }
    }

    protected override void LateUpdate() => Turn(Time.DeltaTime);

    /// <summary>Turns the camera by the part of the step this frame plays.</summary>
    public void Turn(float frameTime)
    {
        if (!rotationMode || MathF.Abs(timer) < 1e-6f || camera is null || changeTime <= 0f) return;
        var step = MathF.Min(timer, frameTime);
        var degrees = step * direction * angle / changeTime;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var centre = Transform.Position;
        camera.Position = centre + Vector3.Transform(camera.Position - centre, q);
        camera.Rotation = Quaternion.Normalize(q * camera.Rotation);
        timer -= step;
    }
}
