/*
 * Fills the item page for a tool. SpecialOpen writes the tier and, unless the tool is for fishing,
 * builds one row per mining goal from a template. The rows are kept in achievementViews, which
 * ClearGoals empties both before a new opening and on Close, so rows must be added to that list to
 * be removed again.
 */
using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The page of a tool: its tier in the tier colour and, for a shovel or crowbar, one row per mining goal with its
/// bonus and progress. Equip or unequip into the tool slots.
/// </summary>
public class ToolItemPageView : EquipableItemPageView
{
    [Authored] public Text? goals;
    [Authored] public GameObject? achievementsGo;
    [Authored] public RectTransform? achievementsRoot;
    /// <summary>The row of one goal.</summary>
    [Authored] public Template? goalRow;
    public readonly List<AchievementView> achievementViews = new();

    public const int GoalRows = 6;

    public override WindowType PageType => WindowType.ToolPage;

    protected override int StatRows => 2;

    protected override void Register() => Service<ToolItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<ToolItemPageView>.Get(), this)) Service<ToolItemPageView>.Set(null);
    }

    /// <summary>
    /// Tools are never levelled from this page, whatever their tier.
    /// </summary>
    protected override bool CanLevel(Item item) => false;

    protected override void BindExtra()
    {
        if (goals is not null) captions.Add((goals, "tool_goals"));
    }

    protected override void SpecialOpen(ItemView view)
    {
        // Comes before the type check, so opening another item without closing first neither
        // stacks rows nor leaves the previous tool's goals behind.
        ClearGoals();
        if (view.item is Tool tool)
        {
            if (info is not null) info.text = ItemInfo.L("tool_tier") + " " + tool.tier.ToString(CultureInfo.InvariantCulture);
            var gathering = !tool.IsFishing;
            // Set on both outcomes, because the panel may still be hidden from a fishing tool
            // shown earlier.
            achievementsGo?.SetActive(gathering);
            if (gathering && achievementsRoot is not null && goalRow is not null)
            {
                // With no living hero the rows are still built, and SetData receives null
                // statistics.
                var stats = Service<Player>.Get() is { IsAlive: true } hero ? hero.PlayerStats.statsData : null;
                foreach (var g in tool.goal.goals)
                {
                    var row = AchievementView.CreateRow(goalRow, achievementsRoot.Transform);
                    row.SetData(g, stats, tool.goalsAchieved);
                    achievementViews.Add(row);
                }
            }
        }
        base.SpecialOpen(view);
        // Tools have no class ability.
        abilityPlain?.SetActive(false);
    }

    public override void Close()
    {
        base.Close();
        ClearGoals();
    }

    private void ClearGoals()
    {
        // Destroys the row objects before the list forgets them; clearing the list alone would
        // leave them on screen. On an empty list this does nothing, so repeated calls are
        // harmless.
        foreach (var row in achievementViews) Destroy(row.GameObject);
        achievementViews.Clear();
    }
}
