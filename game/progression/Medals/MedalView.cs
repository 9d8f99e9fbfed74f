/*
 * Binds one list row to one medal and keeps its texts current. Init drops the previous medal's
 * subscription, takes the new medal and draws it; after that the medal's onUpgrade event calls
 * UpdateView. Destroying the row unsubscribes, so a medal that outlives it no longer calls into
 * it.
 */
using Dornak.Features.Hero;
using Qor.Foundation.Scripts.Styles;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Medals;

/// <summary>One medal's row in the medal shop: the stat's icon on the tier's colour, the bonus now and one level up, and "3 / 100".</summary>
public class MedalView : Behaviour
{
    [Authored] public Image? icon;
    [Authored] public Image? background;
    [Authored] public Text? description;
    [Authored] public Text? level;
    /// <summary>The stat's name in the player's language.</summary>
    [Authored] public Text? statName;
    public Medal? medal;
    private Action? _onUpgrade;

    public void Init(Medal shown, MedalsData data, StatsData? statsData)
    {
        // Must run before medal is replaced, because Unsubscribe reads that field to find the
        // event it leaves.
        Unsubscribe();
        medal = shown;
        _onUpgrade ??= UpdateView;
        shown.onUpgrade += _onUpgrade;
        // Icon and colour depend on stat and tier, not on level, so UpdateView leaves them alone.
        if (icon is not null && statsData?.Get(shown.StatType) is { } display) icon.sprite = display.icon;
        if (background is not null) background.color = data.ColorOf(shown.medalType);
        UpdateView();
    }

    public void UpdateView()
    {
        if (medal is null) return;
        if (description is not null) description.text = medal.GetDescription();
        if (level is not null) level.text = LevelText(medal);
        if (statName is not null) statName.text = LocalizeTextStyle.GetLocalizedString(StatView.NameKey(medal.StatType));
    }

    public static string LevelText(Medal medal) => medal.Level + " / " + medal.maxLevel;

    private void Unsubscribe()
    {
        if (medal is not null && _onUpgrade is not null) medal.onUpgrade -= _onUpgrade;
    }

    protected override void OnDestroy() => Unsubscribe();
}
