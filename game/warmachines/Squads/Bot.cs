using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Navigation;
using Dornak.Platform.Ecs;

namespace Dornak.Features.WarMachines;

/// <summary>A squad bot: follows the hero at an offset and shoots at what comes within reach (<see cref="BotSystem"/> drives it).</summary>
public class Bot : Behaviour
{
    public static readonly int SpeedId = Animator.StringToHash("Speed");
    public static readonly int AnimationStateId = Animator.StringToHash("AnimationState");

    /// <summary>Where next to the hero the bot walks to.</summary>
    [Authored] public Vector3 toPlayerRange = new(1.5f, 0f, -1.5f);
    [Authored] public float damage = 10f;
    /// <summary>Seconds between shots.</summary>
    [Authored] public float cooldown = 1f;
    [Authored] public Weapon? weapon;
    [Authored] public float followDistance = 3f;
    [Authored] public float attackDistance = 8f;
    [Authored] public Animator? animator;
    [Authored] public bool canFollow = true;
    [Authored] public NavMeshAgent? navMeshAgent;

    public Player? player;
    public Entity target;
}
