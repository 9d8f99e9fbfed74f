using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Platform;
using Korvel.CloudSaves;
using Newtonsoft.Json;

namespace Dornak.Features.Arena;

/// <summary>
/// The arena's tournament board, simulated on the device: a thousand generated rivals, each starting at a random
/// wave and gaining its own share of waves per simulated day, and the player's entry, which carries the arena's
/// wave number. No service takes part; the list itself stays on this device, the player's name and the day's start
/// follow the cloud copy.
/// </summary>
public sealed class LeaderBoard
{
    public const string PlayersKey = "Arena_Players";
    public const string UpdateTimeKey = "Arena_Update_Time";
    public const string PlayerNameKey = "Player_Name_Arena";
    public const string StartDateKey = "Start_Date_Arena";
    /// <summary>The name of the player's entry in boards of an earlier version.</summary>
    public const string LegacyPlayerName = "you: Player#129349";
    public const string DefaultPlayerName = "Player";

    public long freqUpdate = 86400;
    public int countOnViewPlayers = 100;
    public int countPlayers = 1000;
    public readonly List<Person> players = new();
    public Person? playerPerson;
    public SavableString? playerName;
    public SavableLong? startDate;

    public static readonly string[] firstNames =
    [
        "Sergio", "Daniel", "Carolina", "David", "Reina", "Saul", "Bernard", "Danny", "Dimas", "Yuri", "Ivan", "Laura",
        "Bomber", "YourFather", "Balls", "Gun", "Albanec", "Maks", "Sheet",
    ];

    public static readonly string[] lastNames =
    [
        "Tapia", "Gutierrez", "Rueda", "Galviz", "Yuli", "Rivera", "Mamami", "Saucedo", "Dominguez", "Escobar", "Martin",
        "Crespo", "Johnson", "Williams", "Jones", "Brown", "David", "Miller", "Wilson", "Anderson", "Thomas", "Crazy", "Fat",
        "Black", "Stupid", "Jackson", "White", "Robinson",
    ];

    private readonly IRandomSource _random;
    private readonly Func<long> _now;
    private readonly Func<int> _arenaWave;
    private SavableString? _stored;
    private SavableInt? _updateTime;

    /// <param name="random">The rivals' draws.</param>
    /// <param name="now">Whole UTC seconds.</param>
    /// <param name="arenaWave">The arena's current wave number, which the player's entry carries.</param>
    public LeaderBoard(IRandomSource random, Func<long> now, Func<int> arenaWave)
    {
        _random = random;
        _now = now;
        _arenaWave = arenaWave;
    }

    /// <summary>The player's chosen name.</summary>
    public string PlayerName => playerName?.Value ?? DefaultPlayerName;

    /// <summary>Loads the stored board, or generates a first one (once, before anything else).</summary>
    public void InitLeaderBoard()
    {
        startDate = new SavableLong(StartDateKey);
        playerName = new SavableString(PlayerNameKey, DefaultPlayerName);
        _stored = new SavableString(PlayersKey) { LocalOnly = true };
        _updateTime = new SavableInt(UpdateTimeKey) { LocalOnly = true };
        if (_updateTime.Value == 0)
        {
            startDate.Value = _now();
            _updateTime.Value = 1;
            CloudPrefs.Save();
        }
        var text = _stored.Value;
        List<Person>? saved = null;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                saved = JsonConvert.DeserializeObject<List<Person>>(text);
            }
            catch (JsonException e)
            {
                // A damaged list must not keep the arena from starting: it is kept aside and a fresh board is drawn.
                Log.Warning($"Arena board unreadable, a new one is drawn: {e.Message}");
                new SavableString(PlayersKey + "_unreadable") { LocalOnly = true }.Value = text;
            }
        }
        players.Clear();
        if (saved is null || saved.Count == 0) Generate();
        else Adopt(saved);
    }

    private void Generate()
    {
        playerPerson = new Person(PlayerName, 1, 0f);
        players.Add(playerPerson);
        for (var i = 0; i < countPlayers; i++)
        {
            var a = 1f;
            for (var j = 0; j < 8; j++) a *= _random.Range(1f, 2f);
            var k = 0;
            for (var j = 0; j < 50; j++)
                if (_random.Range(0f, 100f) > 50f) k++;
            var start = (int)a;
            players.Add(new Person(GenerateName(), start, k / 10f));
        }
        Save();
    }

    private void Adopt(List<Person> saved)
    {
        foreach (var p in saved)
        {
            if (p is null) continue;
            // A hand-edited or damaged entry still ranks and shows: no missing name, no wave that is not a number.
            p.name ??= "";
            if (!float.IsFinite(p.currentNumberWave)) p.currentNumberWave = p.startNumberWave;
            if (!float.IsFinite(p.kefZadr)) p.kefZadr = 0f;
            players.Add(p);
        }
        playerPerson = players.Find(static p => p.name == LegacyPlayerName);
        if (playerPerson is not null)
        {
            RenamePlayer(DefaultPlayerName);
            return;
        }
        var name = PlayerName;
        // The player's own entry gains nothing by the day: a rival who happens to bear the same name is passed over.
        playerPerson = players.Find(p => p.name == name && p.kefZadr == 0f) ?? players.Find(p => p.name == name);
        if (playerPerson is not null) return;
        var wave = _arenaWave();
        playerPerson = new Person(name, wave, 0f);
        players.Add(playerPerson);
    }

    /// <summary>A rival's name: a first and a last name joined by "_".</summary>
    public string GenerateName() =>
        firstNames[_random.Range(0, firstNames.Length)] + "_" + lastNames[_random.Range(0, lastNames.Length)];

    /// <summary>Ranks the board: most waves first, equal waves by name, entries equal in both keep their order.</summary>
    public void SortedPlayers()
    {
        if (playerPerson is not null) playerPerson.currentNumberWave = _arenaWave();
        // Insertion sort: stable, and the board is nearly in order between two sorts, so it costs little.
        for (var i = 1; i < players.Count; i++)
        {
            var item = players[i];
            var j = i - 1;
            while (j >= 0 && Before(item, players[j]))
            {
                players[j + 1] = players[j];
                j--;
            }
            players[j + 1] = item;
        }
        for (var i = 0; i < players.Count; i++) players[i].position = i + 1;
    }

    private static bool Before(Person a, Person b)
    {
        if (a.currentNumberWave != b.currentNumberWave) return a.currentNumberWave > b.currentNumberWave;
        return string.CompareOrdinal(a.name, b.name) < 0;
    }

    /// <summary>Advances every rival by the whole simulated days since the day's start; the rest of a day carries over.</summary>
    public void CheckLateDay()
    {
        if (startDate is null || freqUpdate <= 0) return;
        var late = (_now() - startDate.Value) / freqUpdate;
        if (late <= 0) return;
        Log.Info("Late = " + late.ToString(CultureInfo.InvariantCulture));
        startDate.Value += freqUpdate * late;
        foreach (var p in players) p.currentNumberWave += p.kefZadr * late;
        Save();
    }

    /// <summary>Renames the player's entry and keeps the name.</summary>
    public void RenamePlayer(string newName)
    {
        if (playerName is not null) playerName.Value = newName;
        if (playerPerson is not null) playerPerson.name = newName;
        Save();
    }

    /// <summary>Writes the whole list, in its present order, and flushes the store.</summary>
    public void Save()
    {
        if (_stored is null) return;
        _stored.Value = JsonConvert.SerializeObject(players);
        CloudPrefs.Save();
    }

    /// <summary>The player's position after the last sort (0 before the first).</summary>
    public int PlayerPosition => playerPerson?.position ?? 0;
}
