using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Pools;
using Dornak.Features.Sound;
using Dornak.Platform;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Enemies;

/// <summary>A rocket that falls on where its target stood, its ground marker shrinking, and hurts the target if it is still there.</summary>
public class Rocket : APoolable
{
    public const float ReturnDelay = 1.5f;
    [Authored] public GameObject? hitZone;
    [Authored] public GameObject? rocket;
    [Authored] public GameObject? hitEffect;
    [Authored] public Vector3 hitZoneStartSize = Vector3.One;
    [Authored] public float rocketStartHeight = 100f;
    [Authored] public SoundsConstants explodeSound = SoundsConstants.Death_Mechanism;
    public bool isInitialized;
    public float timer;
    public Pool<Rocket>? pool;
    public IDamagable? target;
    public string targetTag = "";
    public float damage, time, radius;

    /// <summary>The stage level of the war-machine mode, when one is shown; its rockets fall slower at low levels.</summary>
    public static Func<int?>? StageLevel { get => Statics.StageLevel; set => Statics.StageLevel = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Func<int?>? StageLevel;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>1.5 at level 0 falling to 1 at level 10 and above; a negative level counts as 0.</summary>
    public static float TimeFactor(int level) => level / 10f < 0f ? 1.5f : 1.5f - 0.5f * MathF.Min(level / 10f, 1f);

    public void Init(Pool<Rocket> pool, IDamagable target, string targetTag, float damage, float time, float radius)
    {
        this.pool = pool;
        this.target = target;
        this.targetTag = targetTag;
        this.damage = damage;
        this.radius = radius;
        if (StageLevel?.Invoke() is { } level) time *= TimeFactor(level);
        this.time = time;
        if (hitZone is not null) hitZone.Transform.LocalScale = hitZoneStartSize;
        if (rocket is not null) rocket.Transform.LocalPosition = rocketStartHeight * Vector3.UnitY;
        if (hitEffect is not null)
        {
            hitEffect.Transform.LocalScale = radius * Vector3.One;
            hitEffect.SetActive(false);
        }
        rocket?.SetActive(true);
        hitZone?.SetActive(true);
        timer = 0f;
        isInitialized = true;
    }

    protected override void OnDisable() => isInitialized = false;

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (!isInitialized || timer >= time) return;
        timer += deltaTime;
        var t = Math.Clamp(timer / time, 0f, 1f);
        if (hitZone is not null) hitZone.Transform.LocalScale = Vector3.Lerp(hitZoneStartSize, Vector3.Zero, t);
        if (rocket is not null) rocket.Transform.LocalPosition = new Vector3(0f, rocketStartHeight * (1f - t), 0f);
        if (timer < time) return;
        hitEffect?.SetActive(true);
        rocket?.SetActive(false);
        hitZone?.SetActive(false);
        SoundManager.Play(explodeSound, Transform.Position);
        Explode();
        var from = pool;
        Tweens.DelayedCall(ReturnDelay, () =>
        {
            if (IsAlive) from?.Reclaim(this);
        }, ignoreTimeScale: true);
    }

    // One blast's scratch, the thread's own: games run side by side on two threads never share it.
    [ThreadStatic] private static Collider[]? _found;
    [ThreadStatic] private static List<IDamagable>? _hurt;
    private static Collider[] Found => _found ??= new Collider[32];
    private static List<IDamagable> Hurt => _hurt ??= new();

    /// <summary>
    /// Hurts what the blast reaches: each thing of the target tag within the radius, and the aimed-at target
    /// itself when its own body is within it. Something else of the tag nearby no longer hurts a target that
    /// has walked away, and a target without the tag (the hero on foot) can still be hit.
    /// </summary>
    private void Explode()
    {
        var n = Physics.OverlapSphere(Transform.Position, radius, Found);
        Hurt.Clear();
        for (var i = 0; i < n; i++)
        {
            var go = Found[i].GameObject;
            Found[i] = null!;
            var hit = go.GetComponent<IDamagable>() ?? go.GetComponentInParent<IDamagable>();
            if (hit is null || Hurt.Contains(hit)) continue;
            if (go.Tag != targetTag && !ReferenceEquals(hit, target)) continue;
            Hurt.Add(hit);
        }
        foreach (var hit in Hurt) hit.ApplyDamage(damage, DamageType.Bomb, null);
        Hurt.Clear();
    }
}
