using System.Numerics;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>One tool goal: the bonus stat's icon and name, "+value", the permanent-bonus mark, and the progress or a tick.</summary>
public class AchievementView : Behaviour
{
    public Image? icon;
    public Image? iconBackground;
    public Text? statName;
    public Text? value;
    public Text? achievementProgress;
    public GameObject? permanentBonus;
    public Image? imageCompleted;

    /// <summary>A compact goal row for a list (the tool page): icon, stat, "+value", permanent mark, progress and tick.</summary>
    public static AchievementView CreateRow(Transform parent)
    {
        var rt = UiFactory.Element(parent, "Goal Row", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 22));
        rt.GameObject.AddComponent<LayoutElement>().preferredHeight = 22;
        var back = rt.GameObject.AddComponent<Image>();
        back.sprite = "ui_button";
        back.type = ImageType.Sliced;
        back.border = new Vector4(28, 28, 28, 28);
        back.pixelsPerUnitMultiplier = 8;
        back.color = new Color(0.06f, 0.09f, 0.14f, 1f);
        back.raycastTarget = false;
        var row = rt.GameObject.AddComponent<AchievementView>();
        var plate = UiFactory.Element(rt.Transform, "Icon Plate", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(2, 0), new(18, 18));
        row.iconBackground = plate.GameObject.AddComponent<Image>();
        row.iconBackground.sprite = "ui_circle";
        row.iconBackground.raycastTarget = false;
        var iconRt = UiFactory.Stretch(plate.Transform, "Icon", 2, 2, 2, 2);
        row.icon = iconRt.GameObject.AddComponent<Image>();
        row.icon.preserveAspect = true;
        row.icon.raycastTarget = false;
        row.statName = UiFactory.Label(rt.Transform, "Stat Name", "", 10, new Color(0.9f, 0.92f, 0.96f, 1f));
        row.statName.GetComponent<RectTransform>()!.Stretch(24, 0, 150, 0);
        row.value = UiFactory.Label(rt.Transform, "Value", "", 11, new Color(0.45f, 0.9f, 0.45f, 1f));
        row.value.GetComponent<RectTransform>()!.Stretch(118, 0, 110, 0);
        var permanent = UiFactory.Label(rt.Transform, "Permanent Bonus", "", 9, new Color(1f, 0.8f, 0.3f, 1f), TextAnchor.MiddleCenter);
        permanent.GetComponent<RectTransform>()!.Stretch(150, 0, 60, 0);
        row.permanentBonus = permanent.GameObject;
        row.achievementProgress = UiFactory.Label(rt.Transform, "Progress", "", 10, Color.White, TextAnchor.MiddleRight);
        row.achievementProgress.GetComponent<RectTransform>()!.Stretch(190, 0, 24, 0);
        var tick = UiFactory.Element(rt.Transform, "Completed", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-4, 0), new(14, 14));
        row.imageCompleted = tick.GameObject.AddComponent<Image>();
        row.imageCompleted.sprite = "ui_circle";
        row.imageCompleted.raycastTarget = false;
        return row;
    }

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
        var reached = goalsReached >= goal.goal;
        if (achievementProgress is not null) achievementProgress.text = reached ? "" : goalsReached.Format() + "/" + goal.goal.Format();
        if (imageCompleted is not null) imageCompleted.color = reached ? Color.White : new Color(1, 1, 1, 0);
    }
}

/// <summary>The toast that slides in from the left when an equipped tool reaches one of its goals, and out again 5 s later.</summary>
public class AchievementNotify : Behaviour
{
    public const float Hidden = -800f;
    public const float SlideSeconds = 0.6f;
    public const float ShownSeconds = 5f;

    public RectTransform? panelAchievment;
    public AchievementView? view;
    private Action<Tool, Goal>? _onGoal;
    private Tween _slide;
    private Tween _later;

    protected override void Awake()
    {
        Build();
        _onGoal = (tool, goal) => Show(goal, Service<Player>.Get()?.PlayerStats.statsData, tool.goalsAchieved);
        Tool.OnGoalShown += _onGoal;
    }

    protected override void Start() =>
        DebugConsole.Current.AddAction("Achievement toast", () => Show(
            new Goal { goal = 10, passive = true, statModifier = new StatModifier { statType = Attack.Scripts.StatType.WoodDamage, value = 5 } },
            Service<Player>.Get()?.PlayerStats.statsData, 10), ItemsDebugActions.Group);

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
        _slide.Kill();
        _later.Kill();
        _slide = Slide(0f);
        _later = Tweens.DelayedCall(ShownSeconds, () => _slide = Slide(Hidden), ignoreTimeScale: true);
    }

    private Tween Slide(float to)
    {
        var panel = panelAchievment!;
        return Tweens.To(() => panel.anchoredPosition.X, x => panel.anchoredPosition = panel.anchoredPosition with { X = x }, to, SlideSeconds)
            .SetEase(Ease.OutBack).SetUpdate(true);
    }

    private void Build()
    {
        var root = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        panelAchievment = UiFactory.Element(root.Transform, "Achievement Panel", new(0, 1), new(0, 1), new(0, 1), new(Hidden, -180), new(520, 120));
        var back = panelAchievment.GameObject.AddComponent<Image>();
        back.sprite = "ui_panel";
        back.type = ImageType.Sliced;
        back.border = new Vector4(24, 24, 24, 24);
        back.pixelsPerUnitMultiplier = 3;
        back.color = new Color(0.08f, 0.11f, 0.17f, 0.95f);
        back.raycastTarget = false;
        view = panelAchievment.GameObject.AddComponent<AchievementView>();
        var plate = UiFactory.Element(panelAchievment.Transform, "Icon Plate", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(16, 0), new(84, 84));
        view.iconBackground = plate.GameObject.AddComponent<Image>();
        view.iconBackground.sprite = "ui_circle";
        view.iconBackground.raycastTarget = false;
        var iconRt = UiFactory.Stretch(plate.Transform, "Icon", 10, 10, 10, 10);
        view.icon = iconRt.GameObject.AddComponent<Image>();
        view.icon.preserveAspect = true;
        view.icon.raycastTarget = false;
        view.statName = UiFactory.Label(panelAchievment.Transform, "Stat Name", "", 30, new Color(1f, 0.9f, 0.7f, 1f));
        view.statName.GetComponent<RectTransform>()!.Stretch(116, 60, 90, 10);
        view.value = UiFactory.Label(panelAchievment.Transform, "Value", "", 32, new Color(0.45f, 0.9f, 0.45f, 1f));
        view.value.GetComponent<RectTransform>()!.Stretch(116, 12, 200, 60);
        var permanent = UiFactory.Label(panelAchievment.Transform, "Permanent Bonus", "", 22, new Color(1f, 0.8f, 0.3f, 1f), TextAnchor.MiddleRight);
        permanent.GetComponent<RectTransform>()!.Stretch(240, 12, 20, 60);
        // Built before the player may switch language: the style keeps the mark in the chosen one.
        permanent.GameObject.AddComponent<Styled>().styles.Add(new StyleEntry
        {
            text = "achievement_permanent",
            textStyle = LocalizeTextStyle.StyleName,
        });
        panelAchievment.GameObject.AddComponent<StyleContext>().ApplyStyle("Default");
        view.permanentBonus = permanent.GameObject;
        view.achievementProgress = UiFactory.Label(panelAchievment.Transform, "Progress", "", 24, Color.White, TextAnchor.MiddleRight);
        view.achievementProgress.GetComponent<RectTransform>()!.Stretch(240, 60, 50, 10);
        var tick = UiFactory.Element(panelAchievment.Transform, "Completed", new(1, 1), new(1, 1), new(1, 1), new(-14, -14), new(30, 30));
        view.imageCompleted = tick.GameObject.AddComponent<Image>();
        view.imageCompleted.sprite = "ui_circle";
        view.imageCompleted.raycastTarget = false;
    }
}
