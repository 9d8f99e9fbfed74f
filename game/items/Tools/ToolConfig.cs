using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Platform;

namespace Dornak.Features.Tools.Scripts;

/// <summary>
/// The four tool ladders: shovels for wood, crowbars for stone, fishing rods and baits. The entries' number is
/// authored (up to the tables' length, checked when the asset loads); what each entry sells follows from its place.
/// </summary>
public class ToolConfig : Asset
{
    [Authored] public List<ToolEntry> axeToolEntries = new();
    [Authored] public List<ToolEntry> pickAxeToolEntries = new();
    [Authored] public List<ToolEntry> fishingRodToolEntries = new();
    [Authored] public List<ToolEntry> fishingBaitToolEntries = new();

    public IEnumerable<(List<ToolEntry> list, StatType stat, ItemConfigType type, string field)> Ladders()
    {
        yield return (axeToolEntries, StatType.WoodDamage, ItemConfigType.Shovel, nameof(axeToolEntries));
        yield return (pickAxeToolEntries, StatType.StoneDamage, ItemConfigType.Crowbar, nameof(pickAxeToolEntries));
        yield return (fishingRodToolEntries, StatType.FishingSkill, ItemConfigType.FishingRod, nameof(fishingRodToolEntries));
        yield return (fishingBaitToolEntries, StatType.FishingSkill, ItemConfigType.FishingBait, nameof(fishingBaitToolEntries));
    }

    public List<ToolEntry> Ladder(ItemConfigType type) => Ladders().First(l => l.type == type).list;

    protected override void OnLoaded()
    {
        foreach (var (list, _, type, field) in Ladders())
            if (list.Count > ToolTables.MaxEntries(type))
                throw new ContentException(SourceFile, Name, field, $"a {type} ladder has at most {ToolTables.MaxEntries(type)} places (the price table's length), not {list.Count}");
    }

    /// <summary>Every entry of the four ladders from its place.</summary>
    public void Init(Player? player)
    {
        foreach (var (list, stat, type, _) in Ladders())
        {
            // Past the tables there is no price: such a place is dropped, never sold for nothing.
            if (list.Count > ToolTables.MaxEntries(type)) list.RemoveRange(ToolTables.MaxEntries(type), list.Count - ToolTables.MaxEntries(type));
            for (var i = 0; i < list.Count; i++)
            {
                list[i] ??= new ToolEntry();
                list[i].Init(player, stat, i, type);
            }
        }
    }
}
