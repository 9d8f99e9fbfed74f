/*
 * Holds a character's two optional foot transforms, which Footprints reads to attach prints and
 * place step sounds.
 */
using Dornak.Platform;

namespace Dornak.Features.Sound;

/// <summary>Where a character's feet are.</summary>
public sealed class CharacterMarkup : Behaviour
{
    [Authored] public Transform? leftFoot;
    [Authored] public Transform? rightFoot;

    public Transform? LeftFoot => leftFoot;
    public Transform? RightFoot => rightFoot;
}
