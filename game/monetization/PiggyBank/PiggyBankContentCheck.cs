using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.PiggyBank;

/// <summary>
/// A content check of the piggy bank's share table: with a first day above 1 a new subscriber keeps nothing and no
/// day is shown as in force, and each entry needs its day view.
/// </summary>
public static class PiggyBankContentCheck
{
    public static List<ContentException> Check(string contentRoot)
    {
        var faults = new List<ContentException>();
        foreach (var folder in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var text = File.ReadAllText(file);
                if (!text.Contains("\"PiggyBankWindow\"", StringComparison.Ordinal)) continue;
                var relative = folder + "/" + Path.GetFileName(file);
                foreach (var c in JToken.Parse(text).SelectTokens("$..components[?(@.type == 'PiggyBankWindow')]"))
                {
                    var table = new PigMultipliers();
                    var days = c["daysSettings"]?["keyData"] as JArray ?? [];
                    var shares = c["daysSettings"]?["valueData"] as JArray ?? [];
                    for (var i = 0; i < Math.Min(days.Count, shares.Count); i++) table[(int)days[i]] = (float)shares[i];
                    var views = (c["elements"] as JArray)?.Count ?? 0;
                    if (PiggyBankWindow.CheckTable(table, views) is { } fault)
                        faults.Add(new ContentException(relative, "PiggyBankWindow", "daysSettings", fault));
                }
            }
        }
        return faults;
    }
}
