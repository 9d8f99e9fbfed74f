using Dornak.Features.ABTests;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Navigation;

namespace Dornak.Features.Tutorial;

/// <summary>
/// The start-island tutorial, a service: a due player's first minutes are a run on the start island, brought in
/// by the landing ship with the HUD hidden and with a speed and attack-speed boost; the end window takes the hero
/// back to the village with an empty inventory. Dying in the run restarts it.
/// </summary>
public class StartIsland : Behaviour
{
    public const string PlayedKey = "TutorialIsland";
    /// <summary>Local only: set when a run first empties the inventory, so a hero levelled in the run is still a new player.</summary>
    public const string RunBegunKey = "TutorialIsland_RunBegun";
    public const string BoostSource = "Start Island";
    public const float SpeedBoost = 150f;
    public const float AttackSpeedBoost = 400f;

    /// <summary>The end window.</summary>
    [Authored] public StartIslandWindow? startIslandWindow;
    /// <summary>Where the hero stands while the ship brings him in (a point on the ship's deck).</summary>
    [Authored] public Transform? startPos;
    /// <summary>The island's world (ground, ship, spawners, the weapon lying ready): authored off, shown only for a run.</summary>
    [Authored] public GameObject? world;

    /// <summary>1 once the tutorial has been played.</summary>
    public SavableInt tutorialPlayed = null!;
    public SavableInt runBegun = null!;
    /// <summary>The player's cohort of the tutorial test, read at the first frame.</summary>
    public int cohort;

    public Player? player;
    public LandingShip? landingShip;
    public TutorialUI? tutorialUI;
    public TutorialPlayerReplacer? playerReplacer;

    public readonly StatModifier speedModifier = new("", BoostSource, StatType.Speed, SpeedBoost, StatModType.Flat);
    public readonly StatModifier attackModifier = new("", BoostSource, StatType.AttackSpeed, AttackSpeedBoost, StatModType.Flat);

    /// <summary>
    /// True from the first frame that began a run until its end steps. A cohort that changes later in the session
    /// (the hub initialised after this first frame) starts no run: the island's world was never shown.
    /// </summary>
    public bool Running { get; private set; }

    private Action? _appearEnd;
    private Action? _disappearEnd;

    protected override void Awake()
    {
        tutorialPlayed = new SavableInt(PlayedKey, 0);
        runBegun = new SavableInt(RunBegunKey, 0) { LocalOnly = true };
        Service<StartIsland>.Set(this);
    }

    /// <summary>Played, or not offered to this player (tutorial cohort 0).</summary>
    public bool TutorialPlayed => tutorialPlayed.Value == 1 || ABTestingSystem.GetTutorialCohort() == 0;

    protected override void Start()
    {
        cohort = ABTestingSystem.GetTutorialCohort();
        player = Service<Player>.Get();
        if (cohort == 0 || tutorialPlayed.Value == 1)
        {
            BringHomeIfStranded();
            return;
        }

        tutorialUI = Service<TutorialUI>.Get();
        playerReplacer = Service<TutorialPlayerReplacer>.Get();

        // An inventory earned outside the run is never emptied: such a player counts as having played it.
        // A cloud restore in this run brings another device's progress: this device's mark says nothing about it.
        if (EarnedOutsideTheRun(player, runBegun.Value == 1 && !RestoredInThisRun()))
        {
            Log.Info("StartIsland: the player has progress of his own; the tutorial counts as played");
            tutorialPlayed.Value = 1;
            BringHomeIfStranded();
            return;
        }

        runBegun.Value = 1;
        EmptyInventory();
        // Its objects register their services as they wake.
        if (world is not null && !world.ActiveSelf) world.SetActive(true);
        landingShip = Service<LandingShip>.Get();

        if (startIslandWindow is not null)
        {
            _appearEnd ??= OnEndShown;
            _disappearEnd ??= OnEndHidden;
            startIslandWindow.OnAnimationDisappearEnd += _disappearEnd;
            startIslandWindow.OnAnimationAppearEnd += _appearEnd;
        }

        if (player?.GetStat(StatType.Speed) is { } speed) speed.AddModifier(speedModifier);
        if (player?.GetStat(StatType.AttackSpeed) is { } attackSpeed) attackSpeed.AddModifier(attackModifier);

        Running = true;
        OnStartTutorial();
    }

    protected override void OnDestroy()
    {
        if (startIslandWindow is null) return;
        if (_appearEnd is not null) startIslandWindow.OnAnimationAppearEnd -= _appearEnd;
        if (_disappearEnd is not null) startIslandWindow.OnAnimationDisappearEnd -= _disappearEnd;
    }

    /// <summary>
    /// A hero saved on the start island with no run to play there (the game closed right after the end steps, before
    /// his position was saved again, or a cohort that changed) would stand on a hidden island: he goes to the village.
    /// </summary>
    private void BringHomeIfStranded()
    {
        if (player is not { IsAlive: true } hero) return;
        var d = hero.Transform.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z > IslandReach * IslandReach) return;
        Log.Info("StartIsland: the hero stood on the start island with no run; back to the village");
        GoHome(hero);
    }

    private static bool RestoredInThisRun()
    {
        try { return ABTestingSystem.IsOnRestore(); }
        catch (Exception e)
        {
            Log.Warning("StartIsland: whether a cloud restore ran is unknown: " + e.Message);
            return true;
        }
    }

    /// <summary>How far from the island's centre a hero counts as standing on it (its water included).</summary>
    public const float IslandReach = 90f;

    private static void GoHome(Player hero)
    {
        hero.Transform.SetParent(null, true);
        if (hero.navMeshAgent is { } agent && agent.IsActiveAndEnabled) agent.Warp(System.Numerics.Vector3.Zero);
        else hero.Transform.Position = System.Numerics.Vector3.Zero;
    }

    /// <summary>
    /// True when the player has something the run must not take: a building he paid for (self-built ones do not
    /// count), or a hero above level 1 while no run has begun on this device.
    /// </summary>
    public static bool EarnedOutsideTheRun(Player? hero, bool runHasBegun)
    {
        foreach (var building in ABuilding.BuildingsMap.Values)
        {
            if (building is null || !building.IsAlive || building.isBuilded is null) continue;
            if (building is ISelfBuiltBuilding { SelfBuilt: true }) continue;
            if (building.isBuilded.Value) return true;
        }
        return !runHasBegun && hero?.level is { } level && level.Value > 1;
    }

    /// <summary>Starts or restarts a run: the hero on the landing ship at full health, the HUD hidden.</summary>
    public void OnStartTutorial()
    {
        player ??= Service<Player>.Get();
        landingShip ??= Service<LandingShip>.Get();
        tutorialUI ??= Service<TutorialUI>.Get();
        playerReplacer ??= Service<TutorialPlayerReplacer>.Get();

        if (playerReplacer is { IsAlive: true }) playerReplacer.ToGarage();
        if (landingShip is { IsAlive: true }) landingShip.Restart();
        if (player is not { IsAlive: true } hero) return;

        if (landingShip is { IsAlive: true, startPosition: { } shipStart }) hero.Transform.Position = shipStart.Position;
        if (tutorialUI is { IsAlive: true }) tutorialUI.DisableUI();
        hero.currentHealth.Value = hero.MaxHealth;

        // The hero rides the ship: off the mesh while it moves, he steps back onto it where the ship lands.
        var agent = hero.navMeshAgent;
        var agentWasOn = agent is { Enabled: true };
        if (agent is not null) agent.Enabled = false;
        if (startPos is not null)
        {
            hero.Transform.SetParent(startPos, true);
            hero.Transform.Position = startPos.Position;
        }
        if (agent is not null && agentWasOn) agent.Enabled = true;
    }

    /// <summary>Ends the run: the end window fades in (its steps take the hero home) and the boosts come off.</summary>
    public void EndTutorial()
    {
        if (startIslandWindow is not null) startIslandWindow.GameObject.SetActive(true);
        player ??= Service<Player>.Get();
        player?.GetStat(StatType.Speed)?.RemoveModifier(speedModifier);
        player?.GetStat(StatType.AttackSpeed)?.RemoveModifier(attackModifier);
    }

    /// <summary>While the end window is fully shown: the hero to the village, on foot, with nothing the run gave him.</summary>
    private void OnEndShown()
    {
        if (player is { IsAlive: true } hero) GoHome(hero);
        if (playerReplacer is { IsAlive: true }) playerReplacer.ToGarage();
        EmptyInventory();
        tutorialPlayed.Value = 1;
        Running = false;
    }

    private void OnEndHidden()
    {
        if (tutorialUI is { IsAlive: true }) tutorialUI.EnableUI();
    }

    private void EmptyInventory()
    {
        var inventory = player?.Inventory ?? Service<Inventory>.Get();
        if (inventory is null) return;
        inventory.Clear();
        inventory.Save();
    }
}
