/*
 * Turns a character's foot events into a step sound and a particle print. OnEnable subscribes to
 * SoundZone's footsteps change and makes up to one print per foot. LFoot and RFoot hand their own
 * print field by ref to Step, which replays the print or replaces it, then plays the current step
 * sound. OnDisable undoes both, so a later enable starts with new prints.
 */
using Dornak.Platform;
using Dornak.Platform.Particles;

namespace Dornak.Features.Sound;

/// <summary>
/// Step sounds and footprints of a walking character. The character's animation signals the feet
/// with the events "LFoot" and "RFoot", which the engine delivers to these methods by name.
/// </summary>
public sealed class Footprints : Behaviour
{
    [Authored] public CharacterMarkup characterMarkup = null!;
    [Authored] public Template? leftFootprintTemplate;
    [Authored] public Template? rightFootprintTemplate;
    [Authored] public SoundsConstants stepSound = SoundsConstants.Footsteps_Snow;

    public ParticleSystem? leftFootprint;
    public ParticleSystem? rightFootprint;

    /// <summary>
    /// Made once in the constructor, so the same delegate is added and removed however often the
    /// component is toggled.
    /// </summary>
    private readonly Action<SoundsConstants> _changeSound;

    public Footprints() => _changeSound = ChangeSound;

    protected override void OnEnable()
    {
        SoundZone.OnFootstepsChange += _changeSound;
        leftFootprint = CreatePrint(leftFootprintTemplate, characterMarkup.LeftFoot);
        rightFootprint = CreatePrint(rightFootprintTemplate, characterMarkup.RightFoot);
    }

    protected override void OnDisable()
    {
        SoundZone.OnFootstepsChange -= _changeSound;
        if (leftFootprint is not null) Destroy(leftFootprint.GameObject);
        if (rightFootprint is not null) Destroy(rightFootprint.GameObject);
        leftFootprint = null;
        rightFootprint = null;
    }

    public void ChangeSound(SoundsConstants newSound) => stepSound = newSound;

    public void LFoot() => Step(ref leftFootprint, leftFootprintTemplate, characterMarkup.LeftFoot);

    public void RFoot() => Step(ref rightFootprint, rightFootprintTemplate, characterMarkup.RightFoot);

    private void Step(ref ParticleSystem? print, Template? template, Transform? foot)
    {
        // A destroyed print is still non-null, so IsAlive is tested too; a lost print is made
        // again below, within the limits of CreatePrint.
        if (print is not null && print.IsAlive)
        {
            // The print lies along the character's heading.
            var yaw = MathUtil.ToEuler(print.Transform.Rotation).Y;
            // The second modulo brings negative angles into 0 to 360: -90 becomes 270, and the
            // next line turns 270 - 180 = 90 degrees into about 1.571 radians.
            yaw = ((yaw % 360f) + 360f) % 360f;
            print.startRotation = new MinMax((yaw - 180f) * MathF.PI / 180f);
            print.Play();
        }
        else if (template is not null) print = CreatePrint(template, foot);
        // The sound needs neither print nor template; without a foot it plays at this object's own
        // position.
        var at = foot ?? Transform;
        SoundManager.Play(stepSound, at.Position);
    }

    private static ParticleSystem? CreatePrint(Template? template, Transform? foot)
    {
        if (template is null || foot is null) return null;
        var ps = template.Instantiate(foot).GetComponent<ParticleSystem>();
        return ps;
    }
}
