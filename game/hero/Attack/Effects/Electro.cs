using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Particles;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// Chain lightning: one hit in four strikes the enemy for double shock damage and stuns it for a second,
/// then the lightning hops from enemy to enemy (each within 6 units of the last), one hop every
/// <see cref="timeChain"/> seconds, drawn as a line. One chain runs at a time; the chain advances only while
/// its holder processes it (the hero does, every frame). Only enemies carry it: elsewhere it does nothing.
/// </summary>
public class Electro : IModifier
{
    public const float ChancePercent = 25f;
    public const float HopDistance = 6f;
    public const float HealthShare = 0.02f;
    public const float StunSeconds = 1f;

    public float damage;
    public int amount;
    public float elapsedTime;
    public float maxTime;
    public List<AttackTargetComponent> targets = new();
    public float timeChain = 0.2f;
    public LineRenderer? chain;
    public GameObject? lightning;
    public int oldIdxTarget = -1;
    public float frame;
    /// <summary>The 0 to 100 roll; tests fix it, the game draws it.</summary>
    public Func<float>? roll;
    private GameObject? _chainObject;

    public Electro() { }

    public Electro(float damage, int amount, float timeChain)
    {
        this.damage = damage;
        this.amount = amount;
        this.timeChain = timeChain;
    }

    /// <summary>Whether a chain is on screen now.</summary>
    public bool IsRunning => lightning is { IsAlive: true };

    /// <summary>A hop's damage: the flat part and a share of the enemy's current health.</summary>
    public float getDamage(Enemy enemy) => damage + HealthShare * enemy.Health;

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }

    public virtual void Apply(IBuffable buffable)
    {
        if (buffable is not Enemy enemy || !enemy.IsAlive) return;
        var r = roll?.Invoke() ?? Engine.Current.Random.Range(0f, 100f);
        if (r > ChancePercent) return;
        if (IsRunning) return;
        var hero = Service<Player>.Get();
        var fx = EffectVisuals.Config;
        var from = hero is { IsAlive: true } ? hero.Transform.Position : enemy.Transform.Position;
        lightning = fx?.lightning is { } l ? InstancingUtil.Instantiate(l, from, Quaternion.Identity) : new GameObject("Lightning");
        if (lightning.Transform.Parent is null) lightning.Transform.SetParent(InstancingUtil.root, worldPositionStays: true);
        // The chain owns these two: a timer from a one-shot original would take them away mid-chain.
        if (lightning.GetComponent<TimedDestroy>() is { } t1) Component.Destroy(t1);
        var line = fx?.chainLighting is { } c ? InstancingUtil.Instantiate(c, from, Quaternion.Identity) : null;
        if (_chainObject is { IsAlive: true } old) EngineObject.Destroy(old);
        _chainObject = line;
        chain = line?.GetComponentInChildren<LineRenderer>();
        if (line is not null && line.GetComponent<TimedDestroy>() is { } t2) Component.Destroy(t2);
        targets.Clear();
        elapsedTime = 0f;
        maxTime = 0f;
        if (hero is { getChain: { } query })
        {
            foreach (var e in query(amount, HopDistance, hero.target))
            {
                if (!e.IsAlive || !e.Has<AttackTargetComponent>()) continue;
                maxTime += timeChain;
                targets.Add(e.Get<AttackTargetComponent>());
            }
        }
        enemy.ApplyDamage(getDamage(enemy) * 2f, DamageType.Shock, null);
        EffectVisuals.SpawnOneShot(fx?.thunderStrike, enemy.Transform.Position, MathUtil.Euler(-90f, 0f, 0f));
        buffable.ApplyBuff(new BashEffect(StunSeconds, lightning));
        oldIdxTarget = -1;
    }

    public virtual void Process(float deltaTime)
    {
        if (!IsRunning && _chainObject is null) return;
        elapsedTime += deltaTime;
        if (maxTime <= elapsedTime)
        {
            elapsedTime = maxTime;
            End();
            return;
        }
        frame += 0.25f;
        var i = timeChain > 0f ? (int)MathF.Floor(elapsedTime / timeChain) : 0;
        Vector3 start;
        if (i > 0 && i - 1 < targets.Count) start = Centre(targets[i - 1]);
        else
        {
            var hero = Service<Player>.Get();
            start = (hero is { IsAlive: true } ? hero.Transform.Position : Vector3.Zero) + new Vector3(0f, 0.5f, 0f);
        }
        if (i >= targets.Count) return;
        var hop = targets[i];
        var end = Centre(hop);
        if (i != oldIdxTarget)
        {
            var struck = hop.target;
            var share = hop.buffable is Enemy e ? getDamage(e) : damage;
            struck?.ApplyDamage(share, DamageType.Shock, null);
            oldIdxTarget = i;
        }
        if (lightning is { IsAlive: true } l) l.Transform.Position = end;
        if (chain is { IsAlive: true } line)
        {
            line.positionCount = 2;
            line.SetPosition(0, start);
            line.SetPosition(1, end);
            UpdateFromMaterialChange(line, frame);
        }
    }

    /// <summary>Runs the chain's texture through its six frames as it hops.</summary>
    public static void UpdateFromMaterialChange(LineRenderer line, float inFrame)
    {
        line.textureScale = new Vector2(1f, 1f / 6f);
        line.textureOffset = new Vector2(-0.15f * inFrame, (MathF.Floor(inFrame) % 6f) / 6f);
    }

    public virtual void Remove(IBuffable buffable) { }

    public virtual Dictionary<string, string> GetParameterMap() => new();

    private void End()
    {
        if (lightning is { IsAlive: true } l) EngineObject.Destroy(l);
        lightning = null;
        if (_chainObject is { IsAlive: true } c) EngineObject.Destroy(c);
        _chainObject = null;
        chain = null;
    }

    private static Vector3 Centre(AttackTargetComponent hop)
    {
        if (hop.buffable is { } b && b.Transform.IsAlive) return EffectVisuals.Bounds(b).center;
        return hop.transform is { IsAlive: true } t ? t.Position + new Vector3(0f, 0.7f, 0f) : hop.position;
    }
}
