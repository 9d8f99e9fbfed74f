using System.Globalization;
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Fishing;

/// <summary>
/// The fishing area's own test, kept in "FishingTestCohort" (2 unless stored; a stored 1 or 4 is taken as 2): cohort 2
/// has lakes, the trader, the stat-mine site and the fishing tool slots; cohort 3 gives the area to enemy spawners and
/// keeps the stat-mine site; any other cohort has none of it.
/// </summary>
public class FishingAbSystem : Behaviour
{
    public const string CohortKey = "FishingTestCohort";
    public const int DefaultCohort = 2;

    [Authored] public List<GameObject> spawners = new();
    [Authored] public List<GameObject> lakes = new();
    [Authored] public GameObject? statsMine;
    [Authored] public GameObject? trader;
    [Authored] public GameObject? popUpFishing;
    [Authored] public GameObject? popUpMasters;

    public SavableInt currentCohort = null!;

    /// <summary>The cohort read at creation, after the stored 1 and 4 were taken as 2.</summary>
    public int Cohort => currentCohort.Value;

    protected override void Awake()
    {
        Service<FishingAbSystem>.Set(this);
        currentCohort = new SavableInt(CohortKey, DefaultCohort);
        if (currentCohort.Value is 1 or 4) currentCohort.Value = DefaultCohort;
        VardelosAnalytics.Report("ABTestInitialization", new Dictionary<string, object?>
        {
            ["NoRemote"] = new Dictionary<string, object?> { [CohortKey] = currentCohort.Value.ToString(CultureInfo.InvariantCulture) },
        });
    }

    public const string DebugGroup = "Fishing";

    protected override void Start()
    {
        Apply(currentCohort.Value);
        var console = DebugConsole.Current;
        console.AddAction("Lake ads (each lake)", LakeAds, DebugGroup);
        console.AddAction("Refill the lakes", static () => { foreach (var lake in Lakes()) lake.tries = FishingRules.RefilledTries; }, DebugGroup);
        console.AddAction("Log the fishing cohort", () => Log.Info("FishingTestCohort: " + Cohort), DebugGroup);
        console.AddAction("Fish at the first lake", FishAtFirstLake, DebugGroup);
    }

    private static IEnumerable<FishingLake> Lakes()
    {
        foreach (var b in Buildings.ABuilding.BuildingsMap.Values)
            if (b is FishingLake { IsAlive: true } lake) yield return lake;
    }

    /// <summary>The fishing screen at the first lake, a game started at once (a look at the screen without the walk).</summary>
    private static void FishAtFirstLake()
    {
        if (FishingWindow.Current is not { } fishing) return;
        // Without a rod and a bait worn, the first of each is handed over (a debug gift, nothing paid or marked bought).
        var hero = Service<Hero.Player>.Get();
        if (hero?.Inventory is { } inventory && !FishingRules.HasRodAndBait(inventory.tools))
            foreach (var kind in (ReadOnlySpan<ItemConfigType>)[ItemConfigType.FishingRod, ItemConfigType.FishingBait])
                inventory.Add(Tools.Scripts.ToolEntry.CreateItem(hero, 0, Attack.Scripts.StatType.FishingSkill, kind), inventory.tools);
        foreach (var lake in Lakes())
        {
            if (lake.tries <= 0) lake.tries = 1;
            fishing.SetData(lake);
            if (!fishing.IsVisible) fishing.Open();
            fishing.fishingController?.StartGame();
            return;
        }
    }

    /// <summary>Asks for the fishing ad of every lake: each one watched adds its lake's tries.</summary>
    private static void LakeAds()
    {
        if (Service<Ads.RewardedAdButton>.Get() is not { IsAlive: true } ads) return;
        foreach (var lake in Lakes()) ads.ShowRewardedAds(Ads.AdsOffer.AddFishingTry, lake);
    }

    /// <summary>Switches the area's objects for a cohort.</summary>
    public void Apply(int cohort)
    {
        switch (cohort)
        {
            case 2:
                SpawnersToggle(false); LakesToggle(true); StatsMineToggle(true); TraderToggle(true); EquipmentSlots(true); StatMinePopUp(1);
                break;
            case 3:
                SpawnersToggle(true); LakesToggle(false); StatsMineToggle(true); TraderToggle(false); EquipmentSlots(false); StatMinePopUp(2);
                break;
            default:
                SpawnersToggle(false); LakesToggle(false); StatsMineToggle(false); TraderToggle(false); EquipmentSlots(false);
                break;
        }
    }

    /// <summary>Whether the fishing area is open to this player (lakes and trader stand).</summary>
    public static bool FishingOn => Service<FishingAbSystem>.Get() is not { IsAlive: true } ab || ab.Cohort == DefaultCohort;

    public void SpawnersToggle(bool on) { foreach (var s in spawners) s?.SetActive(on); }
    public void LakesToggle(bool on) { foreach (var l in lakes) l?.SetActive(on); }
    public void StatsMineToggle(bool on) => statsMine?.SetActive(on);
    public void TraderToggle(bool on) => trader?.SetActive(on);

    /// <summary>Shows or hides the equipment window's rod and bait slots.</summary>
    public void EquipmentSlots(bool shown)
    {
        if (Service<EquipmentWindow>.Get() is not { IsAlive: true } window) return;
        foreach (var slot in window.toolSlotViews)
            if (slot is { IsAlive: true } && slot.configType is ItemConfigType.FishingRod or ItemConfigType.FishingBait)
                slot.GameObject.SetActive(shown);
    }

    /// <summary>State 1 shows the fishing pop-up over the stat-mine site, any other the masters' one.</summary>
    public void StatMinePopUp(int state)
    {
        if (popUpFishing is not null) popUpFishing.Transform.LocalScale = state == 1 ? Vector3.One : Vector3.Zero;
        if (popUpMasters is not null) popUpMasters.Transform.LocalScale = state == 1 ? Vector3.Zero : Vector3.One;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<FishingAbSystem>.Get(), this)) Service<FishingAbSystem>.Set(null);
    }
}
