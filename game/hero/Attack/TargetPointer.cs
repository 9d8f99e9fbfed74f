using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// The marker over the hero's locked target. Setting a target also sets the hero's target and targeting
/// mode; the marker follows the target until it is dropped.
/// </summary>
public class TargetPointer : Behaviour
{
    public static readonly Vector3 LocalOffset = new(0f, 0.1f, 0f);
    public static readonly Vector3 PointerScale = new(0.15f, 0.15f, 0.15f);

    [Authored] public MeshRenderer? meshRenderer;
    public Player? player;
    /// <summary>A copy of the locked target's record.</summary>
    public AttackTargetComponent currentTarget;
    private Transform? _follow;

    protected override void Awake()
    {
        Service<TargetPointer>.Set(this);
        meshRenderer ??= GetComponentInChildren<MeshRenderer>(includeInactive: true);
        Show(false);
    }

    protected override void Start() => player ??= Service<Player>.Get();

    /// <summary>Locks the hero on <paramref name="target"/>, or, with none, leaves it looking with no target and hides the marker.</summary>
    public void SetTarget(Entity target)
    {
        player ??= Service<Player>.Get();
        if (target.IsAlive && target.Has<AttackTargetComponent>())
        {
            if (player is not null)
            {
                player.target = target;
                player.targetMode = TargetMode.Locked;
            }
            currentTarget = target.Get<AttackTargetComponent>();
            _follow = currentTarget.transform;
            if (_follow is not null && _follow.GameObject.IsAlive) Transform.Position = _follow.Position + LocalOffset;
            Transform.LocalScale = PointerScale;
            Transform.LocalRotation = Quaternion.Identity;
            Show(true);
            return;
        }
        if (player is not null)
        {
            player.targetMode = TargetMode.Looking;
            player.target = default;
        }
        currentTarget = default;
        _follow = null;
        Show(false);
    }

    protected override void LateUpdate()
    {
        if (_follow is null) return;
        if (!_follow.GameObject.IsAlive || !_follow.GameObject.ActiveInHierarchy)
        {
            _follow = null;
            Show(false);
            return;
        }
        Transform.Position = _follow.Position + LocalOffset;
    }

    public bool Shown => meshRenderer is { Enabled: true };

    private void Show(bool on)
    {
        if (meshRenderer is not null) meshRenderer.Enabled = on;
    }
}
