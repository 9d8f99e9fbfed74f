/*
 * Counts down a rescue: a touch by the hero starts it, Process advances it, and it ends in Free or
 * is called off by the stick or by leaving the trigger. Awake registers an entity that brings the
 * frames to Process, and OnDestroy removes it. The healing flag marks a rescue under way, while
 * isFree is final and shuts out later touches and steps. HeroHold holds and releases the hero at
 * each of these turns.
 */
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// A wounded squad member waiting under its help sign: the hero frees it by standing next to it for
/// <see cref="healTime"/> seconds, after which it is a squad bot that follows him and shoots. A tap of the stick cancels.
/// </summary>
public class SquadBot : Behaviour, IProcessable
{
    public static readonly int SittingId = Animator.StringToHash("Sitting");

    [Authored] public float healTime = 2f;
    [Authored] public Animator? animator;
    [Authored] public BotProvider? provider;
    [Authored] public GameObject? help;
    [Authored] public GameObject? ps;
    [Authored] public Image? timeFiller;
    [Authored] public GameObject? timeObj;
    /// <summary>
    /// Also switches off the stick cancel in Process, so a rescue once begun runs to its end.
    /// </summary>
    [Authored] public bool ignoreTriggerExit;

    public bool healing;
    public bool isFree;
    public float time;
    public Player? player;

    private Entity _entity;

    protected override void Awake()
    {
        _entity = EcsWorld.Default.NewEntity();
        _entity.Add(new ProcessableComponent { processable = this });
    }

    protected override void OnDestroy()
    {
        if (_entity.IsAlive) _entity.Destroy();
    }

    protected override void OnEnable() => animator?.SetBool(SittingId, true);

    protected override void OnTriggerStay(Collider other) => OnTouchStay(other);
    protected override void OnTriggerExit(Collider other) => OnTouchExit(other);

    public void OnTouchStay(Collider other)
    {
        // Stay contacts repeat, so healing keeps later ones from resetting the time. After a
        // cancel, the next contact starts over from zero.
        if (isFree || healing || !other.GameObject.CompareTag("Player")) return;
        // The touching object comes first and the service is the fallback for a tagged collider
        // that carries no Player itself.
        player = other.GameObject.GetComponent<Player>() ?? Service<Player>.Get();
        if (player is null) return;
        healing = true;
        time = 0f;
        timeObj?.SetActive(true);
        ps?.SetActive(true);
        help?.SetActive(false);
        HeroHold.Hold(player, Transform.Position);
    }

    public void OnTouchExit(Collider other)
    {
        if (ignoreTriggerExit || isFree || !other.GameObject.CompareTag("Player")) return;
        healing = false;
        timeObj?.SetActive(false);
        if (player is { IsAlive: true } hero) HeroHold.Release(hero, unblock: false);
        ps?.SetActive(false);
        help?.SetActive(true);
    }

    public void Process(float deltaTime)
    {
        if (!healing || isFree) return;
        time += deltaTime;
        // Runs from full to empty: with healTime 2 and 0.5 seconds gone it shows 0.75. A healTime
        // of zero shows an empty gauge and frees the member on the first step that is not
        // cancelled.
        if (timeFiller is not null) timeFiller.fillAmount = healTime > 0f ? MathUtil.Clamp01((healTime - time) / healTime) : 0f;
        // Comes before the time check, so a stick moved on the last step cancels instead of
        // freeing. The marker is removed so that the hero can walk on.
        if (!ignoreTriggerExit && HeroHold.Stick().LengthSquared() > 1e-10f)
        {
            healing = false;
            timeObj?.SetActive(false);
            if (player is { IsAlive: true } hero) HeroHold.Release(hero, unblock: true);
            ps?.SetActive(false);
            help?.SetActive(true);
            return;
        }
        if (time >= healTime) Free();
    }

    /// <summary>
    /// Does not depend on a running rescue, so it can be called directly; a missing player merely
    /// skips the release. Enabling the provider is the switch from wounded member to active bot.
    /// </summary>
    public void Free()
    {
        animator?.SetBool(SittingId, false);
        if (provider is not null) provider.Enabled = true;
        isFree = true;
        healing = false;
        timeObj?.SetActive(false);
        if (player is { IsAlive: true } hero) HeroHold.Release(hero, unblock: true);
        ps?.SetActive(false);
    }
}
