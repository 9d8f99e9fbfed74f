using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Quests;

/// <summary>
/// A message over the island on a world canvas: its authored <see cref="message"/> (a localization key) shown at
/// its authored <see cref="target"/> plus <see cref="offset"/> while it is in use, transparent otherwise.
/// </summary>
[ContentType]
public struct FloatingMessageComponent
{
    public CanvasGroup? canvasGroup;
    public Text? tmp;
    public float speed;
    public string message;
    public Transform? target;
    public Vector3 offset;
}
