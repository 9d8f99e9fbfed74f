using System.Numerics;
using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>Tweens a text's alpha.</summary>
public sealed class GraphicAlpha : FloatProperty<Graphic>
{
    public static readonly GraphicAlpha Instance = new();
    public override float GetValue(Graphic target) => target.color.A;
    public override void SetValue(Graphic target, float value) { var c = target.color; c.A = value; target.color = c; }
}

/// <summary>
/// Turns floating-text requests into pooled texts and runs them: each pops in, rises and fades, and
/// goes back to the pool after its time, before its fade has quite finished. A handled request's
/// entity goes with its last component, so damage numbers leave nothing behind in the world.
/// </summary>
public sealed class FloatingNumbersSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public const float DefaultTimeAlive = 1.4f;
    /// <summary>
    /// Texts (and their tweens) made at start, for a scene where a splash over a crowd puts dozens up within a text's
    /// life: a text made mid-play is a burst of allocation in the frame that shows it. Past this many the pool grows.
    /// </summary>
    [Authored] public int warmed;
    // The pop, the rise and the fade (and a sequence that holds them).
    private const int TweensPerText = 3;
    // The longest text a number shows in a fight ("+1234.5 Gold" in the longest language's word) fits.
    public const int ReadyCharacters = 32;

    [Authored] public FloatingNumber? floatingTextTemplate;
    public Pool<FloatingNumber>? floatingTextPool;
    public Quaternion cameraRotation = Quaternion.Identity;

    private EcsFilter _requests = null!;
    private EcsFilter _texts = null!;
    private EcsPool<SpawnFloatingNumberComponent> _requestPool = null!;
    private EcsPool<FloatingTextComponent> _textPool = null!;

    public void Init(EcsSystems systems)
    {
        var w = systems.World;
        _requests = w.Filter<SpawnFloatingNumberComponent>().End();
        _texts = w.Filter<FloatingTextComponent>().End();
        _requestPool = w.GetPool<SpawnFloatingNumberComponent>();
        _textPool = w.GetPool<FloatingTextComponent>();
        if (floatingTextTemplate is not null)
        {
            floatingTextPool = new Pool<FloatingNumber>(floatingTextTemplate);
            if (warmed > 0)
            {
                floatingTextPool.Warm(warmed);
                TweenRunner.For(systems.Engine).Reserve(warmed * TweensPerText, warmed);
            }
        }
        if (Camera.Main is { } cam) cameraRotation = cam.Transform.Rotation;
    }

    /// <summary>
    /// Makes texts (and keeps their tweens) until the pool holds <paramref name="count"/>, for a scene about to put
    /// many up at once; a pool that holds as many already makes nothing. The pooled texts get room for their layout.
    /// </summary>
    public void WarmTo(int count, Engine engine)
    {
        if (floatingTextPool is not { } pool) return;
        var had = pool.activeObjects.Count + pool.cachedObjects.Count;
        pool.Warm(count);
        // Those waiting in the pool lay out at their first showing without growing (the island's few as well).
        foreach (var number in pool.cachedObjects) number.PrepareLayout(ReadyCharacters);
        if (had >= count) return;
        // Tweens made past the runner's room (texts made on demand before) belong to texts already held: counted in,
        // or the new texts would find their tweens already taken.
        var runner = TweenRunner.For(engine);
        var beyond = Math.Max(0, runner.CreatedCount - runner.Capacity);
        runner.Reserve((count - had) * TweensPerText + beyond, count - had);
    }

    public void Update(EcsSystems systems)
    {
        var random = systems.Engine.Random;
        if (floatingTextPool is not null)
        {
            foreach (var e in _requests)
            {
                var request = _requestPool.Get(e);
                var at = request.position + 0.5f * Vector3.UnitY + random.Range(-1f, 1f) * Vector3.UnitX;
                var number = floatingTextPool.Get(at, cameraRotation);
                if (number.textLabel is { } label)
                {
                    label.color = request.color;
                    label.text = request.text ?? "";
                    if (request.size > 0f) label.fontSize = request.size;
                }
                number.timeAlive = request.timeAlive == 0f ? DefaultTimeAlive : request.timeAlive;
                number.initialized = false;
                _requestPool.Remove(e);
            }
        }

        var dt = systems.Engine.Time.DeltaTime;
        foreach (var id in _texts.Ids)
        {
            ref var text = ref _textPool.GetById(id);
            var number = text.floatingNumber;
            // Pooled texts waiting for their next use keep their component: leave them be.
            if (number is null || !number.GameObject.ActiveInHierarchy) continue;
            if (!number.initialized) Build(ref text, number);
            if (text.Tick(dt)) floatingTextPool?.Reclaim(number);
        }
    }

    private static void Build(ref FloatingTextComponent text, FloatingNumber number)
    {
        var t = number.transform ?? number.Transform;
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        var life = number.timeAlive;
        var seq = Tweens.Sequence()
            .Append(t.DOScale(scale, 0.2f).SetEase(Ease.OutBack))
            .Append(t.DOLocalMoveY(t.Position.Y + 1.5f * life, life));
        if (number.textLabel is { } label)
        {
            var c = label.color;
            c.A = 1f;
            label.color = c;
            seq.Join(Tweens.To<Graphic>(label, GraphicAlpha.Instance, 0f, 2f * life));
        }
        text.sequence = seq;
        number.initialized = true;
    }
}
