/*
 * Plays one booted game from the first felled tree to a paid achievement. The constructor boots
 * until the home location is loaded and makes the hero immortal, so the test can run frames while
 * the hero fights. The test keeps the achievement objects of two chains and reads progress from
 * them directly, then goes through the window's rows to check the texts and make the claim. The
 * steps depend on their order: the console completes the links only after the real counts and the
 * unlit dot have been checked.
 */
using System.Numerics;
using Dornak.Features.DailyQuests.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Node = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The shipped island's achievements played through: a felled tree and a killed wolf fill the first links of their
/// chains, the HUD button's dot comes on once a link can be claimed, the claim shows the reward and lists the next link.
/// </summary>
public sealed class AchievementsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("achievements", new BootOptions
    {
        Seed = 21,
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public AchievementsPlaythroughTests()
    {
        _game.Named().BootUntil(_game.HomeLoaded, 600);
        Service<Player>.Get()!.immortality = true;
    }

    public void Dispose() => _game.Dispose();

    private Engine Engine => _game.Engine;

    /// <summary>
    /// Looks only at rows that are switched on, so a hidden view still holding an old quest does
    /// not count. Null means no shown row carries that name, which the last assertion relies on.
    /// </summary>
    private static QuestView? RowOf(AchievementWindow w, string name) =>
        w.views.FirstOrDefault(v => v.GameObject.ActiveSelf && v.quest?.Name == name);

    [Fact]
    public void Felling_and_killing_fill_the_chains_and_a_claimed_link_pays_and_gives_way_to_the_next()
    {
        var window = Service<AchievementWindow>.Get()!;
        Assert.True(Engine.RunUntil(() => window.achievements.Count > 0, 600), "the achievements are built once the daily estimate is ready");
        var trees = window.achievements.Single(a => a.Name == "Cut trees 50");
        var kills = window.achievements.Single(a => a.Name == "Kill enemies 100");

        var hero = Service<Player>.Get()!;
        var tree = GameObject.Find("Tree4")!.GetComponent<Node>()!;
        // The hero is set down 0.9 units from the tree along Z, and no attack is ordered: the
        // felling has to happen by itself within 1800 frames.
        if (hero.navMeshAgent is { IsOnNavMesh: true } agent) agent.Warp(tree.position + new Vector3(0f, 0f, -0.9f));
        Assert.True(Engine.RunUntil(() => tree.IsSpent, 1800), "the hero felled the tree");
        Assert.Equal(1, trees.CurrentValue);

        GameObject.FindObjectsOfType<EnemyDebugActions>().Single().level.Set(1);
        Assert.True(DebugConsole.Of(Engine).Run("Place wolf"));
        Assert.True(Engine.RunUntil(() => kills.CurrentValue >= 1, 60 * 40), "the hero killed the wolf");

        var dot = GameObject.FindObjectOfType<AchievementsButton>()!.notify!;
        _game.RunFrames(61);
        Assert.False(dot.ActiveSelf, "nothing to claim yet");

        _game.Click("Achievements Button", 40);
        Assert.True(window.IsVisible);
        var row = RowOf(window, "Cut trees 50")!;
        Assert.Equal("1/50", row.progressText!.text);
        Assert.Equal("Cut trees", row.nameText!.text);
        Assert.False(row.claimRewardButton!.interactable);
        _game.Press(Key.Escape, 30);

        // The rest of the chain's first link, from the console.
        _game.Console("Achievements: complete all", 2);
        _game.RunFrames(61);
        Assert.True(dot.ActiveSelf, "the dot shows a claimable link");

        _game.Click("Achievements Button", 40);
        row = RowOf(window, "Cut trees 50")!;
        Assert.True(row.claimRewardButton!.interactable);
        // Read just before the claim, so the check below measures the 25 paid by this link and not
        // the total from earlier steps.
        var essence = ResourcesData.Current![ResourceType.MergeEssence];
        _game.Click(row.claimRewardButton, 40);
        Assert.Equal(essence + 25f, ResourcesData.Current![ResourceType.MergeEssence]);
        var popup = Service<NewItem>.Get()!;
        Assert.True(popup.IsVisible, "the reward is shown");
        // The claimed row now shows the chain's next link.
        Assert.Equal("Cut trees 200", row.quest!.Name);
        _game.Click(popup.button!, 40);
        // The list is refreshed before the lookup by name, so both assertions see the rows as
        // rebuilt after the claim.
        window.RefreshView();
        Assert.NotNull(RowOf(window, "Cut trees 200"));
        Assert.Null(RowOf(window, "Cut trees 50"));
    }
}
