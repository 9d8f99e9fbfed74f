using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Utils;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.Utils;
using Dornak.Platform;

namespace Dornak.Features.ShowConditions;

/// <summary>
/// The text that tells a player how an offer that is not theirs yet unlocks. Configuration data picks the kind by its
/// type name, e.g. <c>"unlockDescription": { "type": "TextUnlockDescription", "unlockText": "skin_unlock_arena" }</c>.
/// </summary>
[ContentType]
public interface IUnlockDescription
{
    /// <summary>The English text.</summary>
    string GetText();

    /// <summary>The same text in the player's language, for a label to show.</summary>
    string GetLocalizedText();
}

/// <summary>A fixed text: a table key or an English text of the table (shown as written when no row has it).</summary>
public sealed class TextUnlockDescription : IUnlockDescription
{
    public string unlockText = "";

    public string GetText() => unlockText;

    public string GetLocalizedText() => unlockText.Length == 0 ? "" : LocalizeTextStyle.GetLocalizedString(unlockText);
}

/// <summary>
/// "Unlock in expeditions", and once the mode's period runs, the days and hours it has left ("6D 13H left"). After the
/// period the remainder reads "0D 0H", never a negative time.
/// </summary>
public sealed class ExpeditionsUnlockDescription : IUnlockDescription
{
    public const string Text = "Unlock in expeditions";
    public const string TextKey = "unlock_in_expeditions";
    /// <summary>The row with the remainder: its <c>&lt;time&gt;</c> takes the days-and-hours text.</summary>
    public const string TextLeftKey = "unlock_in_expeditions_left";

    private ExpeditionsKeys? _keys;

    public string GetText() => TextAt(StartTime(), FloatExtension.UtcNowSeconds(), ExpeditionsConstants.GetAvailabilityDurationWithAB());

    public string GetLocalizedText()
    {
        var start = StartTime();
        if (start == 0) return LocalizeTextStyle.GetLocalizedString(TextKey);
        var left = Remainder(start, FloatExtension.UtcNowSeconds(), ExpeditionsConstants.GetAvailabilityDurationWithAB());
        return LocalizeTextStyle.GetLocalizedString(TextLeftKey).Replace("<time>", left, StringComparison.Ordinal);
    }

    /// <summary>The English text for a period that started at <paramref name="startTime"/> (0: not started).</summary>
    public static string TextAt(long startTime, long now, int durationHours) =>
        startTime == 0 ? Text : Text + "\n\n" + Remainder(startTime, now, durationHours) + " left";

    private static string Remainder(long startTime, long now, int durationHours) =>
        TimeUtils.DaysHoursString(ExpeditionsPeriod.HoursLeftAt(startTime, now, durationHours));

    private long StartTime() => (_keys ??= new ExpeditionsKeys()).StartTime.ReadStored();
}
