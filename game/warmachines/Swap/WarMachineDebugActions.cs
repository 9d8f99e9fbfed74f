using Dornak.Features.Locations;
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The console's way into the war machine until the garage stands ("War machines" group): get in where the hero
/// stands, in the first vehicle of the mode's configuration, get out, and put each kind of bonus effect on the
/// driven machine. The machine's bodies roll on their own layer, through the enemies and the props.
/// </summary>
public class WarMachineDebugActions : Behaviour
{
    public const string Group = "War machines";

    [Authored] public WarMachinesModeConfig? modeConfig;
    /// <summary>The layer of the machines' bodies, and the layers those bodies pass through.</summary>
    [Authored] public int machineLayer = 9;
    [Authored] public List<int> passThroughLayers = [0];

    /// <summary>The bonus kinds the console puts on, by the name of their action.</summary>
    public static readonly (string Name, Func<IBonusApplier> Make)[] Kinds =
    [
        ("guns", () => new ShootSourceBonus()),
        ("rebounds", () => new BulletReboundBonus()),
        ("speed", () => new ModifierBonus { modifier = new StatModifier(StatType.Speed, 30f, StatModType.PercentAdd, Group) { name = "Speed" } }),
        ("heal", () => new HealBonus()),
        ("gold", () => new CurrenciesBonus { cost = new Cost(ResourceType.Gold, 50f) }),
    ];

    /// <summary>The effects put on from the console and not taken off yet (heals stay, as a pickup's do).</summary>
    public readonly List<IBonusApplier> applied = new();

    protected override void Awake()
    {
        foreach (var layer in passThroughLayers) Physics.IgnoreLayerCollision(machineLayer, layer);
    }

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Get in", GetIn, Group);
        console.AddAction("Get out", GetOut, Group);
        foreach (var (name, make) in Kinds)
            console.AddAction("Apply bonus: " + name, () => Apply(make()), Group);
        console.AddAction("Take the bonuses off", TakeOff, Group);
    }

    /// <summary>The hero gets into the machine where it stands, in the first vehicle's body when the machine has none.</summary>
    public void GetIn()
    {
        if (Service<PlayerReplacer>.Get() is not { IsAlive: true } replacer || replacer.Machine is not { } machine || machine.IsActive) return;
        var hero = replacer.player ?? Service<Hero.Player>.Get();
        var at = hero is { IsAlive: true } ? hero.Transform.Position : machine.Transform.Position;
        if (machine.vehicleView is not { IsAlive: true } && FirstBody() is { } body)
        {
            var made = InstancingUtil.Instantiate(body, at with { Y = at.Y + 0.6f }, Quaternion.Identity);
            if (made.GetComponent<WarMachineView>() is { } view) machine.SetView(view);
        }
        replacer.ReplaceMachine(at);
        replacer.ToMachine();
    }

    public void GetOut()
    {
        TakeOff();
        Service<PlayerReplacer>.Get()?.ToGarage();
    }

    private Template? FirstBody()
    {
        if (modeConfig?.machinesConfig is not { } machines) return null;
        foreach (var info in machines.machines.Values)
            if (info.prefab is { } prefab) return prefab;
        return null;
    }

    /// <summary>Puts an effect on the driven machine; nothing while no one drives.</summary>
    public void Apply(IBonusApplier bonus)
    {
        if (Driven() is not { } machine) return;
        var stage = Service<StartLevelWindow>.Get() is { IsAlive: true, currentLevel: { } c } ? c.Value : 0;
        bonus.Apply(machine, stage);
        if (bonus is not HealBonus) applied.Add(bonus);
    }

    /// <summary>The machine the hero drives, the home one or the start island's; none while it walks.</summary>
    public static TankController? Driven() => Service<Hero.IPlayer>.Get() is TankController { IsAlive: true, IsActive: true } m ? m : null;

    /// <summary>Takes off every effect the console put on, last first.</summary>
    public void TakeOff()
    {
        if (Driven() is { } machine)
            for (var i = applied.Count - 1; i >= 0; i--) applied[i].Disapply(machine);
        applied.Clear();
    }
}
