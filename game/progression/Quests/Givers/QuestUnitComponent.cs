using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Navigation;

namespace Dornak.Features.Quests;

/// <summary>
/// A villager that sets off once its quest is finished: it walks to <see cref="target"/>, then plays its sequence, or
/// shows its floating message and goes once it has been out of sight for <see cref="lifetime"/> seconds.
/// </summary>
[ContentType]
public struct QuestUnitComponent
{
    public NavMeshAgent? agent;
    public Animator? animator;
    /// <summary>Whether the unit is on screen.</summary>
    public MeshRenderer? renderer;
    public Transform? target;
    /// <summary>Shown while the unit acts; left at the target on arrival.</summary>
    public GameObject? activeObject;
    /// <summary>Destroyed at the end.</summary>
    public GameObject? root;
    /// <summary>The quest whose finish sends the unit off.</summary>
    public ItemConfigType itemType;
    /// <summary>The floating message's text; empty for none.</summary>
    public string message;
    public float lifetime;
    public float speed;
    public float startDelay;
    public PlayableDirector? playableDirector;
}

/// <summary>The unit was sent off and walks.</summary>
public struct QuestUnitReadyMarker { }

/// <summary>Seconds out of sight left before the unit goes.</summary>
public struct LifetimeComponent
{
    public float time;
}
