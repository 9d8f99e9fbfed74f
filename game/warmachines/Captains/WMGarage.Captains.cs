using System.Text;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The garage's captains: every captain bought or on offer, saved as one text of records joined with "/"; the
/// offer renewed on the captains' period grid (bought captains stay, offered ones are replaced) and topped up to the
/// slot count.
/// </summary>
/// <remarks>
/// The saved text is synced through the cloud, so it may come back damaged or from another build: a piece that does
/// not read as a captain is skipped with a warning and the others load.
/// </remarks>
public partial class WMGarage
{
    public const string CaptainsKey = "CAPTAINS_SAVER";
    public const string RefreshTimerKey = "CAPTAINS_SHOP_REFRESH_TIMER";
    public const string SlotsKey = "CAPTAINS_CLOTS_COUNT";
    public const char CaptainSeparator = '/';

    public SavableString? captainsSaver;
    public SavableLong? refreshTimer;
    public SavableInt? captainsSlots;
    public CaptainsGenerator? generator;

    private WMCaptainsConfig? CaptainsConfig => modeConfig?.captainsConfig;

    /// <summary>The renewal period in seconds (a day unless configured).</summary>
    public long RefreshPeriod => CaptainsConfig?.refreshFrequency ?? 86400;

    /// <summary>Makes the captains' saved values and the generator, and reads the saved captains in their order.</summary>
    public void LoadCaptains()
    {
        captains.Clear();
        var config = CaptainsConfig ?? new WMCaptainsConfig();
        captainsSaver = new SavableString(CaptainsKey, "");
        refreshTimer = new SavableLong(RefreshTimerKey, 0);
        captainsSlots = new SavableInt(SlotsKey, config.perDayCount);
        generator = new CaptainsGenerator(config, null);
        if (captainsSaver.Value is not { Length: > 0 } text) return;
        foreach (var piece in text.Split(CaptainSeparator))
            if (ReadCaptain(piece, config) is { } captain) captains.Add(captain);
    }

    /// <summary>One saved captain; null (with a warning) for a piece that is not one.</summary>
    public static WMItem? ReadCaptain(string piece, WMCaptainsConfig? config)
    {
        try
        {
            var record = JsonUtility.FromJson<WMItemSerializer>(piece);
            if (record is null || record.type != (int)WMSlotType.Captain
                || !Enum.IsDefined((WarMachineType)record.machineType) || record.rarity < 0 || record.rarity > (int)Equipment.Scripts.Rarity.Legendary)
            {
                Log.Warning("A saved captain is not a captain and is skipped: " + Shorten(piece));
                return null;
            }
            return record.GetItem(config);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("A saved captain could not be read and is skipped (" + e.GetType().Name + "): " + Shorten(piece));
            return null;
        }
    }

    private static string Shorten(string piece) => piece.Length <= 80 ? piece : piece[..80] + "...";

    /// <summary>The offer is renewed when a boundary of the period grid lies after the last renewal.</summary>
    public void TickCaptains(long now)
    {
        if (refreshTimer is null || !LongExtension.NeedRefreshAt(refreshTimer.Value, RefreshPeriod, now)) return;
        refreshTimer.Value = now;
        RemoveUnusedCaptains();
        GenerateNewCaptains();
    }

    /// <summary>Every captain on offer goes; bought ones stay, in their order.</summary>
    public void RemoveUnusedCaptains()
    {
        for (var i = captains.Count - 1; i >= 0; i--)
            if (!captains[i].isBought.Value) captains.RemoveAt(i);
        SaveCaptains();
        Refreshed();
    }

    /// <summary>New captains at the end of the list until as many are on offer as there are slots.</summary>
    public void GenerateNewCaptains()
    {
        if (generator is null || captainsSlots is null) return;
        var offered = 0;
        foreach (var c in captains)
            if (!c.isBought.Value) offered++;
        for (; offered < captainsSlots.Value; offered++) captains.Add(generator.Execute());
        SaveCaptains();
        Refreshed();
    }

    /// <summary>How many captains are on offer (not bought).</summary>
    public int OfferedCaptains()
    {
        var n = 0;
        foreach (var c in captains)
            if (!c.isBought.Value) n++;
        return n;
    }

    public void SaveCaptains()
    {
        if (captainsSaver is null) return;
        var sb = new StringBuilder();
        foreach (var c in captains)
        {
            if (sb.Length > 0) sb.Append(CaptainSeparator);
            sb.Append(JsonUtility.ToJson(new WMItemSerializer(c, CaptainsConfig)));
        }
        captainsSaver.Value = sb.ToString();
    }

    protected override void Update()
    {
        if (_started) TickCaptains(FloatExtension.UtcNowSeconds());
    }
}
