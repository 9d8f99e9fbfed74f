using System.Globalization;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Pools;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hero;

/// <summary>One pooled row showing a stat modifier: the stat's icon, its name and the value.</summary>
public class StatView : APoolable
{
    [Authored] public Image? icon;
    [Authored] public Text? statName;
    [Authored] public Text? value;
    public IStatModifier? modifier;

    public void Init(IStatModifier mod, StatsData statsData)
    {
        modifier = mod;
        var display = statsData.Get(mod.StatType);
        if (icon is not null) icon.sprite = display?.icon;
        if (statName is not null) statName.text = LocalizeTextStyle.GetLocalizedString(NameKey(mod.StatType));
        UpdateValue(0, false);
    }

    /// <summary>The localization key of a stat's name.</summary>
    public static string NameKey(Attack.Scripts.StatType type) => "Stat_" + type;

    /// <summary>A row without a modifier (an empty slot).</summary>
    public void Init(UiData uiData)
    {
        modifier = null;
        if (icon is not null) icon.sprite = uiData.notDefinedClass;
        if (statName is not null) statName.text = "";
        if (value is not null) value.text = "";
    }

    /// <summary>The current value; with <paramref name="showNextLevel"/> also the value at <paramref name="level"/>.</summary>
    public void UpdateValue(int level, bool showNextLevel)
    {
        if (value is null || modifier is null) return;
        var text = Show(modifier.Value, modifier.Type);
        if (showNextLevel) text += " > " + Show(modifier.GetNextLevelValue(level), modifier.Type);
        value.text = text;
    }

    private static string Show(float v, StatModType type) =>
        type == StatModType.Flat ? v.Format() : v.ToString("0.#", CultureInfo.CurrentCulture) + "%";
}
