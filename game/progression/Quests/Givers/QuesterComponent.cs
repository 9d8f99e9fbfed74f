using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Particles;

namespace Dornak.Features.Quests;

/// <summary>
/// A quest giver standing on the island: the marker per state, the visual levels it grows through as its quests
/// are finished (saved under its guid), the looks it shows and hides once its quest is done, and where reward
/// pickups of its quest land. Copies share every object reference, so a copy acts on the same giver.
/// </summary>
[ContentType]
public struct QuesterComponent
{
    public Transform? dropTransform;
    public PlayableDirector? playableDirector;
    public GameObject? root;
    public List<GameObject> disabledRoots;
    public ItemConfigType itemType;
    public List<QuestMarker> markers;
    public QuesterState currentState;
    public QuestItemVisualDictionary itemVisualDictionary;
    public bool disableOnNextStart;
    public ParticleSystem? effect;
    public List<GameObject> visualLevels;
    public string guid;
    public ParticleSystem? powerUpEffect;
    public List<Animator> animators;

    /// <summary>Run-time: the saved visual level ("Quester_Visual_" + guid).</summary>
    public SavableInt? SavedLevel { readonly get => _savedLevel; set => _savedLevel = value; }
    private SavableInt? _savedLevel;

    public static string LevelKey(string guid) => "Quester_Visual_" + guid;

    /// <summary>The level shown for a stored level: clamped to the levels there are.</summary>
    public readonly int ShownLevel => visualLevels is { Count: > 0 } ? Math.Clamp(_savedLevel?.Value ?? 0, 0, visualLevels.Count - 1) : -1;

    /// <summary>Plays the power-up effect when asked, then shows the stored level's object (clamped) and hides the others.</summary>
    public readonly void ApplyVisualStyle(bool useEffect)
    {
        if (useEffect && powerUpEffect is not null) powerUpEffect.Play();
        if (visualLevels is null) return;
        var shown = ShownLevel;
        for (var i = 0; i < visualLevels.Count; i++)
        {
            var level = visualLevels[i];
            if (level is not null && level.ActiveSelf != (i == shown)) level.SetActive(i == shown);
        }
    }

    /// <summary>Stores the top level and shows it with the effect.</summary>
    public readonly void SetMaxLevel()
    {
        if (_savedLevel is not null) _savedLevel.Value = Math.Max(0, (visualLevels?.Count ?? 1) - 1);
        ApplyVisualStyle(true);
    }

    /// <summary>Raises the stored level by one and shows it with the effect.</summary>
    public readonly void RaiseLevel()
    {
        if (_savedLevel is not null) _savedLevel.Value += 1;
        ApplyVisualStyle(true);
    }

    /// <summary>Plays a state on every animator of the giver.</summary>
    public readonly void PlayAnimation(int stateId)
    {
        if (animators is null) return;
        foreach (var a in animators)
            if (a is not null && a.IsAlive) a.Play(stateId);
    }
}
