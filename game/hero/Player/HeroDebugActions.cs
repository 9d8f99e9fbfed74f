using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Hero;

/// <summary>Debug console actions on the hero ("Hero" group): hurt it, heal it, give it experience, kill it, make it immortal.</summary>
public sealed class HeroDebugActions : Behaviour
{
    public const string Group = "Hero";

    /// <summary>Share of the hero's full health one "Damage hero" takes (through defense, evasion and the rest).</summary>
    [Authored] public float damageShare = 0.25f;
    [Authored] public float experience = 100f;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Damage hero", Damage, Group);
        console.AddAction("Heal hero", Heal, Group);
        console.AddAction("Add experience", AddExperience, Group);
        console.AddAction("Kill hero", Kill, Group);
        console.AddAction("Stats window", () => EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Stats, buttonType = WindowButtonType.Open, mode = WindowMode.Single }), Group);
        console.AddAction("Stat details", OpenStatDetails, Group);
        console.AddFlag("Hero immortal", Hero?.immortality ?? false, on => { if (Hero is { } h) h.immortality = on; });
    }

    private static Player? Hero => Service<Player>.Get() is { IsAlive: true } h ? h : null;

    private void Damage()
    {
        if (Hero is { } h) h.ApplyDamage(System.MathF.Max(1f, h.MaxHealth * damageShare), DamageType.Normal, null);
    }

    private static void Heal()
    {
        if (Hero is { } h && !h.IsDead) h.AddHitPoints(h.MaxHealth);
    }

    /// <summary>The breakdown of the hero's attack, over the stats window.</summary>
    private static void OpenStatDetails()
    {
        if (Hero is { } h && h.GetStat(Attack.Scripts.StatType.Attack) is { } attack) Service<StatInfoWindow>.Get()?.Open(attack);
    }

    private void AddExperience() => Hero?.GiveExp(experience);

    /// <summary>Takes all the hero's health and the hero system carries out the death; an immortal hero does not die, not even from here.</summary>
    private static void Kill()
    {
        if (Hero is not { } h || h.IsDead) return;
        if (h.immortality)
        {
            Log.Info("Kill hero: the hero is immortal (switch \"Hero immortal\" off first)");
            return;
        }
        h.currentHealth.Value = 0f;
    }
}
