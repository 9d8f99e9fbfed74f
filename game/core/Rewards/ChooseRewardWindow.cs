using Dornak.Features.Ads;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Rewards;

/// <summary>
/// Lets the player pick one of two or three resource rewards before a rewarded ad. The types are
/// drawn from <see cref="possibleRewards"/>; each amount is 5 % of the player's estimated daily
/// income of it, so only types the player earns qualify.
/// </summary>
public class ChooseRewardWindow : AWindow
{
    /// <summary>Share of the daily estimate a reward is worth.</summary>
    public const float DailyShare = 0.05f;

    [Authored] public RectTransform? parentItems;
    [Authored] public Button? btnClaim;
    [Authored] public RewardUIItem? itemTemplate;
    [Authored] public List<ResourceType> possibleRewards = new()
    {
        ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.MoonEssence, ResourceType.Rune, ResourceType.SmithWheelTicket,
    };

    public readonly List<RewardUIItem> rewardItems = new();
    public RewardUIItem? currentItem;
    public Pool<RewardUIItem>? pool;
    public Player? player;
    public readonly List<ResourceType> rewardList = new();
    public RewardedAdButton? rewardedAdButton;

    private readonly List<ResourceType> _candidates = new();

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ChooseRewardWindow>.Set(this);
        if (itemTemplate is not null) pool = new Pool<RewardUIItem>(itemTemplate);
    }

    protected override void Start()
    {
        rewardedAdButton = Service<RewardedAdButton>.Get();
        player = Service<Player>.Get();
        btnClaim?.onClick.AddListener(() => (rewardedAdButton ??= Service<RewardedAdButton>.Get())?.ShowRewardedAds(AdsOffer.ChooseReward));
    }

    /// <summary>The reward amount of a type: 5 % of its daily estimate, rounded half to even; the smith's wheel ticket is 1 once the smith is built.</summary>
    public static float SetAmountRewardRes(ResourceType resourceType)
    {
        var estimator = BotGPM.instance;
        estimator?.CalcGPD();
        if (resourceType == ResourceType.SmithWheelTicket)
            return Service<Smith>.Get() is { } smith && smith.IsAlive && smith.isBuilded.Value ? 1f : 0f;
        if (estimator is null || !estimator.currentResourcePerDay.TryGetValue(resourceType, out var perDay)) return 0f;
        return MathF.Round(perDay.Value * DailyShare, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Draws the rewards of the next opening: three distinct qualifying types when more than two
    /// qualify, else as many as qualify (two, one or none).
    /// </summary>
    public void InitView()
    {
        rewardList.Clear();
        _candidates.Clear();
        foreach (var type in possibleRewards)
            if (SetAmountRewardRes(type) > 0f) _candidates.Add(type);
        var draws = _candidates.Count > 2 ? 3 : _candidates.Count;
        var random = Engine.Current.Random;
        for (var i = 0; i < draws; i++)
        {
            var index = random.Range(0, _candidates.Count);
            rewardList.Add(_candidates[index]);
            _candidates.RemoveAt(index);
        }
    }

    public override void Open()
    {
        base.Open();
        ShowView();
        if (rewardItems.Count > 0) SetCurrentItem(rewardItems[0]);
    }

    public void ShowView()
    {
        if (pool is null || parentItems is null) return;
        var wallet = ResourcesData.Of(player ??= Service<Player>.Get());
        foreach (var type in rewardList)
        {
            var cell = pool.Get(parentItems.Transform);
            cell.Transform.SetAsLastSibling();
            cell.InitItem(wallet?.GetIcon(type) ?? type.ToString(), type, SetAmountRewardRes(type));
            rewardItems.Add(cell);
        }
    }

    public void SetCurrentItem(RewardUIItem rewardUIItem)
    {
        if (currentItem is not null && !ReferenceEquals(currentItem, rewardUIItem)) currentItem.OffState();
        currentItem = rewardUIItem;
        rewardUIItem.OnState();
    }

    /// <summary>Closes the window and gives the selected type and the amount it was shown with (0 when nothing is selected).</summary>
    public (ResourceType resourceType, float amount) GetPlayerChoise()
    {
        Close();
        return currentItem is null ? (ResourceType.Gold, 0f) : (currentItem.resourceType, currentItem.amount);
    }

    public override void Close()
    {
        base.Close();
        CleanView();
    }

    public void CleanView()
    {
        if (pool is not null) foreach (var cell in rewardItems) pool.Reclaim(cell);
        rewardItems.Clear();
    }

    public override void RefreshView() { }
}
