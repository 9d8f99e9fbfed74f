/*
 * Compares item icons across the item config, the sprite files, the smith's wheel and the broken
 * slot view. Config and window template come from the content database of the test engine, so
 * these tests check shipped data as well as code. Kinds gathers the icons of each kind from its
 * item data and its tools, and the first test compares those sets pair by pair.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Shops;
using Dornak.Features.SlotBreak.Scripts;
using Dornak.Features.Services;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Playtest;

/// <summary>Every kind of item looks like itself: gloves are not a pickaxe, a cloak is not a shield, on the items and on the smith's wheel.</summary>
public sealed class ItemIconTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    private ItemConfig Config => ContentDatabase.For(_t.Engine).GetAsset<ItemConfig>("ItemConfig");

    public void Dispose() => _t.Dispose();

    /// <summary>The kinds of item with an icon of their own (the quest items share the quest star).</summary>
    private IEnumerable<(ItemConfigType kind, HashSet<string> icons)> Kinds() => Config.itemData
        .Where(e => !e.Key.ToString().StartsWith("Quest", StringComparison.Ordinal))
        .Select(e => (e.Key, e.Value.icons.Values.Concat(Config.toolsData.TryGetValue(e.Key, out var tools) ? tools.Values.Select(t => t.icon) : []).ToHashSet()));

    [Fact]
    public void No_two_kinds_of_item_share_an_icon_and_every_icon_has_its_picture()
    {
        var kinds = Kinds().ToList();
        // Guards against an empty list, with which the loops below would pass without checking
        // anything.
        Assert.Contains(kinds, k => k.kind == ItemConfigType.Gloves);
        // Each pair is compared once. A kind may use one icon several times itself, since its
        // icons are held as a set.
        for (var i = 0; i < kinds.Count; i++)
            for (var j = i + 1; j < kinds.Count; j++)
                Assert.True(!kinds[i].icons.Overlaps(kinds[j].icons),
                    $"{kinds[i].kind} and {kinds[j].kind} share {string.Join(", ", kinds[i].icons.Intersect(kinds[j].icons))}");
        foreach (var (kind, icons) in kinds)
            foreach (var icon in icons)
                Assert.True(File.Exists(Path.Combine(_t.ContentRoot, "sprites", icon + ".png")), $"{kind}: no picture {icon}");
    }

    [Fact]
    public void Each_slice_of_the_smith_wheel_shows_the_icon_of_the_kind_it_crafts()
    {
        var wheel = ContentDatabase.For(_t.Engine).GetTemplate("SmithWindow").GetPrefab().GetComponentInChildren<PickerWheel>(true)!;
        Assert.Equal(wheel.wheelPieces.Count, wheel.wheelPieces.Select(p => p.icon).Distinct().Count());
        foreach (var piece in wheel.wheelPieces)
        {
            // The two enums are matched by name here, not by number; a piece whose type has no
            // namesake makes Parse throw.
            var kind = Enum.Parse<ItemConfigType>(piece.itemType.ToString());
            // The wheel shows the icon for class None, although the items it gives are of class
            // Reaper.
            Assert.Equal(Config.itemData[kind].icons[ItemClassType.None], piece.icon);
        }
    }

    [Theory]
    [InlineData(ItemType.Gloves, "item_gloves")]
    [InlineData(ItemType.Boots, "item_boots")]
    [InlineData(ItemType.Wear, "item_cloak")]
    [InlineData(ItemType.Armor, "item_armor")]
    public void An_empty_broken_slot_shows_the_icon_of_its_kind(ItemType type, string icon)
    {
        // KindIcon takes only the type, so the config has to reach it through the static Service.
        // The finally block clears it even when the assertion fails, so that it does not leak into
        // other tests.
        Service<ItemConfig>.Set(Config);
        try { Assert.Equal(icon, SlotBreakViewBehaviour.KindIcon(type)); }
        finally { Service<ItemConfig>.Set(null); }
    }
}
