namespace Dornak.Features.Resources.Source;

/// <summary>The balance of a wood or stone node: what it holds, the mining damage it takes and its respawn time.</summary>
public readonly record struct NodeBalance(float amount, float work, float respawnTime)
{
    /// <summary>
    /// A = 12 x 1.65^zone; amount = A x k and work = (1 + 0.05 x zone) x 4 x A; class 1 takes amount x 1.5
    /// and work x 2, class 2 amount x 4 and work x 6; zone 0 is 10 and 60, zone -1 is 5 and 40, whatever the
    /// class. The respawn time is <paramref name="respawn"/> when positive, else 50 x zone + 150 seconds.
    /// </summary>
    public static NodeBalance Of(int zone, int sizeClass, float k, float respawn)
    {
        var a = 12.0 * Math.Pow(1.65, zone);
        var amount = a * k;
        var work = (1.0 + 0.05 * zone) * 4.0 * a;
        if (sizeClass == 1) { amount *= 1.5; work *= 2.0; }
        else if (sizeClass == 2) { amount *= 4.0; work *= 6.0; }
        if (zone == 0) { amount = 10; work = 60; }
        else if (zone == -1) { amount = 5; work = 40; }
        return new NodeBalance((float)amount, (float)work, respawn > 0f ? respawn : 50f * zone + 150f);
    }
}
