/*
 * Shows progress on tool goals. AchievementView fills one row from a goal, the stat display data
 * and the amount reached. AchievementNotify owns one such view on a sliding panel: Awake builds it
 * and subscribes to Tool.OnGoalShown, and each event goes through Show, which fills the view,
 * slides the panel in and schedules the slide out. There is one panel and no queue, so a new goal
 * replaces the one on screen.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.UI.Scripts;

/// <summary>One tool goal: the bonus stat's icon and name, "+value", the permanent-bonus mark, and the progress or a tick.</summary>
public class AchievementView : Behaviour
{
    // Written with the row and toast templates (tools/scenes/make_item_pages.py).
    [Authored] public Image? icon;
    [Authored] public Image? iconBackground;
    [Authored] public Text? statName;
    [Authored] public Text? value;
    [Authored] public Text? achievementProgress;
    [Authored] public GameObject? permanentBonus;
    [Authored] public Image? imageCompleted;

    /// <summary>A compact goal row of <paramref name="row"/> (the tool page's list) under <paramref name="parent"/>.</summary>
    public static AchievementView CreateRow(Template row, Transform parent) => row.Instantiate<AchievementView>(parent);

    /// <summary>
    /// Each widget is optional, so a template may leave some out. Without stats data the icon is
    /// empty and its background white, but the name still shows because its key comes from the stat
    /// type.
    /// </summary>
    public void SetData(Goal goal, StatsData? statsData, float goalsReached)
    {
        var type = goal.statModifier.statType;
        var display = statsData?.Get(type);
        if (icon is not null) icon.sprite = display is null || string.IsNullOrEmpty(display.icon) ? null : display.icon;
        if (iconBackground is not null) iconBackground.color = display?.color ?? Color.White;
        if (statName is not null) statName.text = LocalizeTextStyle.GetLocalizedString(StatView.NameKey(type));
        if (value is not null) value.text = "+" + goal.statModifier.value.Format();
        permanentBonus?.SetActive(goal.passive);
        if (permanentBonus?.GetComponent<Text>() is { } mark) mark.text = LocalizeTextStyle.GetLocalizedString("achievement_permanent");
        // With a goal of 10, reaching 7 shows the progress text and a fully transparent tick;
        // reaching 10 empties the text and turns the tick opaque white.
        var reached = goalsReached >= goal.goal;
        if (achievementProgress is not null) achievementProgress.text = reached ? "" : goalsReached.Format() + "/" + goal.goal.Format();
        if (imageCompleted is not null) imageCompleted.color = reached ? Color.White : new Color(1, 1, 1, 0);
    }
}

/// <summary>The toast that slides in from the left when an equipped tool reaches one of its goals, and out again 5 s later.</summary>
public class AchievementNotify : Behaviour
{
    /// <summary>
    /// Resting x of the hidden panel. IsShown compares with half of it, -400, so it turns true
    /// partway through the slide in.
    /// </summary>
    public const float Hidden = -800f;
    public const float SlideSeconds = 0.6f;
    /// <summary>
    /// Counted from the call to Show, so it includes the 0.6 s slide in.
    /// </summary>
    public const float ShownSeconds = 5f;

    /// <summary>The toast's panel; the shipped one (<see cref="PanelTemplate"/>) when not authored.</summary>
    [Authored] public Template? panel;
    public RectTransform? panelAchievment;
    public AchievementView? view;

    public const string PanelTemplate = "AchievementPanel";
    /// <summary>
    /// Kept in a field so that OnDestroy removes the very delegate Awake added.
    /// </summary>
    private Action<Tool, Goal>? _onGoal;
    private Tween _slide;
    private Tween _later;

    protected override void Awake()
    {
        // The view must exist before the subscription, or an early goal would have nothing to
        // fill.
        Build();
        _onGoal = (tool, goal) => Show(goal, Service<Player>.Get()?.PlayerStats.statsData, tool.goalsAchieved);
        Tool.OnGoalShown += _onGoal;
    }

    protected override void Start() =>
        DebugConsole.Current.AddAction("Achievement toast", () => Show(
            new Goal { goal = 10, passive = true, statModifier = new StatModifier { statType = Attack.Scripts.StatType.WoodDamage, value = 5 } },
            Service<Player>.Get()?.PlayerStats.statsData, 10), ItemsDebugActions.Group);

    /// <summary>
    /// Tool.OnGoalShown is static and outlives this object, and a pending tween would go on moving
    /// a destroyed panel.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_onGoal is not null) Tool.OnGoalShown -= _onGoal;
        _slide.Kill();
        _later.Kill();
    }

    /// <summary>The panel sits at x 0 while shown.</summary>
    public bool IsShown => panelAchievment is not null && panelAchievment.anchoredPosition.X > Hidden / 2;

    public void Show(Goal goal, StatsData? statsData, float goalsReached)
    {
        view?.SetData(goal, statsData, goalsReached);
        if (panelAchievment is null) return;
        // Both must stop first: an old delayed call would hide the new toast too early, and an old
        // slide would fight over x.
        _slide.Kill();
        _later.Kill();
        _slide = Slide(0f);
        _later = Tweens.DelayedCall(ShownSeconds, () => _slide = Slide(Hidden), ignoreTimeScale: true);
    }

    private Tween Slide(float to)
    {
        // Starts from the current x, so a toast interrupted halfway carries on from there. Only X
        // is replaced; the height stays. OutBack runs slightly past the target before settling.
        var panel = panelAchievment!;
        return Tweens.To(() => panel.anchoredPosition.X, x => panel.anchoredPosition = panel.anchoredPosition with { X = x }, to, SlideSeconds)
            .SetEase(Ease.OutBack).SetUpdate(true);
    }

    private void Build()
    {
        var root = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        view = (panel ?? ContentDatabase.Current.GetTemplate(PanelTemplate)).Instantiate<AchievementView>(root.Transform);
        panelAchievment = view.GetComponent<RectTransform>();
    }
}
