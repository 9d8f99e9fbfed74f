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

    public static string Fill(string key, string placeholder, int value) =>
        LocalizeTextStyle.GetLocalizedString(key).Replace(placeholder, value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public static string ButtonWave(int wave) => Fill(ButtonWaveKey, "<wave>", wave);
    public static string RowWave(int wave) => Fill(RowWaveKey, "<wave>", wave);
    public static string WindowWave(int wave) => Fill(WindowWaveKey, "<wave>", wave);
    public static string NextWave(float seconds) => Fill(NextWaveKey, "<sec>", (int)seconds);
}
