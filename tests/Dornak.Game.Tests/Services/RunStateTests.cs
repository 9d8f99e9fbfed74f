/*
 * Checks that state behind static members belongs to whichever engine is current: event handlers,
 * the income scale, the cached language and the reload signal of persisted values. The tests share
 * two engines, A and B, and call MakeCurrent before touching a static member, so the same call
 * lands in a different game. Subscribe and Raise turn a hub name into the matching event, which
 * lets one theory cover three hubs.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Game;
using Dornak.Features.Localization;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Korvel.CloudSaves;
using Node = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.Services;

/// <summary>Two games side by side: what one sets through a static facade, the other never sees.</summary>
public sealed class RunStateTests : IDisposable
{
    private readonly CoreTestEngine _a = new();
    private readonly CoreTestEngine _b = new();

    public void Dispose()
    {
        _b.Dispose();
        _a.Dispose();
    }

    public static TheoryData<string> Events => new() { "mined", "energy", "built" };

    private static void Raise(string hub)
    {
        // No default case: an unknown name raises nothing, so a name added to Events needs a case
        // here and in Subscribe.
        switch (hub)
        {
            case "mined": Node.RaiseMinedResources(ResourceType.Wood, 1f); break;
            case "energy": Enemy.RaiseEnergyCollected(); break;
            case "built": GameHelper.RaiseBuildCompleted("Smith"); break;
        }
    }

    private static void Subscribe(string hub, Action heard)
    {
        switch (hub)
        {
            case "mined": Node.OnMinedResources += (_, _) => heard(); break;
            case "energy": Enemy.OnEnergyCollected += heard; break;
            case "built": GameHelper.onBuildCompleted += _ => heard(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void A_hub_event_reaches_the_handlers_of_the_game_that_raised_it_only(string hub)
    {
        var heardInA = 0;
        var heardInB = 0;
        _a.Engine.MakeCurrent();
        Subscribe(hub, () => heardInA++);
        _b.Engine.MakeCurrent();
        Subscribe(hub, () => heardInB++);

        // B is still current, so this raise moves its counter alone, giving (0, 1); after the
        // switch the second raise moves A's, giving (1, 1).
        Raise(hub);
        Assert.Equal((0, 1), (heardInA, heardInB));
        _a.Engine.MakeCurrent();
        Raise(hub);
        Assert.Equal((1, 1), (heardInA, heardInB));
    }

    [Fact]
    public void The_game_scale_and_the_language_one_game_sets_leave_the_other_at_its_own()
    {
        _a.Engine.MakeCurrent();
        IncomeHelper.gameScale = 3f;
        LocalizationDataTable.cacheLanguage = SystemLanguage.French;
        _b.Engine.MakeCurrent();
        Assert.Equal(1f, IncomeHelper.gameScale);
        Assert.Equal(SystemLanguage.Unknown, LocalizationDataTable.cacheLanguage);
        _a.Engine.MakeCurrent();
        Assert.Equal(3f, IncomeHelper.gameScale);
        Assert.Equal(SystemLanguage.French, LocalizationDataTable.cacheLanguage);
    }

    [Fact]
    public void A_cloud_restore_makes_the_persisted_values_of_its_own_game_read_their_keys_again()
    {
        _a.Engine.MakeCurrent();
        var inA = new SavableInt("coins", 0);
        Assert.Equal(0, inA.Value);
        // Written straight to the store: inA has already read 0 and holds it until its own game
        // signals a reload.
        _a.Store.SetInt("coins", 7);
        var facadeOfA = CloudStorage.Instance;
        _b.Engine.MakeCurrent();
        Assert.NotSame(facadeOfA, CloudStorage.Instance);

        // B is current, so this signal misses inA, which still gives 0 although A's store holds 7.
        CloudStorage.Instance.RaiseDataReloaded();
        _a.Engine.MakeCurrent();
        Assert.Equal(0, inA.Value);
        CloudStorage.Instance.RaiseDataReloaded();
        Assert.Equal(7, inA.Value);
    }
}
