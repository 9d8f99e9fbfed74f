using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Expeditions.VardelosStuff;

/// <summary>
/// Reaper gloves: ghost hands rise round the hero one after another, each in a free slot of the circle
/// towards its enemy (farthest first), shoot once and go.
/// </summary>
public sealed class GhostHandsAbility : AAbility
{
    [Authored] public List<GhostHand> hands = new();
    [Authored] public float delay = 0.35f;
    [Authored] public int slotsAmount = 13;
    public readonly HashSet<int> busySlots = new();
    public Player? player;
    /// <summary>The slot each hand took, by hand index (-1: none), so a hand's end frees its own slot.</summary>
    public int[] handSlots = [];
    private readonly List<Tween> _pending = new();
    private readonly List<(Entity entity, float distance)> _found = new();

    public void Apply(Player hero)
    {
        if (isApplying) return;
        var enemies = EnemiesByDistance(hero);
        if (enemies.Count == 0) return;
        enemies.Reverse();
        isApplying = true;
        player = hero;
        if (handSlots.Length != hands.Count) handSlots = new int[hands.Count];
        Array.Fill(handSlots, -1);
        KillPending();
        for (var i = 0; i < hands.Count; i++)
        {
            var index = i;
            var target = enemies[i % enemies.Count];
            _pending.Add(Tweens.DelayedCall(delay * i, () => StartHand(index, target), ignoreTimeScale: true));
        }
    }

    /// <summary>The enemies within the hero's attack radius, nearest first on the ground plane.</summary>
    public List<Entity> EnemiesByDistance(Player hero)
    {
        _found.Clear();
        var at = hero.Transform.Position;
        var radius = hero.GetStatValue(StatType.AttackRadius);
        var r = radius * radius;
        foreach (var e in EcsWorld.Default.Filter<AttackTargetComponent>().With<EnemyComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End())
        {
            var t = e.Get<AttackTargetComponent>().transform;
            if (t is null || !t.IsAlive) continue;
            var d = at.FastDistance(t.Position);
            if (d > r) continue;
            var i = _found.Count;
            while (i > 0 && _found[i - 1].distance > d) i--;
            _found.Insert(i, (e, d));
        }
        return _found.Select(f => f.entity).ToList();
    }

    /// <summary>Hand <paramref name="index"/> rises towards <paramref name="target"/> in a free slot.</summary>
    public void StartHand(int index, Entity target)
    {
        if (index >= hands.Count || hands[index] is not { IsAlive: true } hand || player is not { IsAlive: true } hero) return;
        hand.player = hero;
        hand.GameObject.SetActive(true);
        var angle = 0f;
        if (target.IsAlive && target.Has<AttackTargetComponent>() && target.Get<AttackTargetComponent>().transform is { IsAlive: true } tt)
            angle = SignedAngle(hero.Transform.Forward, tt.Position - hero.Transform.Position);
        var slot = GetFreeSlot(angle);
        if (index < handSlots.Length) handSlots[index] = slot;
        hand.Transform.Rotation = Quaternion.Concatenate(MathUtil.Euler(0f, 360f / slotsAmount * slot, 0f), hero.Transform.Rotation);
        hand.Setup(target, hero.GetStatValue(StatType.Attack), index);
    }

    /// <summary>Degrees from <paramref name="forward"/> to <paramref name="direction"/> about the up axis, in [0, 360).</summary>
    public static float SignedAngle(Vector3 forward, Vector3 direction)
    {
        forward.Y = 0f;
        direction.Y = 0f;
        var a = Weapon.AngleBetween(forward, direction);
        if (Vector3.Cross(forward, direction).Y < 0f) a = -a;
        a %= 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>The slot nearest to <paramref name="angle"/> that no hand holds (up to three either way); the nearest itself when all are held.</summary>
    public int GetFreeSlot(float angle)
    {
        var n = Math.Max(1, slotsAmount);
        var s = (int)(angle / (360f / n));
        var slot = s;
        var found = false;
        for (var k = 0; k <= 3 && !found; k++)
        {
            foreach (var c in k == 0 ? [s] : new[] { s + k, s - k })
            {
                var w = c < 0 ? c + n : c >= n ? c - n : c;
                if (busySlots.Contains(w)) continue;
                slot = w;
                found = true;
                break;
            }
        }
        busySlots.Add(slot);
        return slot;
    }

    public override void OnShoot(int index)
    {
        if (index >= 0 && index < hands.Count && hands[index] is { IsAlive: true } hand) hand.Fire();
    }

    public override void OnEnd(int index)
    {
        if (index >= 0 && index < hands.Count && hands[index] is { IsAlive: true } hand) hand.GameObject.SetActive(false);
        if (index >= 0 && index < handSlots.Length && handSlots[index] >= 0)
        {
            busySlots.Remove(handSlots[index]);
            handSlots[index] = -1;
        }
        if (index == hands.Count - 1) Stop();
    }

    // A hand that never raises its end (hidden by something else, an animation without the event) must not
    // keep the gloves busy for good: once every hand has started and none is out, the round is over.
    protected override void Update()
    {
        if (!isApplying) return;
        foreach (var t in _pending)
            if (t.IsActive) return;
        foreach (var h in hands)
            if (h is { IsAlive: true } && h.GameObject.ActiveSelf) return;
        Stop();
    }

    private void Stop()
    {
        isApplying = false;
        busySlots.Clear();
        if (handSlots.Length > 0) Array.Fill(handSlots, -1);
    }

    private void KillPending()
    {
        foreach (var t in _pending) t.Kill();
        _pending.Clear();
    }

    protected override void OnDisable()
    {
        KillPending();
        foreach (var h in hands)
            if (h is { IsAlive: true }) h.GameObject.SetActive(false);
        Stop();
    }
}
