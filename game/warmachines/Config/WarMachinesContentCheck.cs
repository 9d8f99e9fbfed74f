using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The content check of the war-machine mode. Each fault it names would fail only in play: a stage whose maps weigh
/// under 1 in all draws no map most of the time (the draw starts at 1), a stage no group covers draws none at all,
/// either way the start window and the bonus stage have nothing to show; a catalogue rarity beyond <c>Legendary</c>
/// has no balance; captains without portraits or a colour for a rarity fail when one is generated; a renewal period
/// of 0 never renews the offer; and a heal among the level bonuses comes off only after getting in has refilled the
/// machine, so the next stage would start short of health.
/// </summary>
public static class WarMachinesContentCheck
{
    public const string AssetName = "WarMachinesModeConfig";

    public static List<ContentException> Check(WarMachinesModeConfig mode)
    {
        var faults = new List<ContentException>();
        var file = File(mode);
        if (mode.levelsConfig is not { } levels) faults.Add(new ContentException(file, null, "levelsConfig", "no stage maps: no stage could start"));
        else CheckMaps(levels, faults);
        if (mode.machinesConfig is not { } machines || machines.machines.Count == 0)
            faults.Add(new ContentException(file, null, "machinesConfig", "no vehicles: the garage would have nothing to drive"));
        else CheckMachines(machines, faults);
        if (mode.bonusesConfig is { } bonuses) CheckBonuses(bonuses, faults);
        else faults.Add(new ContentException(file, null, "bonusesConfig", "no level bonuses: the choose-bonus window would offer nothing"));
        if (mode.captainsConfig is { } captains) CheckCaptains(captains, faults);
        else faults.Add(new ContentException(file, null, "captainsConfig", "no captain settings: no captain could be generated"));
        return faults;
    }

    private static string File(Asset a) => a.SourceFile.Length > 0 ? a.SourceFile : "assets/" + (a.Name.Length > 0 ? a.Name : a.GetType().Name) + ".asset.json";

    private static void CheckMaps(WMLevelsConfig levels, List<ContentException> faults)
    {
        var file = File(levels);
        var bonus = WMLevelsConfig.TotalWeight(levels.Candidates(0, true));
        if (bonus < 1f)
            faults.Add(new ContentException(file, null, "bonusMapsData", $"the bonus maps weigh {Number(bonus)} in all, under 1: a bonus stage would mostly draw no map"));
        var last = levels.LastCoveredStage();
        // Runs of stages with the same fault are named once, as a range.
        var runStart = -1;
        string? runFault = null;
        for (var stage = 0; stage <= last + 1; stage++)
        {
            string? fault = null;
            if (stage <= last)
            {
                var maps = levels.Candidates(stage, false);
                var total = WMLevelsConfig.TotalWeight(maps);
                fault = maps.Count == 0 ? "no group covers it (or none of its maps): it would draw no map"
                    : total < 1f ? $"its maps weigh {Number(total)} in all, under 1: it would mostly draw no map" : null;
            }
            if (fault == runFault) continue;
            if (runFault is not null) faults.Add(new ContentException(file, Stages(runStart, stage - 1), "mapsGroupsData", runFault));
            runStart = stage;
            runFault = fault;
        }
    }

    private static string Stages(int from, int to) =>
        from == to ? "stage " + from.ToString(CultureInfo.InvariantCulture)
            : "stages " + from.ToString(CultureInfo.InvariantCulture) + " to " + to.ToString(CultureInfo.InvariantCulture);

    private static string Number(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    private static void CheckMachines(WarMachineConfig machines, List<ContentException> faults)
    {
        foreach (var (type, info) in machines.machines)
        {
            if (info.prefab is null) faults.Add(new ContentException(File(machines), type.ToString(), "prefab", "no body: a stage could not start with it"));
            if (info.items is not { } items)
            {
                faults.Add(new ContentException(File(machines), type.ToString(), "items", "no item catalogue"));
                continue;
            }
            foreach (var rarity in items.info.Keys)
                if (!WMItemsConfig.IsValidRarity(rarity))
                    faults.Add(new ContentException(File(items), rarity.ToString(), "info", $"{rarity} is no machine-item rarity (Common to Legendary): it has no balance"));
        }
    }

    private static void CheckBonuses(WMLevelBonusesConfig bonuses, List<ContentException> faults)
    {
        for (var i = 0; i < bonuses.bonusList.Count; i++)
        {
            var b = bonuses.bonusList[i];
            var path = $"bonusList[{i}] {b.name}";
            if (b.applier is null) faults.Add(new ContentException(File(bonuses), path, "applier", "no effect"));
            else if (b.applier is HealBonus)
                faults.Add(new ContentException(File(bonuses), path, "applier",
                    "a heal: it comes off when the next stage is prepared, after getting in has refilled the machine, so that stage would start short of health"));
        }
    }

    private static void CheckCaptains(WMCaptainsConfig captains, List<ContentException> faults)
    {
        var file = File(captains);
        if (captains.icons.Count == 0) faults.Add(new ContentException(file, null, "icons", "no portraits: generating a captain would fail"));
        for (var r = Rarity.Common; r <= Rarity.Legendary; r++)
            if (!captains.colors.ContainsKey(r))
                faults.Add(new ContentException(file, r.ToString(), "colors", $"no colour for {r}: generating a captain of that rarity would fail"));
        if (captains.refreshFrequency <= 0)
            faults.Add(new ContentException(file, null, "refreshFrequency", "a renewal period of 0 or less: the offer would never renew"));
        if (captains.perDayCount < 0)
            faults.Add(new ContentException(file, null, "perDayCount", "fewer than 0 offer slots"));
    }

    /// <summary>The check of the shipped content; nothing when the mode has no configuration file.</summary>
    public static List<ContentException> Check(Engine engine)
    {
        var db = ContentDatabase.For(engine);
        if (!System.IO.File.Exists(db.AssetPath(AssetName))) return new List<ContentException>();
        var mode = db.GetAsset<WarMachinesModeConfig>(AssetName);
        var faults = Check(mode);
        if (mode.levelsConfig is { } levels)
        {
            faults.AddRange(StageMapsCheck.Check(StageMapsCheck.Read(db.Root), levels));
            faults.AddRange(LevelsMapCheck.Check(LevelsMapCheck.Read(db.Root), levels));
        }
        faults.AddRange(StageMapsCheck.CheckPickups(db.Root));
        return faults;
    }
}
