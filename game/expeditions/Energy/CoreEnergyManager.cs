using System.Globalization;
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Expeditions;

/// <summary>
/// The expeditions' energy as killed enemies yield it on the island: two daily pools that the energy drop
/// stream refills when its period turns (and the unlock refills), and the weighted roll that pays a successful
/// drop out of them: whole rolls from the main pool, then a fifth of each roll from the additional one.
/// </summary>
public class CoreEnergyManager : Behaviour
{
    public const float MainPoolSize = 380f;
    public const float AdditionalPoolSize = 220f;
    public const string Reason = "Expedition Energy Core Income";
    public const string FloatingTextFormat = "<sprite=\"{0}\" index=0> +{1}";
    /// <summary>The "+N" rises from this far above the hero.</summary>
    public const float FloatingTextHeight = 4f;
    /// <summary>5 text units, in font points as the hero's own numbers count them.</summary>
    public const float FloatingTextSize = 5f * Enemy.FontPointsPerUnit;

    [Authored] public float mainEnergyDailyPoolSize = MainPoolSize;
    [Authored] public float additionalEnergyDailyPoolSize = AdditionalPoolSize;

    /// <summary>The weights of the rolls, by key; the i-th weight picks the amount under the key i.</summary>
    public readonly Dictionary<int, float> energyCoreIncomeChanceDict = new() { [0] = 40f, [1] = 30f, [2] = 20f, [3] = 10f };
    public readonly Dictionary<int, float> energyCoreIncomeAmountDict = new() { [0] = 15f, [1] = 30f, [2] = 50f, [3] = 100f };

    public SavableBool isUnlocked = null!;
    public SavableFloat mainEnergyDailyPool = null!;
    public SavableFloat additionalEnergyDailyPool = null!;
    public SavableLong lastSuccess = null!;

    public bool IsUnlocked => isUnlocked.Value;

    protected override void Awake()
    {
        isUnlocked = new SavableBool("Expeditions_is_unlocked", false);
        // Made here rather than on the first frame: the drop stream may ask about the pools before it.
        mainEnergyDailyPool = new SavableFloat("EnergyDropStreamMainPool", mainEnergyDailyPoolSize);
        additionalEnergyDailyPool = new SavableFloat("EnergyDropStreamAdditionalPool", additionalEnergyDailyPoolSize);
        lastSuccess = new SavableLong("EnergyDropStreamLastSuccess", 0);
        Service<CoreEnergyManager>.Set(this);
    }

    /// <summary>Seconds since the last successful energy drop.</summary>
    public long GetTimeFromLastSuccess() => FloatExtension.UtcNowSeconds() - lastSuccess.Value;

    /// <summary>Both pools back to their full sizes.</summary>
    public void RefreshPoolsSizes()
    {
        mainEnergyDailyPool.Value = mainEnergyDailyPoolSize;
        additionalEnergyDailyPool.Value = additionalEnergyDailyPoolSize;
    }

    /// <summary>One roll of the weighted table: 15, 30, 50 or 100 with chances 0.4, 0.3, 0.2 and 0.1.</summary>
    public int Roll(IRandomSource random) =>
        (int)ExpeditionsBalanceTools.GetRewardByChances(energyCoreIncomeChanceDict, energyCoreIncomeAmountDict, random);

    /// <summary>
    /// Pays one successful energy drop: a rolled amount from the main pool (at most what is left), or, once that is
    /// empty, a fifth of it from the additional pool; remembers the success and credits the energy.
    /// Returns the amount credited.
    /// </summary>
    public float EnergyCoreIncomeRollAndReceiving() => Receive(Roll(Engine.Current.Random));

    /// <summary>Pays a rolled amount out of the pools (see <see cref="EnergyCoreIncomeRollAndReceiving"/>).</summary>
    public float Receive(int roll)
    {
        float paid = 0f;
        if (mainEnergyDailyPool.Value > 0f)
        {
            paid = MathF.Truncate(MathF.Min(roll, mainEnergyDailyPool.Value));
            mainEnergyDailyPool.Value -= paid;
        }
        else if (additionalEnergyDailyPool.Value > 0f)
        {
            paid = MathF.Truncate(MathF.Min(roll / 5, additionalEnergyDailyPool.Value));
            additionalEnergyDailyPool.Value -= paid;
        }
        lastSuccess.Value = FloatExtension.UtcNowSeconds();
        if (paid <= 0f) return 0f;
        EnergyIncome(paid, Reason);
        return paid;
    }

    /// <summary>Shows the "+N" over the hero first, then credits the energy with the reason.</summary>
    public void EnergyIncome(float amount, string sourceInfo)
    {
        ShowFloatingNumbers(amount, ResourceType.ExpeditionsEnergy);
        ResourcesData.Current?.Add(ResourceType.ExpeditionsEnergy, amount, sourceInfo);
    }

    public void ShowFloatingNumbers(float amount, ResourceType type)
    {
        var hero = Service<Player>.Get();
        if (hero is not { IsAlive: true }) return;
        EcsWorld.Default.Post(new SpawnFloatingNumberComponent
        {
            text = FloatingText(amount, type),
            position = hero.Transform.Position + new Vector3(0f, FloatingTextHeight, 0f),
            color = Color.White,
            size = FloatingTextSize,
        });
    }

    public static string FloatingText(float amount, ResourceType type) =>
        string.Format(CultureInfo.InvariantCulture, FloatingTextFormat, ResourceTypes.GetName(type), amount);
}
