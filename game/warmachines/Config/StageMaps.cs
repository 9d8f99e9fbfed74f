using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>One map a stage can be played on.</summary>
public sealed class WMMapData
{
    /// <summary>The picture the start-stage window shows.</summary>
    [Authored] public string preview = "";
    [Authored] public string name = "";
    /// <summary>The map's mode, handed to the start window's text style as the variable "mode".</summary>
    [Authored] public string modeName = "";
    /// <summary>Relative chance of the map among the maps a stage may be played on.</summary>
    [Authored] public float weight = 1f;
    /// <summary>Id of the map's group.</summary>
    [Authored] public int group;
}

/// <summary>Campaign maps that share a stage range and how far a layout may be turned.</summary>
public sealed class WMMapsGroup
{
    /// <summary>How many 90° yaw steps a stage layout may be turned by.</summary>
    [Authored] public int freedomDegrees = 1;
    /// <summary>The first and last stage number (both inclusive) the group's maps are played on.</summary>
    [Authored] public StageRange stagesRange = new();
}

/// <summary>A pair of stage numbers, both inclusive.</summary>
public sealed class StageRange
{
    [Authored] public int x;
    [Authored] public int y = 1;

    public bool Holds(int stage) => x <= stage && stage <= y;
}

/// <summary>A map with its key and group, made when a stage asks for it.</summary>
public sealed class WMMap(string key, WMMapData data, WMMapsGroup? group)
{
    public string Key { get; } = key;
    public WMMapData Data { get; } = data;
    public WMMapsGroup? Group { get; } = group;
    public string Preview => Data.preview;
    public string Mode => Data.modeName;
    public float Weight => Data.weight;
    /// <summary>Fails (as an absent group does) when the map has no group at all.</summary>
    public int Freedom => Group!.freedomDegrees;
    public StageRange StagesRange => Group!.stagesRange;
}

/// <summary>
/// The maps of the war-machine stages: campaign maps grouped by stage range, and the bonus-stage maps; a stage's
/// map is drawn by weight among those it may be played on.
/// </summary>
public sealed class WMLevelsConfig : Asset
{
    public sealed class MapsDictionary : SerializedMap<string, WMMapData> { }
    public sealed class GroupsDictionary : SerializedMap<int, WMMapsGroup> { }

    [Authored] public MapsDictionary mapsData = new();
    [Authored] public MapsDictionary bonusMapsData = new();
    [Authored] public GroupsDictionary mapsGroupsData = new();

    /// <summary>The group of that id; the first group when the id is absent; none when there is no group.</summary>
    public WMMapsGroup? FindGroup(int groupId)
    {
        if (mapsGroupsData.TryGetValue(groupId, out var group)) return group;
        foreach (var g in mapsGroupsData.Values) return g;
        return null;
    }

    /// <summary>The maps stage <paramref name="level"/> may be played on, in authored order: every bonus map for a bonus stage.</summary>
    public List<WMMap> Candidates(int level, bool isBonus)
    {
        var list = new List<WMMap>();
        foreach (var (key, data) in isBonus ? bonusMapsData : mapsData)
        {
            var group = FindGroup(data.group);
            if (isBonus || group is not null && group.stagesRange.Holds(level)) list.Add(new WMMap(key, data, group));
        }
        return list;
    }

    /// <summary>A map drawn for stage <paramref name="level"/>; none when no map may be drawn (see <see cref="GetRandomMap(List{WMMap}, float)"/>).</summary>
    public WMMap? GetMap(int level, bool isBonus) => GetRandomMap(Candidates(level, isBonus));

    /// <summary>The map of a key; the key must exist.</summary>
    public WMMap GetMap(string key, bool isBonus)
    {
        var data = (isBonus ? bonusMapsData : mapsData)[key];
        return new WMMap(key, data, FindGroup(data.group));
    }

    /// <summary>The weighted draw over the game's random source.</summary>
    public static WMMap? GetRandomMap(List<WMMap> maps)
    {
        var total = TotalWeight(maps);
        var low = MathF.Min(1f, total);
        var high = MathF.Max(1f, total);
        return GetRandomMap(maps, Engine.Current.Random.Range(low, high));
    }

    /// <summary>
    /// The draw for a number <paramref name="r"/> between 1 and the total weight, both inclusive: the first map at
    /// which the running sum of weights reaches r. The draw starts at 1, not 0, so with a total below 1 only a draw of
    /// exactly the total finds a map; a content check refuses such candidate sets.
    /// </summary>
    public static WMMap? GetRandomMap(List<WMMap> maps, float r)
    {
        var sum = 0f;
        foreach (var m in maps)
        {
            sum += m.Weight;
            if (sum >= r) return m;
        }
        return null;
    }

    public static float TotalWeight(List<WMMap> maps)
    {
        var total = 0f;
        foreach (var m in maps) total += m.Weight;
        return total;
    }

    /// <summary>The last stage number any group covers; -1 without groups.</summary>
    public int LastCoveredStage()
    {
        var last = -1;
        foreach (var g in mapsGroupsData.Values) last = Math.Max(last, g.stagesRange.y);
        return last;
    }
}

/// <summary>A bonus a player picks for a stage: its look in the windows and its effect on the machine.</summary>
public sealed class LevelBonus
{
    [Authored] public string icon = "";
    /// <summary>Handed to the text styles as the variable "name" wherever the bonus is shown.</summary>
    [Authored] public string name = "";
    [Authored] public Color color = Color.White;
    [Authored] public IBonusApplier? applier;
}

/// <summary>The level bonuses the choose-bonus and stage-modifier windows offer.</summary>
public sealed class WMLevelBonusesConfig : Asset
{
    [Authored] public List<LevelBonus> bonusList = new();

    /// <summary>The list itself; the windows shuffle copies of their own.</summary>
    public List<LevelBonus> List => bonusList;
}
