using System.Numerics;

namespace Dornak.Platform.Ecs;

/// <summary>Turns a transform steadily about its own axes (windmill rotors, signs, pickups).</summary>
public struct TurnComponent
{
    /// <summary>Euler degrees per second about the local axes.</summary>
    public Vector3 degreesPerSecond;
    /// <summary>The transform to turn; the provider's own when left empty.</summary>
    public Transform? transform;
    /// <summary>True: turns on unscaled time, also while the game is paused.</summary>
    public bool unscaled;
}

/// <summary>Puts a <see cref="TurnComponent"/> on its object's entity, turning its own transform unless told otherwise.</summary>
public sealed class TurnProvider : Provider<TurnComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var turn = ref entity.Get<TurnComponent>();
        turn.transform ??= Transform;
    }
}

/// <summary>Every frame, turns each entity's transform by its <see cref="TurnComponent"/>.</summary>
public sealed class TurnSystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsFilter _turning = null!;
    private EcsPool<TurnComponent> _turns = null!;

    public void Init(EcsSystems systems)
    {
        _turning = systems.World.Filter<TurnComponent>().End();
        _turns = systems.World.GetPool<TurnComponent>();
    }

    public void Update(EcsSystems systems)
    {
        var time = systems.Engine.Time;
        foreach (var e in _turning)
        {
            ref var turn = ref _turns.Get(e);
            var t = turn.transform;
            if (t is null || !t.IsAlive) continue;
            var dt = turn.unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            t.LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(MathUtil.Euler(turn.degreesPerSecond * dt), t.LocalRotation));
        }
    }
}
