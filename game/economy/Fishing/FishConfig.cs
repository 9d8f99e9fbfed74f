using Dornak.Features.Loot;
using Dornak.Features.Tools.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Fishing;

/// <summary>The durations, in seconds, of a fish's successive pulling and resting phases, used round and round.</summary>
[ContentType]
public sealed class FishPattern
{
    public List<float> activeStates = new();
    public List<float> passiveStates = new();
}

/// <summary>One fish: its look, how fast it pulls, one pattern per lake zone (by zone number) and what a catch gives.</summary>
[ContentType]
public sealed class FishData
{
    public string sprite = "";
    /// <summary>Higher pulls faster.</summary>
    public float difficulty = 1f;
    public List<FishPattern> pattern = new();
    public ResourcesLoot lootReward = new();
}

public sealed class FishTypes : SerializedMap<ResourceType, FishData> { }

public sealed class FishToSushi : SerializedMap<ResourceType, int> { }

/// <summary>The weight of each fish, in percent, in the table's order.</summary>
public sealed class Probabilities : SerializedMap<ResourceType, float> { }

public sealed class BaitsToProbs : SerializedMap<int, Probabilities> { }

public sealed class RarityColors : SerializedMap<ResourceType, string> { }

/// <summary>
/// The fishing tables: every fish with its patterns and reward, the sushi it is worth, the weight tables per bait
/// tier and the colour of each fish's name. Loading refuses a table that would fail in the middle of a game: a bait
/// tier the tool ladder sells (or tier 1) without its weights, or a weight for a fish that is not described.
/// </summary>
public class FishConfig : Asset
{
    public const float DefaultFishSpeed = 0.13f;

    [Authored] public float BaseFishSpeed = DefaultFishSpeed;
    [Authored] public FishTypes config = new();
    [Authored] public FishToSushi sushiReward = new();
    [Authored] public BaitsToProbs prob = new();
    [Authored] public RarityColors rarityColors = new();
    /// <summary>The tool ladders whose baits must each have a weight table.</summary>
    [Authored] public ToolConfig? tools;

    protected override void OnLoaded()
    {
        if (TierProblem() is { } problem) throw new ContentException(SourceFile, Name, "prob", problem);
    }

    /// <summary>What is wrong with the weight tables, or null: tier 1 and every bait tier sold need a table of described fish.</summary>
    public string? TierProblem()
    {
        var tiers = Math.Max(1, tools?.fishingBaitToolEntries.Count ?? 1);
        for (var tier = 1; tier <= tiers; tier++)
        {
            if (!prob.TryGetValue(tier, out var weights) || weights.Count == 0)
                return $"bait tier {tier} has no weight table";
            foreach (var fish in weights.Keys)
                if (!config.ContainsKey(fish)) return $"bait tier {tier} weighs {fish}, which the fish table does not describe";
        }
        return null;
    }

    /// <summary>What is wrong for a lake of this zone number, or null: every fish needs a pattern at that index, with phases.</summary>
    public string? ZoneProblem(int zone)
    {
        if (zone < 0) return $"a lake's zone number is {zone}; zone numbers index the fish patterns and start at 0";
        foreach (var (type, data) in config)
        {
            if (zone >= data.pattern.Count) return $"{type} has no pattern for lake zone {zone} (it has {data.pattern.Count})";
            var p = data.pattern[zone];
            if (p.activeStates.Count == 0 || p.passiveStates.Count == 0) return $"{type}'s pattern for lake zone {zone} has an empty phase list";
        }
        return null;
    }

    /// <summary>The weights for a bait tier; a tier of 0 or less counts as 1.</summary>
    public Probabilities? Weights(int tier) => prob.TryGetValue(Math.Max(1, tier), out var w) ? w : null;

    public static FishConfig? Current => Dornak.Features.Services.Service<FishConfig>.Get();
}
