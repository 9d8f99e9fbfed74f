using Dornak.Features.Ads;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.AdOffer;

/// <summary>An island of set facts for the ad offer's rules.</summary>
public sealed class FakeOfferFacts : IAdOfferFacts
{
    /// <summary>The offer's reward list as the entry ships it.</summary>
    public static readonly ResourceType[] DefaultRewards =
    [
        ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.MoonEssence, ResourceType.Rune,
        ResourceType.SmithWheelTicket, ResourceType.Stew, ResourceType.Sushi,
    ];

    public bool SmithBuilt { get; set; }
    public bool FishingPlayed { get; set; }
    public bool ShipBuilt { get; set; }
    public float MaxStew { get; set; }
    public bool HasEstimates { get; set; } = true;
    public readonly Dictionary<ResourceType, float> Estimates = new();
    public readonly HashSet<ResourceType> ToppedUp = new();
    public readonly Dictionary<ResourceType, float> Choice = new();
    public bool SeparateUnits { get; set; }
    public bool SeparateUnitReady { get; set; }
    public int BuiltBridges { get; set; }
    public float SushiAmount { get; set; } = 2f;

    public float DailyEstimate(ResourceType type) => Estimates.TryGetValue(type, out var v) ? v : 0f;
    public bool WasToppedUp(ResourceType type) => ToppedUp.Contains(type);
    public float ChoiceAmount(ResourceType type) => Choice.TryGetValue(type, out var v) ? v : 0f;
}

/// <summary>A random source that answers from scripted integer and float draws, in order.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();

    public ScriptedRandom Ints(params int[] values) { foreach (var v in values) _ints.Enqueue(v); return this; }
    public ScriptedRandom Floats(params float[] values) { foreach (var v in values) _floats.Enqueue(v); return this; }
    public int IntDraws { get; private set; }

    public int Seed => 0;

    /// <summary>The next scripted integer, which must lie in the asked range.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        IntDraws++;
        var v = _ints.Dequeue();
        Assert.InRange(v, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
        return v;
    }

    /// <summary>The scripted float as a share of the range (0 the low end, 1 the high end).</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + _floats.Dequeue() * (maxInclusive - minInclusive);
    public float Value => _floats.Dequeue();
    public double NextDouble() => _floats.Dequeue();
    public int Next() => _ints.Dequeue();
    public void NextBytes(Span<byte> buffer) => buffer.Clear();
}

