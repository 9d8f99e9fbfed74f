using System.Globalization;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

/// <summary>
/// A developer's simulation of the war-machine economy over 360 days, for the log only: what a day pays, what the
/// day's rewarded items cost to level and how many capacity upgrades the rest buys. Nothing in the game calls it;
/// the debug console does ("TestEconomy Process", "TestEconomy Check").
/// </summary>
public class TestEconomy : Behaviour
{
    public const int Days = 360;

    public static double DayIncome(int day)
    {
        static double Sq(double x) => x * x;
        return 100.0 * (Sq(1 + 0.1 * (3 * day - 1)) + Sq(1 + 0.1 * (3 * day - 2)) + Sq(1 + 0.1 * (3 * day - 3)));
    }

    public static double ItemCost(int level) => 50.0 * Math.Pow(1 + 0.1 * (level - 1), 5);

    public static double CapCost(int level) => 2500.0 * Math.Pow(1 + 0.05 * (level - 1), 4.35);

    /// <summary>One simulated day: its income, the item spend, the caps bought and the balance after.</summary>
    public readonly record struct DayLine(int Day, double Income, double MainSpend, double CapSpend, int NextCapLevel, double Balance)
    {
        public string Text => string.Format(CultureInfo.InvariantCulture,
            "Day {0}; Income {1:0.00}, Main Spend {2:0.00}, Cap Spend {3}({4}), BALANCE {5:0.00}", Day, Income, MainSpend, CapSpend, NextCapLevel, Balance);
    }

    /// <summary>The 360 days: items level up after every third purchase, counted across days; caps are bought in order while the money lasts.</summary>
    public static List<DayLine> Simulate(int days = Days)
    {
        var lines = new List<DayLine>(days);
        double balance = 0;
        var itemLevel = 1;
        var capLevel = 0;
        var purchases = 0;
        for (var day = 1; day <= days; day++)
        {
            var income = DayIncome(day);
            double main = 0;
            for (var i = 0; i < WMBalance.GetPerDayRewards(day); i++)
            {
                main += ItemCost(itemLevel);
                if (++purchases % 3 == 0) itemLevel++;
            }
            var budget = balance + income - main;
            double caps = 0;
            while (caps + CapCost(capLevel) <= budget)
            {
                caps += CapCost(capLevel);
                capLevel++;
            }
            balance += income - main - caps;
            lines.Add(new DayLine(day, income, main, caps, capLevel, balance));
        }
        return lines;
    }

    public static void Process()
    {
        foreach (var line in Simulate()) Log.Error(line.Text);
    }

    /// <summary>The bot timing assets of the content, and the stats of the first one at the start of each of 100 days of 6000 s.</summary>
    public static void Check()
    {
        var assets = TimingAssets();
        Log.Error("Bot timing assets: " + assets.Count);
        if (assets.Count == 0) return;
        var data = assets[0];
        for (var i = 1; i <= 100; i++)
        {
            var s = data.getStatFromTime((i - 1) * 6000f);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "DAY {0} ___ DPS: {1}: EHP: {2}", i, Whole(s.DPS), Whole(s.EHP)));
            Log.Error(string.Format(CultureInfo.InvariantCulture, "DAY {0} ___ Splash: {1}: Regen: {2}", i, Whole(s.Splash), Whole(s.Regen)));
        }
    }

    private static double Whole(float v) => Math.Round(v, MidpointRounding.ToEven);

    private static List<BotTimingData> TimingAssets()
    {
        var db = ContentDatabase.Current;
        var found = new List<BotTimingData>();
        var dir = Path.Combine(db.Root, "assets");
        if (!Directory.Exists(dir)) return found;
        foreach (var file in Directory.EnumerateFiles(dir, "*.asset.json").Order(StringComparer.Ordinal))
        {
            // The type stands at the head of the file: no need to read a long table to know.
            var buffer = new char[256];
            int read;
            using (var reader = new StreamReader(file)) read = reader.ReadBlock(buffer, 0, buffer.Length);
            var head = new string(buffer, 0, read);
            if (!head.Contains("\"BotTimingData\"", StringComparison.Ordinal)) continue;
            var name = Path.GetFileName(file)[..^".asset.json".Length];
            found.Add(db.GetAsset<BotTimingData>(name));
        }
        return found;
    }
}
