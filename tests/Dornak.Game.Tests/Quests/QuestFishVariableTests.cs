/*
 * Checks that QuestFishVariable turns a fish map into JSON with parallel key and value lists and
 * restores an equal map from that text.
 */
using Dornak.Features.Quests;

namespace Dornak.Game.Tests.Quests;

/// <summary>The fish counts kept beside the quests: their text form and back.</summary>
public sealed class QuestFishVariableTests
{
    [Fact]
    public void The_text_is_the_wrapped_map_as_two_lists_and_reads_back()
    {
        var v = new QuestFishVariable();
        var map = new FishDictionary { ["FishCommon"] = 3, ["FishRare"] = 1 };
        v.Value = map;

        Assert.Equal("{\"dictionary\":{\"keyData\":[\"FishCommon\",\"FishRare\"],\"valueData\":[3,1]}}", v.Text);
        var back = new QuestFishVariable { Text = v.Text };
        Assert.Equal(map, back.Value);
    }

    [Fact]
    public void A_text_that_is_no_fish_map_is_a_format_error()
    {
        // The array breaks off after its comma, and the Text setter itself must throw, before
        // Value is read.
        Assert.Throws<FormatException>(() => new QuestFishVariable { Text = "[1," });
    }
}
