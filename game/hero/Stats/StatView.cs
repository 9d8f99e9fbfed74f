using Dornak.Features.Attack.Scripts;
using Dornak.Features.Pools;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Hero;

/// <summary>
/// The stat row of every screen that lists stats. It shows exactly one of: a stat (its name and value),
/// a stat modifier (its stat's name and the modifier's value, optionally with the next level's value in
/// green), or a locked slot. The row's style variables "stat" and "value" carry the texts; rows built
/// with plain texts get them too.
/// </summary>
public class StatView : APoolable
{
    public const string StatVariable = "stat";
    public const string ValueVariable = "value";

    /// <summary>On fixed rows: the hero's stat the row shows.</summary>
    [Authored] public StatType statType;
    [Authored] public Image? background;
    [Authored] public Image? icon;
    [Authored] public Text? statName;
    [Authored] public Text? value;
    [Authored] public StyleContext? style;
    public IStatModifier? statModifier;
    public Stat? stat;

    /// <summary>The modifier the row shows, if it shows one.</summary>
    public IStatModifier? modifier => statModifier;

    /// <summary>The localization key of a stat's name.</summary>
    public static string NameKey(StatType type) => "Stat_" + type;

    /// <summary>A modifier row: the icon and colour of the modifier's stat.</summary>
    public void Init(IStatModifier mod, StatsData statsData)
    {
        stat = null;
        statModifier = mod;
        Decorate(statsData.Get(mod.StatType));
        UpdateValue(0, false);
    }

    /// <summary>A stat row; a stat without display data is an error in the data: the row stays as it was.</summary>
    public void Init(Stat shown, StatsData statsData)
    {
        statModifier = null;
        stat = shown;
        if (statsData.Get(shown.statType) is not { } display)
        {
            Log.Error(string.Format("Can't find {0} in player stats", shown.statType));
            return;
        }
        Decorate(display);
        UpdateValue(0, false);
    }

    /// <summary>A locked slot: black, the locked icon, "Locked" and "-".</summary>
    public void Init(UiData uiData)
    {
        statModifier = null;
        stat = null;
        if (background is not null) background.color = new Color(0, 0, 0, 1);
        if (icon is not null) icon.sprite = uiData.locked.Length > 0 ? uiData.locked : uiData.notDefinedClass;
        Show("Locked", "-", LocalizeTextStyle.GetLocalizedString("Locked"));
    }

    private void Decorate(StatData? display)
    {
        if (display is null) return;
        if (icon is not null) icon.sprite = display.icon;
        if (background is not null) background.color = display.color;
    }

    /// <summary>The texts again; with <paramref name="showNextLevel"/> a modifier also shows its value at <paramref name="level"/> when that differs.</summary>
    public void UpdateValue(int level, bool showNextLevel)
    {
        if (stat is not null)
        {
            Show(stat.statType.ToString(), stat.ToString(), LocalizeTextStyle.GetLocalizedString(NameKey(stat.statType)));
            return;
        }
        if (statModifier is null) return;
        var text = ModifierText(statModifier);
        if (showNextLevel)
        {
            var next = statModifier.GetNextLevelValue(level);
            if (next != statModifier.Value) text = string.Format("{0} <color=#00DD00>({1})", text, next.Format());
        }
        Show(statModifier.StatType.ToString(), text, LocalizeTextStyle.GetLocalizedString(NameKey(statModifier.StatType)));
    }

    /// <summary>A modifier's own text: a flat amount as a compact number, a percentage with its sign.</summary>
    public static string ModifierText(IStatModifier mod) => mod.Type == StatModType.Flat
        ? mod.Value.Format()
        : mod.Value.Format() + "%";

    private void Show(string statText, string valueText, string localizedName)
    {
        if (style is not null)
        {
            style.SetVariable(StatVariable, statText);
            style.SetVariable(ValueVariable, valueText);
            style.ApplyStyle("Default");
        }
        if (statName is not null) statName.text = localizedName;
        if (value is not null) value.text = valueText;
    }
}
