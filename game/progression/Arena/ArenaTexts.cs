using System.Globalization;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Arena;

/// <summary>The arena's texts with a number in them, in the player's language (English: "Wave 3 lvl", "Next Wave  9 sec").</summary>
public static class ArenaTexts
{
    public const string ButtonWaveKey = "arena_wave_lvl";
    public const string RowWaveKey = "arena_row_wave";
    public const string WindowWaveKey = "arena_window_wave";
    public const string NextWaveKey = "arena_next_wave";

    /// <summary>The key's text with its number; the English text where the table lacks the key.</summary>
    public static string Fill(string key, string english, string placeholder, int value)
    {
        var text = LocalizeTextStyle.GetLocalizedString(key);
        if (text == key) text = english;
        return text.Replace(placeholder, value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public static string ButtonWave(int wave) => Fill(ButtonWaveKey, "Wave <wave> lvl", "<wave>", wave);
    public static string RowWave(int wave) => Fill(RowWaveKey, "Wave <wave>", "<wave>", wave);
    public static string WindowWave(int wave) => Fill(WindowWaveKey, "WAVE <wave>", "<wave>", wave);
    public static string NextWave(float seconds) => Fill(NextWaveKey, "Next Wave  <sec> sec", "<sec>", (int)seconds);
}
