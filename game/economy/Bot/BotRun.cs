using System.Globalization;
using System.Text;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Bot.Scripts;

/// <summary>
/// The auto-play bot as the game's headless simulation (<c>--headless --bot --days N</c>): the shipped game booted
/// in a throwaway data folder marked for simulation, the bot switched on, run on a fixed synthetic frame step
/// with the game's clock moving with it, and one line a simulated day: wallet, level, items and the daily
/// estimates computed after the day. The folder goes with the run, so no player's save is ever played.
/// </summary>
public static class BotRun
{
    public const int MaxDays = GameOptions.MaxBotDays;
    /// <summary>Frames the boot may take before the island is up and the estimate collected it.</summary>
    public const int BootFrames = 3000;

    public static readonly ResourceType[] Shown = [ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.MoonEssence, ResourceType.Rune];

    /// <summary>One simulated day's line.</summary>
    public sealed record DayRow(int Day, float SimulatedSeconds, int Level, int Zone, int Items, float Kills, IReadOnlyDictionary<ResourceType, float> Wallet, IReadOnlyDictionary<ResourceType, float> Estimates);

    public static string Header()
    {
        var s = new StringBuilder("| day | sim s    | level | zone | items | kills  |");
        foreach (var t in Shown) s.Append(' ').Append(("held " + t).PadRight(16)).Append(" |");
        foreach (var t in Shown) s.Append(' ').Append(("a day " + t).PadRight(16)).Append(" |");
        return s.ToString();
    }

    public static string Format(DayRow r)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"| {r.Day,3} | {r.SimulatedSeconds,8:0} | {r.Level,5} | {r.Zone,4} | {r.Items,5} | {r.Kills,6:0} |");
        foreach (var t in Shown) s.Append(CultureInfo.InvariantCulture, $" {r.Wallet.GetValueOrDefault(t),16:0} |");
        foreach (var t in Shown) s.Append(CultureInfo.InvariantCulture, $" {r.Estimates.GetValueOrDefault(t),16:0} |");
        return s.ToString();
    }

    /// <summary>
    /// Boots the game in a new folder under the temp folder, plays <paramref name="days"/> simulated days and hands
    /// each day's line to <paramref name="onDay"/>; the folder is removed afterwards. <paramref name="frameStep"/> is the
    /// synthetic frame time (the bot plays <see cref="BotGPM.botStep"/> times as long a frame).
    /// </summary>
    public static int Run(GameOptions options, int days, Action<DayRow> onDay, float frameStep = 1f / 60f)
    {
        if (days < 1 || days > MaxDays) throw new ArgumentOutOfRangeException(nameof(days), days, $"from 1 to {MaxDays} days");
        var dir = Path.Combine(Path.GetTempPath(), "dornak-bot", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"" + BotSimulation.SettingKey + "\": true }");
        options.DataDir = dir;
        options.Headless = true;
        var clock = new ManualClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc));
        try
        {
            using var app = new GameApp(options, clock);
            if (app.Boot() is { } error) throw error;
            var engine = app.Engine;
            BotGPM? bot = null;
            for (var f = 0; f < BootFrames && bot is null; f++)
            {
                Step(engine, clock, frameStep);
                if (BotGPM.instance is { IsAlive: true, isInited: true } b) bot = b;
            }
            if (bot is null) throw new InvalidOperationException("the island did not come up with its daily estimate within " + BootFrames + " frames");
            bot.botEnabled = true;
            if (!BotSimulation.Allows(engine)) throw new InvalidOperationException("the simulation folder was not taken as one");
            while (bot.cntDay < days)
            {
                var day = bot.cntDay;
                while (bot.cntDay == day) Step(engine, clock, frameStep);
                onDay(Row(bot));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static void Step(Engine engine, ManualClock clock, float step)
    {
        clock.AdvanceSeconds(step);
        engine.Frame(step);
        if (engine.ContentError is { } e) throw e;
    }

    private static DayRow Row(BotGPM bot)
    {
        bot.CalcGPD();
        var hero = Service<Player>.Get() is { IsAlive: true } h ? h : null;
        var wallet = ResourcesData.Of(hero) ?? ResourcesData.Current;
        var held = new Dictionary<ResourceType, float>();
        var estimates = new Dictionary<ResourceType, float>();
        foreach (var t in Shown)
        {
            held[t] = wallet?[t] ?? 0f;
            estimates[t] = bot.currentResourcePerDay.TryGetValue(t, out var v) ? v.Value : 0f;
        }
        var items = Service<Inventory>.Get()?.eItems.Count ?? 0;
        return new DayRow(bot.cntDay, bot.fakePlayTime, hero?.level.Value ?? 0, bot.zoneId, items, bot.mobKilled, held, estimates);
    }
}
