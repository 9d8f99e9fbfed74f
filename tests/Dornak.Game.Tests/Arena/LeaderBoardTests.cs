/*
 * Exercises LeaderBoard on a world with a seeded random source, a clock set by hand and a wave
 * number that stands for the arena's. Board() creates a board and initialises it from Prefs, so
 * calling it twice in a test imitates a restart. Tests plant stored text before the first call, or
 * change clock and wave between calls. CheckLateDay then adds the missed days, and SortedPlayers
 * copies the arena wave to the player and ranks the list.
 */
using Dornak.Features.Arena;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Arena;

/// <summary>The simulated board: its first draw, loading, the daily catch-up, ranking and renaming.</summary>
public sealed class LeaderBoardTests : IDisposable
{
    private readonly ArenaBoardWorld _a = new();

    public void Dispose() => _a.Dispose();

    [Fact]
    public void A_first_board_holds_the_player_first_and_a_thousand_drawn_rivals_and_is_stored()
    {
        var board = _a.Board();
        Assert.Equal(1001, board.players.Count);
        Assert.Same(board.playerPerson, board.players[0]);
        Assert.Equal(("Player", 1, 1f, 0f), (board.players[0].name, board.players[0].startNumberWave, board.players[0].currentNumberWave, board.players[0].kefZadr));
        foreach (var rival in board.players.Skip(1))
        {
            // A rival starts between wave 1 and 256, with the current wave equal to the start
            // because no day has passed yet.
            Assert.InRange(rival.startNumberWave, 1, 256);
            Assert.Equal(rival.startNumberWave, rival.currentNumberWave);
            Assert.InRange(rival.kefZadr, 0f, 5f);
            // The daily gain comes in tenths: 0.7 survives the rounding unchanged, while 0.73
            // would become 0.7 and fail.
            Assert.Equal(rival.kefZadr, MathF.Round(rival.kefZadr * 10f) / 10f, 5);
            var parts = rival.name.Split('_');
            Assert.Contains(parts[0], LeaderBoard.firstNames);
            Assert.Contains(parts[1], LeaderBoard.lastNames);
        }
        // Drawn, not constant: the products of eight draws spread over the range.
        Assert.True(board.players.Skip(1).Select(p => p.startNumberWave).Distinct().Count() > 20);
        var stored = JArray.Parse(Prefs.GetString(LeaderBoard.PlayersKey, ""));
        Assert.Equal(1001, stored.Count);
        // The names are compared in order as well, since the stored form has a fixed property
        // order.
        Assert.Equal(new[] { "name", "position", "startNumberWave", "currentNumberWave", "kefZadr" },
            ((JObject)stored[0]).Properties().Select(p => p.Name));
        Assert.Equal(1, Prefs.GetInt(LeaderBoard.UpdateTimeKey, 0));
        Assert.Equal(_a.Now, board.startDate!.Value);
    }

    [Fact]
    public void A_stored_board_is_loaded_as_it_was_and_the_day_start_is_kept()
    {
        var first = _a.Board();
        var names = first.players.Select(p => p.name).ToList();
        var start = first.startDate!.Value;
        _a.At(_a.Now + 500);
        // With another seed and a later clock, a board that was drawn again would show other
        // names, and a day start that was reset would be 500 seconds off.
        _a.Random = new RandomSource(99);
        var again = _a.Board();
        Assert.Equal(names, again.players.Select(p => p.name));
        Assert.Equal(start, again.startDate!.Value);
        Assert.Same(again.players[0], again.playerPerson);
    }

    [Fact]
    public void Days_away_advance_every_rival_by_whole_days_and_the_rest_of_a_day_carries_over()
    {
        var board = _a.Board();
        var before = board.players.Select(p => p.currentNumberWave).ToList();
        var start = board.startDate!.Value;
        // That is 277200 seconds: three whole days (259200) and 18000 left over.
        _a.At(start + 3 * 86400 + 5 * 3600);
        board.CheckLateDay();
        // The loop includes the player, whose share is 0, so the player's wave must not move. A
        // rival with 0.7 gains 2.1 in three days.
        for (var i = 0; i < board.players.Count; i++)
            Assert.Equal(before[i] + 3 * board.players[i].kefZadr, board.players[i].currentNumberWave, 3);
        // The start moves by the whole days only, not to the present. Setting it to now would lose
        // the five hours and delay the fourth day.
        Assert.Equal(start + 259200, board.startDate.Value);
        // 19 hours more complete the fourth day.
        _a.At(start + 4 * 86400);
        board.CheckLateDay();
        Assert.Equal(start + 4 * 86400, board.startDate.Value);
        // Two catch-ups together give exactly four days' gain, so no day is counted twice.
        Assert.Equal(before[5] + 4 * board.players[5].kefZadr, board.players[5].currentNumberWave, 3);
        // The catch-up is stored.
        var stored = JArray.Parse(Prefs.GetString(LeaderBoard.PlayersKey, ""));
        Assert.Equal(board.players[5].currentNumberWave, (float)stored[5]["currentNumberWave"]!, 3);
    }

    [Fact]
    public void The_board_ranks_by_wave_then_by_name_keeps_equal_entries_in_order_and_carries_the_arena_wave()
    {
        var board = _a.Board();
        board.players.Clear();
        var b1 = new Person("Bob", 5, 0.1f);
        // The two Bobs are equal in wave and name and differ only in the last argument, which must
        // not affect the order.
        var b2 = new Person("Bob", 5, 0.2f);
        var a = new Person("Al", 5, 0f);
        var top = new Person("Zed", 9, 0f);
        board.players.AddRange([b1, b2, a, top, board.playerPerson!]);
        _a.Wave = 7;
        board.SortedPlayers();
        // Zed leads with 9, the player follows with the arena's 7, then Al and the Bobs at 5 by
        // name. The Bobs keep the order in which they were added; List.Sort alone doesn't
        // guarantee that, so a change of sorting method matters here.
        Assert.Equal(new[] { top, board.playerPerson!, a, b1, b2 }, board.players);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, board.players.Select(p => p.position));
        Assert.Equal(7f, board.playerPerson!.currentNumberWave);
        Assert.Equal(2, board.PlayerPosition);
    }

    [Fact]
    public void Renaming_is_stored_and_found_again_at_the_next_load()
    {
        var board = _a.Board();
        // The name is stored exactly as given, markup signs included; making it harmless on screen
        // is the label's part.
        board.RenamePlayer("Kira<b>");
        Assert.Equal("Kira<b>", Prefs.GetString(LeaderBoard.PlayerNameKey, ""));
        var again = _a.Board();
        Assert.Equal("Kira<b>", again.playerPerson!.name);
        // The count shows that the renamed player was recognised at loading; otherwise a new entry
        // would have made it 1002.
        Assert.Equal(1001, again.players.Count);
    }

    [Fact]
    public void The_player_entry_of_an_earlier_version_is_taken_over_as_Player()
    {
        // No player name is stored in this test, so the second entry has to be recognised from the
        // board alone. Its name is then replaced by "Player" and stored.
        Prefs.SetString(LeaderBoard.PlayersKey,
            """[{"name":"Sergio_Tapia","position":1,"startNumberWave":40,"currentNumberWave":41.5,"kefZadr":0.3},{"name":"you: Player#129349","position":2,"startNumberWave":1,"currentNumberWave":12,"kefZadr":0}]""");
        var board = _a.Board();
        Assert.Equal(2, board.players.Count);
        Assert.Same(board.players[1], board.playerPerson);
        Assert.Equal("Player", board.playerPerson!.name);
        Assert.Equal("Player", Prefs.GetString(LeaderBoard.PlayerNameKey, ""));
    }

    [Fact]
    public void A_rival_bearing_the_players_name_is_not_taken_for_the_player()
    {
        Prefs.SetString(LeaderBoard.PlayerNameKey, "Sergio_Tapia");
        // Both entries carry the player's stored name. Only the second has a start wave of 1 and a
        // share of 0, as the player's own entry on a first board does, so taking the first match
        // by name would pick the rival.
        Prefs.SetString(LeaderBoard.PlayersKey,
            """[{"name":"Sergio_Tapia","position":1,"startNumberWave":40,"currentNumberWave":41.5,"kefZadr":0.3},{"name":"Sergio_Tapia","position":2,"startNumberWave":1,"currentNumberWave":3,"kefZadr":0}]""");
        var board = _a.Board();
        Assert.Same(board.players[1], board.playerPerson);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{not json")]
    [InlineData("[{\"name\":")]
    public void An_empty_or_damaged_stored_board_is_drawn_afresh(string stored)
    {
        Prefs.SetString(LeaderBoard.PlayersKey, stored);
        var board = _a.Board();
        Assert.Equal(1001, board.players.Count);
        Assert.Same(board.players[0], board.playerPerson);
        // Text that can't be parsed is kept under a second key before the new board replaces it.
        // An empty list parses, so nothing is set aside for it.
        if (stored != "[]") Assert.Equal(stored, Prefs.GetString(LeaderBoard.PlayersKey + "_unreadable", ""));
    }

    [Fact]
    public void A_stored_board_without_the_player_gets_a_new_entry_at_the_arena_wave()
    {
        Prefs.SetString(LeaderBoard.PlayersKey,
            """[{"name":"Gun_Fat","position":1,"startNumberWave":40,"currentNumberWave":41,"kefZadr":0.3}]""");
        // The new entry takes 12 as both start and current wave, and the stored rival stays, which
        // makes two players.
        _a.Wave = 12;
        var board = _a.Board();
        Assert.Equal(2, board.players.Count);
        Assert.Equal(("Player", 12, 12f, 0f), (board.playerPerson!.name, board.playerPerson.startNumberWave, board.playerPerson.currentNumberWave, board.playerPerson.kefZadr));
    }

    /// <summary>
    /// Values that can't be ranked are repaired on loading: a null name becomes empty, a NaN wave
    /// falls back to the start wave of 40, and an infinite share becomes 0. Left in place, NaN
    /// would survive every addition and upset the comparisons.
    /// </summary>
    [Fact]
    public void A_stored_entry_without_a_name_or_with_a_wave_that_is_not_a_number_still_ranks()
    {
        Prefs.SetString(LeaderBoard.PlayersKey,
            """[{"name":null,"position":1,"startNumberWave":40,"currentNumberWave":"NaN","kefZadr":"Infinity"},{"name":"Player","position":2,"startNumberWave":1,"currentNumberWave":3,"kefZadr":0}]""");
        var board = _a.Board();
        var odd = board.players[0];
        Assert.Equal(("", 40f, 0f), (odd.name, odd.currentNumberWave, odd.kefZadr));
        // One day later the repaired share adds 40 + 0 = 40, so the entry stays ahead of the
        // player, who is given the arena's wave 1.
        _a.At(board.startDate!.Value + 86400);
        board.CheckLateDay();
        board.SortedPlayers();
        Assert.Equal(new[] { odd, board.playerPerson! }, board.players);
    }
}
