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
/// stream refills when its period turns, and the roll that pays a successful drop out of them.
/// </summary>
public class CoreEnergyManager : Behaviour
{
    public const float MainPoolSize = 380f;
    public const float AdditionalPoolSize = 220f;
    public const string Reason = "Expedition Energy Core Income";

    /// <summary>The amounts a drop can pay and their chances in percent.</summary>
    public static readonly (float amount, int chance)[] Amounts = { (15f, 40), (30f, 30), (50f, 20), (100f, 10) };

    public SavableBool isUnlocked = null!;
    public SavableFloat mainEnergyDailyPool = null!;
    public SavableFloat additionalEnergyDailyPool = null!;
    public SavableLong lastSuccess = null!;

    public bool IsUnlocked => isUnlocked.Value;

    protected override void Awake()
    {
        isUnlocked = new SavableBool("Expeditions_is_unlocked", false);
        mainEnergyDailyPool = new SavableFloat("EnergyDropStreamMainPool", MainPoolSize);
        additionalEnergyDailyPool = new SavableFloat("EnergyDropStreamAdditionalPool", AdditionalPoolSize);
        lastSuccess = new SavableLong("EnergyDropStreamLastSuccess", 0);
        Service<CoreEnergyManager>.Set(this);
    }

    /// <summary>Seconds since the last successful energy drop.</summary>
    public long GetTimeFromLastSuccess() => FloatExtension.UtcNowSeconds() - lastSuccess.Value;

    /// <summary>Both pools back to their full sizes.</summary>
    public void RefreshPoolsSizes()
    {
        mainEnergyDailyPool.Value = MainPoolSize;
        additionalEnergyDailyPool.Value = AdditionalPoolSize;
    }

    /// <summary>An amount drawn by the chances of <see cref="Amounts"/>.</summary>
    public static float DrawAmount(IRandomSource random)
    {
        var r = random.Range(0, 100);
        foreach (var (amount, chance) in Amounts)
        {
            if (r < chance) return amount;
            r -= chance;
        }
        return Amounts[^1].amount;
    }

    /// <summary>
    /// Pays one successful energy drop: a drawn amount from the main pool (at most what is left), or, once
    /// that is empty, a fifth of it from the additional pool; remembers the success and credits the energy.
    /// Returns the amount credited.
    /// </summary>
    public float EnergyCoreIncomeRollAndReceiving() => Receive(DrawAmount(Engine.Current.Random));

    /// <summary>Pays a drawn amount out of the pools (see <see cref="EnergyCoreIncomeRollAndReceiving"/>).</summary>
    public float Receive(float drawn)
    {
        float paid;
        if (mainEnergyDailyPool.Value > 0f)
        {
            paid = MathF.Min(drawn, mainEnergyDailyPool.Value);
            mainEnergyDailyPool.Value -= paid;
        }
        else
        {
            paid = MathF.Min(MathF.Round(drawn / 5f, MidpointRounding.ToEven), MathF.Max(0f, additionalEnergyDailyPool.Value));
            additionalEnergyDailyPool.Value -= paid;
        }
        lastSuccess.Value = FloatExtension.UtcNowSeconds();
        if (paid <= 0f) return 0f;
        ResourcesData.Current?.Add(ResourceType.ExpeditionsEnergy, paid, Reason);
        var hero = Service<Player>.Get();
        if (hero is { IsAlive: true })
            EcsWorld.Default.Post(new SpawnFloatingNumberComponent
            {
                text = "+" + paid.Format(), position = hero.Transform.Position, color = new Color(0.55f, 0.4f, 1f), size = 40,
            });
        return paid;
    }
}
