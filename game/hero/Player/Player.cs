using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Hero;

/// <summary>Whatever enemies target: the hero, or the war machine it drives.</summary>
public interface IPlayer : IDamagable, IBuffable
{
}

/// <summary>
/// The hero as a service. So far only what the core relies on: it registers itself (as <c>Player</c> and
/// <c>IPlayer</c>) and the wallet it references (as <c>ResourcesData</c>) when it is created, and it has a
/// place in the world, a movement direction and a persisted level. Movement, combat and experience come
/// with the hero itself.
/// </summary>
public partial class Player : Behaviour, IPlayer
{
    [Authored] public ResourcesData? resourcesData;
    /// <summary>The hero's stats: which are shown, and how.</summary>
    [Authored] public PlayerStats? playerStats;
    /// <summary>While set the hero takes no damage.</summary>
    [Authored] public bool immortality;
    [Authored] public bool inDungeon;
    /// <summary>The current movement direction from the joystick; zero while the hero stands.</summary>
    public Vector3 direction;
    /// <summary>The hero's level; rises one step at a time.</summary>
    public SavableInt level = null!;
    /// <summary>Experience gathered towards the next level.</summary>
    public SavableFloat exp = null!;
    /// <summary>The experience the next level needs.</summary>
    public float needExp;

    /// <summary>Raised whenever the experience or the level changes.</summary>
    public event Action? OnExpChanged;

    protected override void Awake()
    {
        level = new SavableInt("player_level", 1);
        exp = new SavableFloat("player_exp", 0f);
        needExp = Utils.Balance.Balance.Player.GetExp(level.Value);
        level.ValueChanged += _ =>
        {
            needExp = Utils.Balance.Balance.Player.GetExp(level.Value);
            OnExpChanged?.Invoke();
        };
        Service<Player>.Set(this);
        Service<IPlayer>.Set(this);
        if (resourcesData is not null) Service<ResourcesData>.Set(resourcesData);
    }

    /// <summary>Adds experience; every requirement reached is paid from it and gives one level, one at a time.</summary>
    public void GiveExp(float amount)
    {
        var e = exp.Value + amount;
        while (needExp > 0f && e >= needExp)
        {
            e -= needExp;
            level.Value = level.Value + 1;
        }
        exp.Value = e;
        OnExpChanged?.Invoke();
    }
}
