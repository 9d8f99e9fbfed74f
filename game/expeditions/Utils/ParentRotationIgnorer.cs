using System.Numerics;
using Dornak.Platform;

namespace KorvelGames.Expeditions.Utils;

/// <summary>Keeps an object's authored turn while its parent turns (a label over a spinning thing stays upright).</summary>
public class ParentRotationIgnorer : Behaviour
{
    public Vector3 startRotation;

    protected override void Awake() => startRotation = Transform.LocalEulerAngles;

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        Transform.LocalEulerAngles = parent is null ? startRotation : startRotation - parent.LocalEulerAngles;
    }
}
