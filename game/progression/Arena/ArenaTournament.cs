using Dornak.Features.Analytics;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Korvel.CloudSaves;
using Newtonsoft.Json;

namespace Dornak.Features.Arena;

/// <summary>
/// The tournament's period and claim: while a period runs the reward follows the player's board position; at the
/// first boundary of the two-day grid after the last claim it freezes and waits to be claimed.
/// </summary>
public sealed class ArenaTournament
{
    public const string WaitingKey = "isReadyTournamentReward";
    public const string LastClaimKey = "Last_Claim_Week_Reward";
    public const string PendingKey = "CurrentWaitWeekReward";

    public long freqWeekReward = ArenaRules.TournamentPeriod;
    /// <summary>True while a period runs; false while a reward waits to be claimed.</summary>
    public readonly SavableBool isWaitTournamentReward = new(WaitingKey);
    /// <summary>The last claim, or the arena's opening, in whole UTC seconds.</summary>
    public readonly SavableLong lastTimeReward = new(LastClaimKey);
    /// <summary>The reward for the player's present position.</summary>
    public Cost weekReward = new();
    /// <summary>What the next claim pays.</summary>
    public Cost currentWaitWeekReward = new();

    /// <summary>Waiting ended at a grid boundary: the reward is frozen and claimable.</summary>
    public bool Claimable => !isWaitTournamentReward.Value;

    /// <summary>The first period starts now (the arena opened by a level-up).</summary>
    public void StartFirstPeriod(long now)
    {
        isWaitTournamentReward.Value = true;
        lastTimeReward.Value = now;
    }

    /// <summary>The reward of a new position; while a period runs, it is also what the claim will pay.</summary>
    public void SetPosition(int position)
    {
        weekReward = ArenaRules.CalculateWeekReward(position);
        if (!isWaitTournamentReward.Value) return;
        currentWaitWeekReward = new Cost(weekReward);
        SaveCurentWeekReward();
    }

    /// <summary>Reads the pending reward; without one (or with a damaged text) it is the reward of <paramref name="position"/>, stored.</summary>
    public void LoadCurentWeekReward(int position)
    {
        var text = CloudPrefs.GetString(PendingKey, "");
        Cost? read = null;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                read = JsonConvert.DeserializeObject<Cost>(text);
            }
            catch (JsonException e)
            {
                Log.Warning($"Arena: pending tournament reward unreadable, the position's reward is taken: {e.Message}");
            }
        }
        if (read is not null)
        {
            currentWaitWeekReward = read;
            return;
        }
        currentWaitWeekReward = ArenaRules.CalculateWeekReward(position);
        SaveCurentWeekReward();
    }

    public void SaveCurentWeekReward()
    {
        CloudPrefs.SetString(PendingKey, JsonConvert.SerializeObject(currentWaitWeekReward));
        CloudPrefs.Save();
    }

    /// <summary>
    /// The wall-clock step: true when waiting ended now, which happens only once the arena has produced an enemy
    /// this run (<paramref name="arenaRunning"/>).
    /// </summary>
    public bool Process(long now, bool arenaRunning)
    {
        if (!arenaRunning || !isWaitTournamentReward.Value) return false;
        if (!LongExtension.NeedRefreshAt(lastTimeReward.Value, freqWeekReward, now)) return false;
        isWaitTournamentReward.Value = false;
        currentWaitWeekReward = new Cost(weekReward);
        SaveCurentWeekReward();
        return true;
    }

    /// <summary>Seconds left on the countdown: toward one period after the last claim.</summary>
    public long SecondsLeft(long now) => lastTimeReward.Value + freqWeekReward - now;

    /// <summary>
    /// Pays the frozen reward and starts a new period. Only a claimable reward is paid: a second press, or a press
    /// while a period runs, pays nothing. Returns the medals paid.
    /// </summary>
    public float ClaimWeekReward(ResourcesData? wallet, long now)
    {
        if (!Claimable) return 0f;
        var amount = currentWaitWeekReward.GetResourceByType(ResourceType.ArenaMedal);
        VardelosAnalytics.Report("Arena", new Dictionary<string, object?> { ["ClaimWeekReward"] = amount });
        isWaitTournamentReward.Value = true;
        wallet?.Add(currentWaitWeekReward, ArenaRules.Reason);
        lastTimeReward.Value = now;
        currentWaitWeekReward = new Cost(weekReward);
        return amount;
    }

    /// <summary>The countdown text of <paramref name="secondsLeft"/>: total hours, minutes, seconds.</summary>
    public static string TimerText(long secondsLeft) => LongExtension.TimeToString(secondsLeft, 0);

}
