using Dornak.Features.Attack.Scripts;
using Dornak.Features.ShowConditions;
using Dornak.Features.Store;
using Dornak.Features.Utils;

namespace Dornak.Features.Skins;

/// <summary>One skin's definition: its look's name and icon, its price, what it adds to the hero, and when it is listed.</summary>
[Serializable]
public sealed class SkinInfo
{
    /// <summary>The localization key of the skin's name.</summary>
    public string name = "";
    public string icon = "";
    /// <summary>The pose the preview plays when the skin is put on.</summary>
    public string animName = "";
    public List<StatModifier> modifiers = new();
    public List<IModifier> attackModifiers = new();
    /// <summary>False: the skin is had elsewhere (a pack, a reward); its unlock text stands where the button would.</summary>
    public bool isUnlocked = true;
    public IUnlockDescription? unlockDescription = new TextUnlockDescription();
    public bool isIAP;
    public IAPCost iap = new();
    public Cost cost = new();
    public IShowCondition? showCondition = new AlwaysShowCondition();
}

/// <summary>The skins that exist and which of them the hero wears when nothing else is worn.</summary>
[Serializable]
public sealed class SkinsData
{
    public sealed class SkinsMap : SerializedMap<SkinType, SkinInfo> { }

    public SkinType defaultSkin = SkinType.Classic;
    public SkinsMap map = new();

    public bool IsDefault(SkinType type) => type == defaultSkin;

    public bool TryGetInfo(SkinType type, out SkinInfo info)
    {
        if (map.TryGetValue(type, out var found) && found is not null)
        {
            info = found;
            return true;
        }
        info = null!;
        return false;
    }

    /// <summary>A new skin for every entry, in the shop's order (<see cref="SkinOrder"/>), priced over this wallet.</summary>
    public List<Skin> GetSkins(ResourcesData? wallet)
    {
        var entries = new List<(SkinType, SkinInfo)>(map.Count);
        foreach (var (type, info) in map)
            if (info is not null) entries.Add((type, info));
        var skins = new List<Skin>(entries.Count);
        foreach (var (type, info) in SkinOrder.Sort(entries))
            skins.Add(new Skin(type, IsDefault(type), info, wallet));
        return skins;
    }
}

/// <summary>
/// The shop's order of skins. The prices decide only some pairs: a wallet price before a store price, two wallet prices
/// as costs (crystals above none, else larger in every resource), two store prices by their localised price. Sorting
/// with that partial order directly can throw or shuffle, so the order is topological: each place takes the skin of the
/// lowest type number that no remaining skin must precede. The same skins give the same order from any start order.
/// </summary>
public static class SkinOrder
{
    /// <summary>-1: a must come before b; 1: after; 0: the prices do not decide.</summary>
    public static int Decide(SkinInfo a, SkinInfo b)
    {
        if (a.isIAP != b.isIAP) return a.isIAP ? 1 : -1;
        if (a.isIAP) return Math.Sign((a.iap ?? new IAPCost()).CompareTo(b.iap));
        // Through CompareTo: two empty costs are each below the other by the operators, which would make a cycle.
        return Math.Sign((a.cost ?? new Cost()).CompareTo(b.cost ?? new Cost()));
    }

    public static List<(SkinType Type, SkinInfo Info)> Sort(IReadOnlyList<(SkinType Type, SkinInfo Info)> entries)
    {
        var left = new List<(SkinType Type, SkinInfo Info)>(entries);
        var sorted = new List<(SkinType Type, SkinInfo Info)>(entries.Count);
        while (left.Count > 0)
        {
            var pick = -1;
            for (var i = 0; i < left.Count; i++)
            {
                if (pick >= 0 && left[i].Type >= left[pick].Type) continue;
                var free = true;
                for (var j = 0; j < left.Count && free; j++)
                    if (j != i && Decide(left[j].Info, left[i].Info) < 0) free = false;
                if (free) pick = i;
            }
            // The prices' order has no cycles; should a faulty price make one, the lowest type number breaks it.
            if (pick < 0)
            {
                pick = 0;
                for (var i = 1; i < left.Count; i++)
                    if (left[i].Type < left[pick].Type) pick = i;
            }
            sorted.Add(left[pick]);
            left.RemoveAt(pick);
        }
        return sorted;
    }
}
