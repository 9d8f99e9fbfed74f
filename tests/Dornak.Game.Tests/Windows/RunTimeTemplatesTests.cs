using Dornak.Features.Equipment.Scripts;
using Dornak.Features.SlotBreak.Scripts;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Windows;

/// <summary>
/// The generated templates code makes at run time by name, and the parts it looks up in them by path: a generator
/// that renamed one would leave a window failing only when the row is first made.
/// </summary>
public sealed class RunTimeTemplatesTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    private GameObject Make(string template) => ContentDatabase.For(_w.T.Engine).GetTemplate(template).Instantiate();

    public static TheoryData<string, string> PartsLookedUp => new()
    {
        // template, the path under its root the code finds
        { "MergeCell", "Merge Lock" },
        { "BrokenSlotCell", "Timer" },
        { "SkillButton", "Key/Text" },
        { "WalletRow", "Icon" },
        { "WalletRow", "Name" },
        { "WalletRow", "Amount" },
    };

    [Theory, MemberData(nameof(PartsLookedUp))]
    public void A_part_the_code_finds_by_path_is_in_its_template(string template, string path) =>
        Assert.NotNull(Make(template).Transform.Find(path));

    [Fact]
    public void The_item_cell_has_every_part_and_its_marks_start_hidden()
    {
        var cell = ItemView.Create(new GameObject("Cells").Transform);

        Assert.All(new object?[] { cell.frame, cell.icon, cell.level, cell.equipped, cell.mention, cell.lockImage, cell.button }, Assert.NotNull);
        Assert.All(new[] { cell.equipped!, cell.mention!, cell.lockImage! }, mark => Assert.False(mark.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_goal_toast_the_repair_countdown_and_the_resource_tip_are_whole()
    {
        var toast = Make(AchievementNotify.PanelTemplate).GetComponent<AchievementView>()!;
        Assert.All(new object?[] { toast.icon, toast.iconBackground, toast.statName, toast.value, toast.achievementProgress, toast.permanentBonus, toast.imageCompleted },
            Assert.NotNull);
        Assert.NotNull(Make(SlotBreakComponent.TimerTemplate).GetComponent<Text>());
        var tip = Make(ResourceTipPopup.Template);
        Assert.NotNull(tip.GetComponent<ResourceTipPopup>());
        Assert.NotNull(tip.GetComponent<Canvas>());
    }
}
