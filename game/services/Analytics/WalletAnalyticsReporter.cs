using System.Globalization;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Analytics;

/// <summary>
/// Reports every change of every wallet entry through the analytics facade as "GameData"
/// {type name: delta as text}, so the change also reaches the cohort copy. Subscribes on its first
/// frame to the entries of the game's wallet (<see cref="ResourcesData.Current"/>) and lets go of them when destroyed.
/// </summary>
/// <remarks>The delta text is the float's shortest form in the invariant culture, so it reads the same from every device.</remarks>
public class WalletAnalyticsReporter : Behaviour
{
    private readonly List<(Resource Entry, Action<float> Handler)> _subscriptions = new();

    protected override void Start()
    {
        var wallet = ResourcesData.Current;
        if (wallet is null)
        {
            Log.Warning($"{nameof(WalletAnalyticsReporter)}: no wallet is registered, wallet changes go unreported");
            return;
        }
        Subscribe(wallet);
    }

    internal void Subscribe(ResourcesData wallet)
    {
        foreach (var entry in wallet)
        {
            var name = entry.GetType().ToString();
            Action<float> handler = delta => Report(name, delta);
            entry.ValueChangedDelta += handler;
            _subscriptions.Add((entry, handler));
        }
    }

    internal static void Report(string typeName, float delta)
    {
        if (MathUtil.Approximately(delta, 0f)) return;
        // The wallet's deltas repeat (the same loot again and again), so their texts come from a cache, and the
        // map is reused: the facade is done with it when it returns.
        var map = t_map is { Count: 0 } reused ? reused : new Dictionary<string, object?>(1);
        t_map ??= map;
        map[typeName] = DeltaTextOf(delta);
        try { VardelosAnalytics.Report("GameData", map); }
        finally { map.Clear(); }
    }

    private static readonly Func<float, string> DeltaText = static d => d.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text a change of <paramref name="delta"/> is reported with; made ahead for amounts sure to come (a stage's rewards).</summary>
    internal static string DeltaTextOf(float delta) => TextCache.Of(delta, DeltaText);

    [ThreadStatic] private static Dictionary<string, object?>? t_map;

    protected override void OnDestroy()
    {
        foreach (var (entry, handler) in _subscriptions) entry.ValueChangedDelta -= handler;
        _subscriptions.Clear();
    }
}
