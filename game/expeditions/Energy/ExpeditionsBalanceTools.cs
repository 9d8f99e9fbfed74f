using Dornak.Platform;

namespace Dornak.Features.Expeditions;

/// <summary>The weighted pick of the expeditions' balance: a reward drawn by its chance among the others.</summary>
public static class ExpeditionsBalanceTools
{
    /// <summary>
    /// Draws a real number over [0, total of the chances], both ends included, and gives the reward under the key of the
    /// interval it falls in (the i-th interval, in the chances' order, gives the reward under the key i). A number on a
    /// boundary belongs to the lower interval. With no interval matching, or no reward under the key, the reward under
    /// the key 0 (0 when there is none).
    /// </summary>
    public static float GetRewardByChances(IReadOnlyDictionary<int, float> chances, IReadOnlyDictionary<int, float> rewards, IRandomSource random)
    {
        var total = 0f;
        foreach (var chance in chances.Values) total += chance;
        var x = random.Range(0f, total);
        return RewardAt(x, chances, rewards);
    }

    /// <summary>The reward the drawn number <paramref name="x"/> gives (see <see cref="GetRewardByChances"/>).</summary>
    public static float RewardAt(float x, IReadOnlyDictionary<int, float> chances, IReadOnlyDictionary<int, float> rewards)
    {
        var i = 0;
        var lower = 0f;
        foreach (var chance in chances.Values)
        {
            var upper = lower + chance;
            if (lower <= x && x <= upper) return rewards.TryGetValue(i, out var reward) ? reward : Fallback(rewards);
            lower = upper;
            i++;
        }
        return Fallback(rewards);
    }

    /// <summary>0 followed by the running sums of the chances, in their order: 40, 30, 20, 10 give 0, 40, 70, 90, 100.</summary>
    public static List<float> GetThresholds(IReadOnlyDictionary<int, float> chances)
    {
        var thresholds = new List<float>(chances.Count + 1) { 0f };
        var sum = 0f;
        foreach (var chance in chances.Values) thresholds.Add(sum += chance);
        return thresholds;
    }

    private static float Fallback(IReadOnlyDictionary<int, float> rewards) => rewards.TryGetValue(0, out var first) ? first : 0f;
}
