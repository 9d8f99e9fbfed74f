using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Triggers;

/// <summary>
/// Plays its cut-scene timelines once, the first time the hero walks in, one after another; remembered across
/// restarts ("Trigger_" + guid): on a later load it puts the end state in place instead and removes itself.
/// </summary>
public class TimelineTrigger : Behaviour
{
    [Authored] public string guid = "";
    [Authored] public List<PlayableDirector> playableDirectors = new();
    [Authored] public List<GameObject> disableObjectRoot = new();
    [Authored] public List<GameObject> enableObjectRoot = new();
    [Authored] public bool playLastOnActivated;
    public SavableBool wasActivated = null!;

    protected override void Awake()
    {
        wasActivated = new SavableBool(TriggerKeys.Trigger + guid, false);
        if (!wasActivated.Value) return;
        foreach (var o in disableObjectRoot) o?.SetActive(false);
        foreach (var o in enableObjectRoot) o?.SetActive(true);
        if (playLastOnActivated && playableDirectors.Count > 0) playableDirectors[^1]?.Play();
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(TriggerKeys.PlayerTag)) return;
        var delay = 0.0;
        for (var i = 0; i < playableDirectors.Count; i++)
        {
            var director = playableDirectors[i];
            if (director is null) continue;
            // Each starts when the ones before it have played; scheduled apart from this object, which goes away now.
            if (i == 0) director.Play();
            else Tweens.DelayedCall((float)delay, () => { if (director.IsAlive) director.Play(); });
            delay += director.Duration;
        }
        wasActivated.Value = true;
        GameObject.SetActive(false);
    }
}
