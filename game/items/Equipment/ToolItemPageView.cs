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
    public Text? goals;
    public GameObject? achievementsGo;
    public RectTransform? achievementsRoot;
    public readonly List<AchievementView> achievementViews = new();

    public const int GoalRows = 6;

    public override WindowType PageType => WindowType.ToolPage;

    protected override int StatRows => 2;

    protected override float ExtraHeight => 18 + GoalRows * 24;

    protected override void Register() => Service<ToolItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<ToolItemPageView>.Get(), this)) Service<ToolItemPageView>.Set(null);
    }

    protected override bool CanLevel(Item item) => false;

    protected override void BuildExtra(RectTransform root)
    {
        var panel = UiFactory.Stretch(root.Transform, "Goals");
        achievementsGo = panel.GameObject;
        goals = UiFactory.Label(panel.Transform, "Goals Title", "", 11, new Color(1f, 0.9f, 0.7f, 1f), TextAnchor.MiddleLeft);
        Place(goals.GetComponent<RectTransform>()!, 4, 0, 4, 16);
        achievementsRoot = UiFactory.Element(panel.Transform, "Goal Rows", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -18), new(0, GoalRows * 24));
        var v = achievementsRoot.GameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 2;
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        v.childControlHeight = false;
        captions.Add((goals, "tool_goals"));
    }

    protected override void SpecialOpen(ItemView view)
    {
        ClearGoals();
        if (view.item is Tool tool)
        {
            if (info is not null) info.text = ItemInfo.L("tool_tier") + " " + tool.tier.ToString(CultureInfo.InvariantCulture);
            var gathering = !tool.IsFishing;
            achievementsGo?.SetActive(gathering);
            if (gathering && achievementsRoot is not null)
            {
                var stats = Service<Player>.Get() is { IsAlive: true } hero ? hero.PlayerStats.statsData : null;
                foreach (var g in tool.goal.goals)
                {
                    var row = AchievementView.CreateRow(achievementsRoot.Transform);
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
        foreach (var row in achievementViews) Destroy(row.GameObject);
        achievementViews.Clear();
    }
}
