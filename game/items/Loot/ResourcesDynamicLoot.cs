using Dornak.Features.Bot.Scripts;

namespace Dornak.Features.Loot;

/// <summary>A resource amount sized by the daily estimate: a share of the per-minute income.</summary>
public class ResourcesDynamicLoot : ResourcesLoot
{
    /// <summary>The per-minute share of the saved daily estimate.</summary>
    public const double PerMinute = 0.0007;

    public float rpmFraction = 0.5f;
    public float minimalAmount = 1f;
    public float RPM;

    /// <summary>Takes the per-minute income from the daily estimate when it knows the type; else keeps it.</summary>
    public void UpdateRPM()
    {
        if (BotGPM.instance is { } bot && bot.currentResourcePerDay.TryGetValue(resourceType, out var perDay))
            RPM = (float)(perDay.Value * PerMinute);
    }

    public float DynamicAmount => Math.Max(LootRules.RoundEven(rpmFraction * RPM), minimalAmount);

    protected override float Amount => DynamicAmount;
}
