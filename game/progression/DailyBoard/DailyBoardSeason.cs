using Dornak.Features.DailyQuests.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The daily board's season as saved values: the experience bar, the once-per-season reward, the season start and
/// the last daily reset. Times are whole UTC seconds passed in, so the rules read the same headless and in play.
/// </summary>
public sealed class DailyBoardSeason
{
    public const long REFRESH_FREQUENCY = 86400;
    public const long DURATION = 1814400;
    public const int Target = 400;

    public const string RefreshKey = "QUESTS_REFRESH";
    public const string CompletedKey = "completed_quests";
    public const string ClaimedKey = "quests_claimed";
    public const string FirstReceivedKey = "QUESTS_IS_FIRST_RECIVED_REWARD";
    public const string RewardItemKey = "QUESTS_REWARD_ITEM";
    public const string UnlockedKey = "IS_QUESTS_UNCLOKED";
    public const string StartedKey = "quests_started";

    public readonly SavableLong refresh = new(RefreshKey, 0);
    public readonly SavableInt completed = new(CompletedKey, 0);
    public readonly SavableBool claimed = new(ClaimedKey, false);
    public readonly SavableBool firstReceived = new(FirstReceivedKey, false);
    public readonly SavableString rewardItem = new(RewardItemKey, "");
    public readonly SavableBool unlocked = new(UnlockedKey, false);
    private SavableLong? _started;

    /// <summary>Created only when a season is first begun, as the board does.</summary>
    public SavableLong Started => _started ??= new SavableLong(StartedKey, 0);

    public int Completed => completed.Value;
    public bool IsClaimed => claimed.Value;

    /// <summary>Stamps the season start when no season runs.</summary>
    public void BeginSeason(long now)
    {
        if (Started.Value == 0) Started.Value = now;
    }

    /// <summary>A new day of the daily grid began since the last reset; the reset is then recorded.</summary>
    public bool TakeDailyReset(long now)
    {
        if (!LongExtension.NeedRefreshAt(refresh.Value, REFRESH_FREQUENCY, now)) return false;
        refresh.Value = now;
        return true;
    }

    public bool SeasonOver(long now) => Started.Value + DURATION < now;

    /// <summary>With the reward paid, the first variant starts the next season once a day has passed since the start.</summary>
    public bool NextSeasonAfterClaim(long now) => IsClaimed && Started.Value + REFRESH_FREQUENCY < now;

    public string SeasonRemaining(long now) => Started.Value.BuildingString(DURATION, now);

    public string ResetRemaining(long now) => LongExtension.CooldownStringAt(refresh.Value, REFRESH_FREQUENCY, 3, now);

    public string BarText => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", Completed, Target);

    public float BarFill => Completed / (float)Target;

    /// <summary>
    /// Adds experience up to the target; answers true exactly once per season, when the bar is full and the reward
    /// still unpaid (the caller pays it), marking it paid.
    /// </summary>
    public bool GiveExp(int amount)
    {
        if (completed.Value < Target) completed.Value = Math.Clamp(completed.Value + Math.Max(0, amount), 0, Target);
        if (completed.Value < Target || claimed.Value) return false;
        claimed.Value = true;
        return true;
    }

    /// <summary>Clears the season for the next one; the next reward is drawn from the equipped items.</summary>
    public void EndSeason()
    {
        Started.Value = 0;
        claimed.Value = false;
        completed.Value = 0;
        firstReceived.Value = true;
    }

    /// <summary>The fixed reward of a first season and of a hero with nothing equipped.</summary>
    public static EquipableItem DefaultReward() => new()
    {
        configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = ItemClassType.Electro,
        rarity = Rarity.Legendary, level = 100,
    };

    /// <summary>One step up with a floor: anything below legendary becomes legendary; immortal stays.</summary>
    public static Rarity RaiseRarity(Rarity r) => r switch
    {
        < Rarity.Legendary => Rarity.Legendary,
        Rarity.Legendary => Rarity.Mythical,
        _ => Rarity.Immortal,
    };

    /// <summary>
    /// The next season's reward (not yet set up against the item data): after a first season, a raised level-100
    /// copy of the kind of one equipped item; otherwise the fixed reward.
    /// </summary>
    public EquipableItem NewReward(IReadOnlyList<EquipableItem> equipped, IRandomSource random)
    {
        if (firstReceived.Value && equipped.Count > 0)
        {
            var from = equipped[random.Range(0, equipped.Count)];
            return new EquipableItem
            {
                configType = from.configType, itemType = from.itemType, itemClassType = from.itemClassType,
                rarity = RaiseRarity(from.rarity), level = 100,
            };
        }
        firstReceived.Value = !firstReceived.Value;
        return DefaultReward();
    }

    /// <summary>
    /// Ranks open quests for tracking: little progress above none of the same base. Completed quests never compete
    /// (their share would be the divisor) and rank 0.
    /// </summary>
    public static int CalculatePriority(Quest quest)
    {
        if (quest.IsCompleted) return 0;
        var fraction = quest.CurrentValue == 0 ? 1f : quest.CurrentValue / (float)quest.TargetValue;
        return (int)MathF.Round(quest.BasePriority / fraction, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The quest to track: one already tracked and open stays; otherwise the open quest of the highest priority, or a
    /// completed unclaimed one met on the way; the first quest when none qualifies. The one returned carries the flag.
    /// </summary>
    public static Quest? GetTrackedQuest(IReadOnlyList<Quest> quests)
    {
        if (quests.Count == 0) return null;
        var candidate = quests[0];
        var best = 0;
        foreach (var q in quests)
        {
            if (q.CurrentTracked && !q.IsCompleted) return q;
            if (!q.IsCompleted)
            {
                var p = CalculatePriority(q);
                if (p > best) { candidate = q; best = p; }
            }
            else if (!q.IsRewardClaimed) candidate = q;
            candidate.SetTracking(false);
        }
        candidate.SetTracking(true);
        return candidate;
    }
}
