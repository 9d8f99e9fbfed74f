using System.Numerics;
using Dornak.Features.Arena;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Talents;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The shipped game, booted headless and played: the arena opens when the hero reaches level 2; walking up to it
/// slides the arena's button onto the HUD; inside the ring the hero clears waves for arena medals while the wave and
/// the board position rise; outside the ring the enemies stand passive, heal, and the wave is made whole; the player
/// renames the board entry by keyboard, claims the tournament reward when it is due, and opens the talent tree from
/// the arena window.
/// </summary>
public sealed class ArenaPlaythroughTests : IDisposable
{
    // A player who has fought in the arena before (wave 15) and is one level short of opening it on this device.
    private readonly BootedGame _game = new("arena-play", new BootOptions
    {
        Seed = 65,
        Language = "English",
        Preferences = store =>
        {
            store.SetInt(DebugConsole.PreferenceKey, 1);
            store.SetInt(ArenaManager.WaveKey, 15);
        },
    });

    private Engine Engine => _game.Engine;

    public ArenaPlaythroughTests() => _game.Boot(240);

    public void Dispose() => _game.Dispose();

    private static Player Hero => Service<Player>.Get()!;
    private static ArenaManager Arena => ArenaManager.Current!;
    private static ArenaInfoWindow Window => ArenaInfoWindow.Current!;
    private static BtnInfoArena Button => Service<BtnInfoArena>.Get()!;
    private static EnemySpawner Spawner => Arena.spawner!;
    private static float Medals => ResourcesData.Current![ResourceType.ArenaMedal];
    private static Vector3 Ring => Arena.Transform.Position;

    private static List<Enemy> Living() =>
        Spawner.spawnedEnemies.Where(e => e.IsAlive && e.Has<EnemyComponent>()).Select(e => e.Get<EnemyComponent>().enemy)
            .Where(e => e is { IsAlive: true } && e.stats.currentHealth > 0f).ToList();

    private static bool Fighting(Enemy e) => e.entity.Has<HasTargetMarker>() && !e.entity.Has<DisabledTargetMarker>();

    private void Collect()
    {
        var rewards = Service<RewardLootWindow>.Get()!;
        if (!Engine.RunUntil(() => rewards.isShowed, 60)) return;
        Engine.RunFrames(40);
        _game.Click(rewards.btn!, 30);
    }

    /// <summary>The hero's blows on every enemy of the wave, until the wave is cleared and its medals paid.</summary>
    private void ClearWave()
    {
        var wave = Arena.Wave;
        Assert.True(Engine.RunUntil(() => Living().Count == Spawner.amount, 900), $"wave {wave} did not stand");
        Assert.True(Engine.RunUntil(() =>
        {
            foreach (var e in Living()) e.ApplyDamage(e.stats.maxHealth / 20f, DamageType.Normal, Hero);
            return Arena.Wave > wave;
        }, 1200), $"wave {wave} was not cleared");
        Collect();
    }

    [Fact]
    public void The_player_opens_the_arena_clears_waves_renames_the_entry_claims_the_tournament_and_opens_the_talents()
    {
        Hero.immortality = true;
        // Locked below level 2: the barrier stands, no arrow, the button waits off screen.
        Assert.False(Arena.isArenaOpened);
        Assert.True(Arena.obstacleIsActive!.ActiveSelf);
        Assert.Null(Arena.marker);
        Assert.False(Button.isShowed.Value);
        Assert.Equal(BtnInfoArena.HiddenX, Button.rectTransform!.anchoredPosition.X);

        while (Hero.level.Value < 2) _game.Console("Add experience", 5);
        Assert.True(Arena.isArenaOpened);
        Assert.False(Arena.obstacleIsActive.ActiveSelf);
        Assert.NotNull(Arena.marker);
        Assert.True(Arena.isWaitTournamentReward);

        // Walking up the walkway: the pre-zone slides the button in with the wave.
        Hero.navMeshAgent!.Warp(Ring + new Vector3(0, 0, -17f));
        Engine.RunFrames(2);
        Assert.True(_game.Walk([Key.W], () => Button.isShowed.Value, 600), $"the hero got to {Hero.Transform.Position}");
        Engine.RunFrames(40);
        Assert.Equal(BtnInfoArena.ShownX, Button.rectTransform.anchoredPosition.X, 1);
        Assert.Equal("Wave 15 lvl", Button.txtNumberWave!.text);

        // The wave stands while the hero waits outside: the enemies touching the ring's trigger do not count as
        // the hero, so they stand passive.
        Assert.True(Engine.RunUntil(() => Living().Count == Spawner.amount, 900), "the wave did not stand");
        Assert.False(Arena.playerInArea);
        Assert.All(Living(), e => Assert.False(Fighting(e)));

        // Into the ring: the enemies fight, the arrow is gone for good.
        Assert.True(_game.Walk([Key.W], () => Arena.playerInArea, 600), $"the hero got to {Hero.Transform.Position}");
        Assert.All(Living(), e => Assert.True(Fighting(e)));
        Assert.Null(Arena.marker);

        // Out again in the middle of the wave: the rest heal to full and stand down, the killed one comes back.
        var first = Living()[0];
        first.ApplyDamage(first.stats.maxHealth * 2f, DamageType.Normal, Hero);
        var wounded = Living()[0];
        wounded.ApplyDamage(wounded.stats.maxHealth / 3f, DamageType.Normal, Hero);
        Engine.RunFrames(5);
        Assert.True(_game.Walk([Key.S], () => !Arena.playerInArea, 600), $"the hero got to {Hero.Transform.Position}");
        Assert.Equal(wounded.stats.maxHealth, wounded.stats.currentHealth);
        Assert.False(Fighting(wounded));
        Assert.True(Engine.RunUntil(() => Living().Count == Spawner.amount, 900), "the wave was not made whole");
        Assert.Equal(15, Arena.Wave);

        // Back in, and wave after wave: medals, the countdown, the wave and the board position rise.
        Assert.True(_game.Walk([Key.W], () => Arena.playerInArea, 600));
        var position = Arena.PlayerPosition;
        Assert.InRange(position, 2, 1001);
        var medals = Medals;
        ClearWave();
        Assert.Equal(medals + 20f, Medals);
        Assert.Equal(16, Arena.Wave);
        Assert.Equal("Wave 16 lvl", Button.txtNumberWave.text);
        Assert.StartsWith("Next Wave  ", Arena.txtArenaTimer!.txt!.text);
        Assert.True(Arena.txtArenaTimer.canvas!.Enabled);
        for (var i = 0; i < 3; i++) ClearWave();
        Assert.Equal(19, Arena.Wave);
        Assert.Equal(medals + 80f, Medals);
        Assert.True(Arena.PlayerPosition < position, $"the position stayed at {Arena.PlayerPosition} from {position}");
        Assert.Equal(ArenaRules.WeekMedals(Arena.PlayerPosition), Arena.currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal));

        // The window from the HUD button: a hundred rows, the player's own row, the wave.
        _game.Click(Button.btn!, 40);
        Assert.True(Window.IsVisible);
        Assert.Equal(100, Window.leaderBoardList.Count);
        Assert.Equal(Arena.PlayerPosition + ".", Window.playerPosUI_item!.txtNumberPlace!.text);
        Assert.Equal("Player", Window.playerPosUI_item.txtName!.text);
        Assert.Equal("WAVE 19", Window.txtlvl!.text);

        // The tournament tab: the player's band row, the countdown; renamed by keyboard, markup kept as typed.
        _game.Click(Window.btnReward!, 20);
        Assert.True(Window.TournamentTabShown);
        var band = Window.tournamentItems[ArenaRules.GetPosForUI(Arena.PlayerPosition)];
        Assert.Equal(Arena.PlayerPosition.ToString(System.Globalization.CultureInfo.InvariantCulture), band.txtNumberPlace!.text);
        Assert.Equal("Player", band.txtName!.text);
        Assert.True(Window.txtTimer!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(Window.claimWeekRewardBtn!.GameObject.ActiveSelf);
        _game.Click(Window.btnRename!, 5);
        Assert.True(Window.inputField!.isFocused);
        for (var i = 0; i < 6; i++) _game.Press(Key.Backspace, 2);
        foreach (var c in "Kira <b>x é!") { InputState.Of(Engine).AddText(c); Engine.RunFrames(2); }
        Assert.Equal("Kira<b>x!", Window.inputField.text);
        _game.Click(Window.btnRename!, 10);
        Assert.Equal("Kira<b>x!", Window.leaderBoard!.playerPerson!.name);
        Assert.Equal("Kira<b>x!", band.txtName.text);
        Assert.False(band.txtName.richText);
        Assert.Equal("Kira<b>x!", Window.playerPosUI_item.txtName.text);
        Assert.False(Window.playerPosUI_item.txtName.richText);

        // Two days on, the period ends at its boundary: the reward waits, with its badge, and is claimed once.
        _game.Wait(ArenaRules.TournamentPeriod, 5);
        Assert.False(Arena.isWaitTournamentReward);
        Assert.True(Window.claimWeekRewardBtn.GameObject.ActiveSelf);
        Assert.True(Window.mentionWeekReward!.ActiveSelf);
        Assert.True(Button.mention!.GameObject.ActiveSelf);
        var due = Arena.currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal);
        Assert.True(due >= 20f);
        medals = Medals;
        _game.Click(Window.claimWeekRewardBtn, 10);
        Assert.Equal(medals + due, Medals);
        Assert.True(Arena.isWaitTournamentReward);
        Assert.False(Window.claimWeekRewardBtn.GameObject.ActiveSelf);
        Assert.False(Window.mentionWeekReward.ActiveSelf);

        // The talent button opens the tree.
        _game.Click(Window.btnTalentWindow!, 40);
        Assert.True(GraphView.Current!.IsVisible);
        Assert.False(Window.IsVisible);
    }
}
