using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Cinema;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Buffs;

/// <summary>
/// A timed percentage stat buff sold for ad coins. Activations stack: each adds <see cref="duration"/> seconds to
/// the run that started at <see cref="activationTime"/> (UTC seconds). A run survives restarts: the buff is made
/// again with the shop and picks its run up at once.
/// </summary>
public class BuffItem : CinemaItem, IDiffProcessable
{
    public const string SourceName = "Buff";

    public readonly StatModifier statModifier;
    /// <summary>Seconds per activation.</summary>
    public readonly long duration;
    /// <summary>The first activation of the running run; key "activation_time_" + name + value + stat.</summary>
    public readonly SavableLong activationTime;
    /// <summary>Activations of the running run, 0 while idle; key "activations_" + name + value + stat.</summary>
    public readonly SavableInt activations;
    public readonly Color color;
    public readonly CinemaBuilding? cinemaBuilding;

    public BuffItem(int openLevel, string name, float cost, StatType statType, float value, long duration, Color color,
        CinemaBuilding? cinemaBuilding) : base(openLevel, name, cost)
    {
        icon = StatIcon(statType);
        var valueText = value.ToString(CultureInfo.InvariantCulture);
        statModifier = new StatModifier(statType, value, StatModType.PercentMult, this)
        {
            name = name + valueText,
            sourceName = SourceName,
        };
        this.duration = duration;
        this.color = color;
        this.cinemaBuilding = cinemaBuilding;
        var keyPart = name + valueText + statType;
        activationTime = new SavableLong("activation_time_" + keyPart, 0L);
        activations = new SavableInt("activations_" + keyPart, 0);
        // Only a shop drives expiry: a buff without one (the debug buff) is never restored on its own.
        if (activations.Value > 0 && cinemaBuilding is not null) Setup(false);
    }

    /// <summary>The wallet reason and the analytics slot: the name followed by the value ("Attack Buff10").</summary>
    public override string SlotName => name + statModifier.value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The id of the buff's HUD icon: the value followed by the name ("10Attack Buff").</summary>
    public string ViewId => statModifier.value.ToString(CultureInfo.InvariantCulture) + name;

    /// <summary>Whether a run is going on.</summary>
    public bool IsRunning => activations.Value > 0;

    /// <summary>The UTC second the running run ends; 0 while idle.</summary>
    public long EndsAt => IsRunning ? activationTime.Value + duration * activations.Value : 0L;

    /// <summary>Pays and starts a run, or lengthens the running one by a duration; nothing when unaffordable.</summary>
    public override void Activate()
    {
        if (Wallet() is not { } wallet || !(wallet >= cost)) return;
        base.Activate();
        var old = activations.Value;
        activations.Value = old + 1;
        if (old != 0) return;
        activationTime.Value = FloatExtension.UtcNowSeconds();
        Setup(true);
    }

    /// <summary>Puts the modifier on the hero, lists the buff with the shop and shows its HUD icon.</summary>
    public void Setup(bool withWindow)
    {
        Hero()?.PlayerStats.AddModifier(statModifier);
        cinemaBuilding?.AddBuff(this);
        if (Service<BuffsPanel>.Get() is not { IsAlive: true } panel) return;
        var view = panel.CreateBuff(ViewId, this, !withWindow);
        if (!withWindow) return;
        // The new-buff window flies the big icon into the row and then shows it; without one the icon shows now.
        if (Service<INewBuffWindow>.Get() is { } window) window.Open(ViewId, this);
        else view.Activate();
    }

    /// <summary>Ends the run: the modifier off, out of the shop's list, the HUD icon gone.</summary>
    public void TearDown()
    {
        Hero()?.PlayerStats.RemoveModifier(statModifier);
        cinemaBuilding?.RemoveBuff(this);
        if (Service<BuffsPanel>.Get() is { IsAlive: true } panel) panel.Remove(ViewId);
    }

    public void Process(long totalSeconds)
    {
        if (activations.Value <= 0) return;
        if (totalSeconds - activationTime.Value <= duration * activations.Value) return;
        activations.Value = 0;
        TearDown();
    }

    private static Player? Hero() => Service<Player>.Get() is { IsAlive: true } p ? p : null;

    private static string StatIcon(StatType type) =>
        Hero()?.PlayerStats.statsData.Get(type)?.icon is { Length: > 0 } icon ? icon : type.ToString();
}

/// <summary>The window that announces a bought buff and flies its icon into the HUD's buff row (a service).</summary>
public interface INewBuffWindow
{
    void Open(string id, BuffItem buff);
}
