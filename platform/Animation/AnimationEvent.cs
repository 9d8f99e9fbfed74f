/*
 * Bundles an animator, a clip name and one event definition into a read-only value; the name, time
 * and parameter properties hold nothing themselves and forward to that definition.
 */
namespace Dornak.Platform.Animation;

/// <summary>What an animation event hands its handler.</summary>
public readonly struct AnimationEvent
{
    public AnimationEvent(Animator animator, string clip, AnimationEventDef def)
    {
        Animator = animator;
        Clip = clip;
        Def = def;
    }

    public Animator Animator { get; }
    public string Clip { get; }
    /// <summary>
    /// Kept private so that handlers see the definition only through the read-only properties
    /// below.
    /// </summary>
    private AnimationEventDef Def { get; }
    public string FunctionName => Def.function;
    public float Time => Def.time;
    public string? StringParameter => Def.stringParameter;
    public float FloatParameter => Def.floatParameter;
    public int IntParameter => Def.intParameter;
}
