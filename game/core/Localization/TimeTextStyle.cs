/*
 * Turns the duration parts among a context's variables into one short time text. Apply passes the
 * flat name/value list to Format, which picks a pattern, fills it through StringUtils.Replace and
 * puts the result into the styled text. Format rewrites the instance's two lists on each call, so
 * calls on one instance must not overlap.
 */
using Dornak.Platform.UI;

namespace Qor.Foundation.Scripts.Styles;

/// <summary>Formats a duration held in style variables ("2D 5H", "5H 3M", "3M 9S", "42S") and substitutes it into the text.</summary>
public sealed class TimeTextStyle : ITextStyle
{
    public string variableDays = "days";
    public string variableHour = "hours";
    public string variableMinutes = "minutes";
    public string variableSeconds = "seconds";
    public string resultVariableName = "time";

    /// <summary>
    /// Names sit at even indexes and must match the patterns' placeholders; Format overwrites only
    /// the odd ones.
    /// </summary>
    private readonly List<string> timeVariables = new(8) { "d", "", "h", "", "m", "", "s", "" };
    private readonly List<string> resultVariables = new(2) { "time", "" };

    public static string FormatDaysHours = "<d>D <h>H";
    public static string FormatHoursMinutes = "<h>H <m>M";
    public static string FormatMinutesSeconds = "<m>M <s>S";
    public static string FormatSeconds = "<s>S";

    public void Apply(Text text, string value, StyleContext? context)
    {
        var variables = StyleContextExtensions.VariablesOf(context);
        if (variables is null || variables.Count == 0)
        {
            text.text = value;
            return;
        }
        text.text = Format(value, variables);
    }

    /// <summary>The styled text for a flat variable list.</summary>
    public string Format(string value, IReadOnlyList<string> variables)
    {
        var days = Find(variables, variableDays);
        var hours = Find(variables, variableHour);
        var minutes = Find(variables, variableMinutes);
        var seconds = Find(variables, variableSeconds);
        timeVariables[1] = days;
        timeVariables[3] = hours;
        timeVariables[5] = minutes;
        timeVariables[7] = seconds;
        string format;
        // The largest part neither blank nor "0" decides: days "0", hours "5", minutes "3" give
        // "5H 3M". The test is on text, so "00" counts as set.
        if (!string.IsNullOrWhiteSpace(days) && days != "0") format = FormatDaysHours;
        else if (!string.IsNullOrWhiteSpace(hours) && hours != "0") format = FormatHoursMinutes;
        else if (!string.IsNullOrEmpty(minutes) && minutes != "0") format = FormatMinutesSeconds;
        else format = FormatSeconds;
        resultVariables[0] = resultVariableName;
        resultVariables[1] = StringUtils.Replace(format, timeVariables);
        // The time goes in before the context's variables, so its placeholder is filled even if
        // they hold the same name.
        var withTime = StringUtils.Replace(value, resultVariables);
        return StringUtils.Replace(withTime, variables);
    }

    private static string Find(IReadOnlyList<string> variables, string name)
    {
        for (var i = 0; i + 1 < variables.Count; i += 2)
            if (variables[i] == name) return variables[i + 1] ?? "";
        return "";
    }
}
