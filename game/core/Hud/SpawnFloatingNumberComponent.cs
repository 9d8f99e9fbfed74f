using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.Hud;

/// <summary>A request for one floating text; any code posts it on a new entity of the default world.</summary>
public struct SpawnFloatingNumberComponent
{
    public string text;
    public Vector3 position;
    public Color color;
    public float size;
    /// <summary>Seconds the text lives; 0 means <see cref="FloatingNumbersSystem.DefaultTimeAlive"/>.</summary>
    public float timeAlive;
}
