using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Newtonsoft.Json;
using ResourceNode = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>A tool's goals and the text its views show with them.</summary>
public sealed class GoalsData
{
    public List<Goal> goals = new();
    public string text = "";
}

/// <summary>
/// A gathering tool: a shovel for trees or a crowbar for stones, in 15 tiers, or a fishing rod or bait.
/// A shovel or crowbar counts what is mined with it: six goals, each reached goal a bonus for the hero;
/// goals 3, 5 and 6 stay in effect once reached, the others only while the tool is equipped.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class Tool : EquipableItem
{
    /// <summary>Resources mined with the tool so far.</summary>
    [JsonProperty] public float goalsAchieved;
    public GoalsData goal = new();
    [JsonProperty] public int tier;
    public bool isFishingTool;

    private bool _counting;
    private Action<ResourceType, float>? _handler;

    /// <summary>Raised when a tool's mined amount changed, so its list can be saved.</summary>
    public static event Action<Tool>? OnProgress
    {
        add => Statics.OnProgress += value;
        remove => Statics.OnProgress -= value;
    }

    /// <summary>Raised for every goal reached while the tool is in use, for the achievement toast.</summary>
    public static event Action<Tool, Goal>? OnGoalShown
    {
        add => Statics.OnGoalShown += value;
        remove => Statics.OnGoalShown -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<Tool>? OnProgress;
        public Action<Tool, Goal>? OnGoalShown;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public bool IsFishing => configType is ItemConfigType.FishingRod or ItemConfigType.FishingBait;

    /// <summary>The hero's stats, which the goals add to: the hero's own, else the registered table.</summary>
    public static PlayerStats? HeroStats => Service<Player>.Get() is { } hero && hero.IsAlive ? hero.PlayerStats : Service<PlayerStats>.Get();

    public string SourceName => string.Format(CultureInfo.InvariantCulture, "{0} {1}", configType, tier);

    public override void StatsInit(ItemConfig config)
    {
        // A tool set up again starts from fresh goals: what the old ones added comes off first, so a
        // passive bonus counts once per tool however often the tool is set up.
        Clear();
        if (!config.toolsData.TryGetValue(configType, out var byTier) || !byTier.TryGetValue(tier, out var data))
            throw new ItemConfigException($"{ItemConfig.Describe(this)}: the item configuration '{config.Name}' has no tier {tier} of {configType}");
        icon = data.icon;
        name = data.name;
        visual = data.visual;
        maxLevel = level;
        var source = SourceName;
        foreach (var w in wrappers)
            stats.Add(new StatModifier(w.statType.ToString(), source, w.statType, w.baseValue, StatModType.Flat) { baseValue = w.baseValue });

        goal = new GoalsData();
        isFishingTool = IsFishing;
        if (isFishingTool) return;
        if (configType is not (ItemConfigType.Shovel or ItemConfigType.Crowbar))
            throw new ItemConfigException($"{ItemConfig.Describe(this)}: {configType} is not a tool kind");
        if (tier is < 1 or > ToolBalance.MaxTier)
            throw new ItemConfigException($"{ItemConfig.Describe(this)}: tools have tiers 1 to {ToolBalance.MaxTier}");

        var shovel = configType == ItemConfigType.Shovel;
        var unit = ToolBalance.GoalUnit(tier);
        var step = ToolBalance.StepValue(tier);
        for (var n = 1; n <= 6; n++)
        {
            StatModifier reward;
            if (n == 6)
            {
                var (type, value) = ToolBalance.Goal6(configType, tier);
                reward = Reward(type, value, "", source);
            }
            else if (n == 5)
                reward = Reward(shovel ? StatType.WoodDrop : StatType.StoneDrop, ToolBalance.Goal5Percent(tier), "%", source);
            else
            {
                var own = shovel ? StatType.WoodDamage : StatType.StoneDamage;
                var other = shovel ? StatType.StoneDamage : StatType.WoodDamage;
                reward = Reward(n == 3 ? other : own, step, "", source);
            }
            goal.goals.Add(new Goal { goal = unit * n, passive = n is 3 or 5 or 6, statModifier = reward });
        }
        CheckPassiveGoals();
        // A tool in use that is set up again keeps its equipped goals.
        if (_counting) CheckGoals(false);
    }

    private static StatModifier Reward(StatType type, float value, string suffix, string source) =>
        new(type.ToString(), source, type, value, StatModType.Flat) { suffix = suffix };

    /// <summary>Tools do not level.</summary>
    public override void UpdateValue() { }

    public override void OnEquip()
    {
        if (!_counting)
        {
            _handler ??= OnResourceObtained;
            ResourceNode.OnMinedResources += _handler;
            _counting = true;
        }
        CheckGoals(false);
    }

    public override void OnUnequip()
    {
        if (_counting && _handler is not null) ResourceNode.OnMinedResources -= _handler;
        _counting = false;
        RemoveGoals();
    }

    /// <summary>Wood counts for a shovel, stone for a crowbar; every mined amount checks the goals.</summary>
    public void OnResourceObtained(ResourceType type, float amount)
    {
        if ((configType == ItemConfigType.Shovel && type == ResourceType.Wood) || (configType == ItemConfigType.Crowbar && type == ResourceType.Stone))
        {
            goalsAchieved += amount;
            Statics.OnProgress?.Invoke(this);
        }
        CheckGoals(true);
    }

    /// <summary>Applies every reached goal not applied yet, in order; with <paramref name="withShow"/> each one is announced.</summary>
    public void CheckGoals(bool withShow)
    {
        if (isFishingTool) return;
        foreach (var g in goal.goals)
        {
            if (goalsAchieved < g.goal || g.added) continue;
            if (!Apply(g)) continue;
            if (withShow) Statics.OnGoalShown?.Invoke(this, g);
        }
    }

    /// <summary>Applies every reached passive goal not applied yet.</summary>
    public void CheckPassiveGoals()
    {
        foreach (var g in goal.goals)
            if (g.passive && !g.added && goalsAchieved >= g.goal) Apply(g);
    }

    private static bool Apply(Goal g)
    {
        var stats = HeroStats;
        if (stats is null) return false;
        stats.AddModifier(g.statModifier);
        g.added = true;
        g.addedTo = stats;
        return true;
    }

    /// <summary>Withdraws every applied goal that is not passive.</summary>
    public void RemoveGoals()
    {
        foreach (var g in goal.goals)
            if (g.added && !g.passive) Withdraw(g, g.addedTo);
    }

    /// <summary>Withdraws every applied goal, passive ones too.</summary>
    public void Clear()
    {
        foreach (var g in goal.goals)
            if (g.added) Withdraw(g, g.addedTo);
    }

    /// <summary>Withdraws every applied goal from the given stats.</summary>
    public void Clear(PlayerStats stats)
    {
        foreach (var g in goal.goals)
            if (g.added) Withdraw(g, stats);
    }

    private static void Withdraw(Goal g, PlayerStats? stats)
    {
        stats?.RemoveModifier(g.statModifier);
        g.added = false;
        g.addedTo = null;
    }
}
