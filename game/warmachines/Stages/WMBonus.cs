using Dornak.Features.Locations;
using Dornak.Features.Sound;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.WarMachines;

/// <summary>
/// A bonus pickup on a stage map: the machine driving over it raises <see cref="MachineEntered"/>, its gather
/// particles and sound play, and it goes. What it does to the machine is its <see cref="applier"/>, run by the
/// map's bonus controller.
/// </summary>
public class WMBonus : Behaviour
{
    /// <summary>The effect lasts until the effects are reset: a stage's pickup keeps it for the stage.</summary>
    public const float UntilReset = float.MaxValue;

    /// <summary>Shown by the stage HUD.</summary>
    [Authored] public string name = "";
    [Authored] public string icon = "";
    [Authored] public Color color = Color.White;
    [Authored] public Template? gatherParticles;
    [Authored] public IBonusApplier? applier;
    [Authored] public float effectDuration = UntilReset;

    /// <summary>Raised once, when the machine takes the pickup.</summary>
    public event Action<WMBonus> MachineEntered = static _ => { };

    /// <summary>Taken already: a second contact in the same frame (before the object goes) does nothing.</summary>
    public bool Taken { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != DestroyOnTouch.MachineTag) return;
        Take();
    }

    /// <summary>What the machine's contact does: the event, the particles and sound, then the pickup goes.</summary>
    public void Take()
    {
        if (Taken) return;
        Taken = true;
        MachineEntered(this);
        if (gatherParticles is not null)
            InstancingUtil.Instantiate(gatherParticles, Transform.Position, MathUtil.Euler(90f, 0f, 0f));
        SoundManager.Play(SoundsConstants.Other_Bonus_Collect);
        Destroy(GameObject);
    }
}

/// <summary>A running effect and the seconds it has left.</summary>
public sealed class WMBonusInfo(float timer, IBonusApplier applier)
{
    public float timer = timer;
    public IBonusApplier applier = applier;
}
