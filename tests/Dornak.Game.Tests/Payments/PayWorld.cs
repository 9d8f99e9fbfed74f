using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Payments;

/// <summary>
/// A wallet that reports, with the spend events and the "Replay" change texts it produced, for the paying rules
/// tested without any window.
/// </summary>
internal sealed class PayWorld : IDisposable
{
    private readonly WalletWorld _w = new();

    public List<(ResourceType Type, float Amount)> Spent { get; } = new();

    public PayWorld()
    {
        _w.AddClock();
        _w.AddHero();
        ResourcesData.OnResourceSpend += OnSpend;
        _mark = _w.Events.Count;
    }

    public ResourcesData Wallet => _w.Wallet;

    public float this[ResourceType type] => Wallet[type];

    private int _mark;

    /// <summary>Puts an amount in the wallet before the test; neither it nor earlier changes are counted below.</summary>
    public PayWorld Hold(ResourceType type, float amount)
    {
        Wallet.Add(type, amount, "setup");
        _mark = _w.Events.Count;
        Spent.Clear();
        return this;
    }

    /// <summary>"type reason|delta|total_x" of every wallet change reported since the last <see cref="Hold"/>, in order.</summary>
    public List<string> Changes =>
        _w.Events.Skip(_mark).Where(e => e.Name == "Replay")
            .SelectMany(e => ((JObject)((JObject)e.Data!)["Resources"]!).Properties())
            .SelectMany(type => ((JObject)type.Value).Properties().Select(change => type.Name + " " + change.Name))
            .ToList();

    private void OnSpend(ResourceType type, float amount) => Spent.Add((type, amount));

    public void Dispose()
    {
        ResourcesData.OnResourceSpend -= OnSpend;
        _w.Dispose();
    }
}
