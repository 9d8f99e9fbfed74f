using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Cameras;

namespace Dornak.Features.Buildings;

/// <summary>
/// The ship's sail-out after a day's people became stew: armed by the refresh (saved, so it survives a restart), it
/// waits until the ship is on screen, then opens the dock gate, sails out and back in from the other side, and shuts
/// the gate. While it plays, captives wait at the dock.
/// </summary>
public class ShipAnimation : Behaviour
{
    public const string NeedAnimationKey = "need_ship_animation";

    [Authored] public Transform? firstPosition;
    [Authored] public Transform? secondPosition;
    [Authored] public Transform? thirdPosition;
    [Authored] public float animationTime = 5f;
    [Authored] public float gateAnimationTime = 5f;
    [Authored] public float gateMovementAnimationTime = 5f;
    [Authored] public float gateStartAngle;
    [Authored] public float gateEndAngle;
    [Authored] public Vector3 gateStartPosition;
    [Authored] public Vector3 gateEndPosition;
    /// <summary>The hull whose visibility on the main camera starts the sail-out.</summary>
    [Authored] public MeshRenderer? renderer;
    [Authored] public Transform? gateTransform;
    [Authored] public List<GameObject> shipObjects = new();
    /// <summary>What moves; the ship's own object when unset.</summary>
    [Authored] public Transform? shipTransform;

    public SavableBool needAnimation = null!;
    public ShipWindow? shipWindow;
    /// <summary>Tests and scenes without a camera can decide visibility themselves.</summary>
    public Func<bool>? isOnScreen;

    private int _step = -1;
    private float _time;
    private Vector3 _from;
    private float _fromAngle;
    private float _angle;

    public const int Steps = 6;

    protected override void Awake()
    {
        needAnimation = new SavableBool(NeedAnimationKey, false);
        _angle = gateStartAngle;
        if (gateTransform is not null) gateTransform.LocalRotation = Rot(_angle);
    }

    protected override void Start() => shipWindow = Service<ShipWindow>.Get();

    public void ActivateAnimation() => needAnimation.Value = true;

    public bool IsPlaying => _step >= 0;

    /// <summary>The step of the sequence playing (0 to 5), or -1.</summary>
    public int Step => _step;

    public void EnableShipObject(bool value)
    {
        foreach (var o in shipObjects)
            if (o is not null && o.ActiveSelf != value) o.SetActive(value);
    }

    private bool OnScreen()
    {
        if (isOnScreen is not null) return isOnScreen();
        return renderer is { IsAlive: true } r && Camera.Main is { } cam && cam.IsVisible(r);
    }

    protected override void Update() => Tick(Engine.Current.Time.DeltaTime);

    /// <summary>One frame of the sail-out: starts it when armed and seen, else advances the step playing.</summary>
    public void Tick(float dt)
    {
        if (_step < 0)
        {
            if (!needAnimation.Value || !OnScreen()) return;
            needAnimation.Value = false;
            EnableShipObject(false);
            (shipWindow ??= Service<ShipWindow>.Get())?.Close();
            Begin(0);
            return;
        }
        _time += dt;
        var duration = Duration(_step);
        var t = duration <= 0f ? 1f : Math.Clamp(_time / duration, 0f, 1f);
        Apply(_step, t);
        if (t < 1f) return;
        if (_step == 2 && secondPosition is not null) Ship.Position = secondPosition.Position;
        if (_step + 1 < Steps) Begin(_step + 1);
        else
        {
            _step = -1;
            EnableShipObject(true);
        }
    }

    private Transform Ship => shipTransform ?? Transform;

    private float Duration(int step) => step switch
    {
        0 or 5 => gateMovementAnimationTime,
        1 or 4 => gateAnimationTime,
        _ => animationTime,
    };

    private void Begin(int step)
    {
        _step = step;
        _time = 0f;
        _from = step is 2 or 3 ? Ship.Position : gateTransform?.LocalPosition ?? Vector3.Zero;
        _fromAngle = _angle;
    }

    private void Apply(int step, float t)
    {
        switch (step)
        {
            case 0:
                if (gateTransform is not null) gateTransform.LocalPosition = Vector3.Lerp(_from, gateEndPosition, t);
                break;
            case 1:
                _angle = Lerp(_fromAngle, gateEndAngle, t);
                if (gateTransform is not null) gateTransform.LocalRotation = Rot(_angle);
                break;
            case 2:
                if (firstPosition is not null) Ship.Position = Vector3.Lerp(_from, firstPosition.Position, t * t);
                break;
            case 3:
                if (thirdPosition is not null) Ship.Position = Vector3.Lerp(_from, thirdPosition.Position, 1f - (1f - t) * (1f - t));
                break;
            case 4:
                _angle = Lerp(_fromAngle, gateStartAngle, t);
                if (gateTransform is not null) gateTransform.LocalRotation = Rot(_angle);
                break;
            case 5:
                if (gateTransform is not null) gateTransform.LocalPosition = Vector3.Lerp(_from, gateStartPosition, t);
                break;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Quaternion Rot(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
