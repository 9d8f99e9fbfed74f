using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Resources;

/// <summary>
/// A headless engine with the outside services' stand-ins, an initialised wallet, and on request the hero,
/// the play-time clock and the analytics facade.
/// </summary>
public sealed class WalletWorld : IDisposable
{
    public CoreTestEngine T { get; }
    public OutsideServices Services { get; }
    public ResourcesData Wallet { get; } = new();
    private readonly string _dataDir;

    public WalletWorld(bool initializeWallet = true)
    {
        T = new CoreTestEngine();
        _dataDir = Path.Combine(Path.GetTempPath(), "dornak-wallet-tests", Guid.NewGuid().ToString("N"));
        BootedGame.WithoutOutsideAddresses(_dataDir);
        Services = new OutsideServices(T.Engine, T.ContentRoot, _dataDir, logDir: null);
        T.Engine.SetModule(Services);
        if (initializeWallet) ResourcesInitializer.Initialize(Wallet);
    }

    public Player AddHero(Vector3 position = default)
    {
        var go = new GameObject("Hero");
        go.Transform.Position = position;
        var hero = go.AddComponent<Player>();
        hero.resourcesData = Wallet;
        return hero;
    }

    public IncomeHelper AddClock()
    {
        var clock = new GameObject("PlayTime").AddComponent<IncomeHelper>();
        return clock;
    }

    public VardelosAnalytics AddFacade() => new GameObject("Analytics").AddComponent<VardelosAnalytics>();

    /// <summary>The analytics events sent so far, in order, with their payloads as JSON.</summary>
    public IReadOnlyList<(string Name, JToken? Data)> Events => Services.Analytics.Events;

    public IEnumerable<(string Name, JToken? Data)> EventsNamed(string name) => Events.Where(e => e.Name == name);

    public void Dispose()
    {
        Services.Dispose();
        T.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
