using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Platform;

namespace Dornak.Features.Game;

/// <summary>
/// Ties the long-lived configuration and the inventory to the life of its scene: registers the UI, item
/// and hero-stat configuration as services, runs the inventory's creation step when created and its start
/// step on the first frame, saves it when the game stops or the scene goes, and owns the lifetime counters.
/// </summary>
public class GameData : Behaviour
{
    [Authored] public UiData? uiData;
    [Authored] public ItemConfig? itemConfig;
    [Authored] public PlayerStats? playerStats;
    [Authored] public Inventory? inventory;

    /// <summary>Enemies killed in total.</summary>
    public SavableInt killedWolfs = null!;
    public SavableInt choppedTrees = null!;
    public SavableInt choppedStones = null!;

    /// <summary>Raised whenever the application is paused, loses focus or quits.</summary>
    public event Action onGameStopped = static () => { };

    protected override void Awake()
    {
        Service<UiData>.Set(uiData);
        if (itemConfig is not null) Service<ItemConfig>.Set(itemConfig);
        if (playerStats is not null) Service<PlayerStats>.Set(playerStats);
        inventory?.OnAwake();
        killedWolfs = new SavableInt("killedWolfs", 0);
        choppedTrees = new SavableInt("choppedTrees", 0);
        choppedStones = new SavableInt("choppedStones", 0);
        Service<GameData>.Set(this);
    }

    protected override void Start() => inventory?.OnStart();

    /// <summary>Saves the inventory and takes the tools' goal bonuses off the hero's stats, which outlive the scene.</summary>
    protected override void OnDestroy()
    {
        if (inventory is null) return;
        inventory.Save();
        foreach (var tool in inventory.tools)
        {
            tool.Clear();
            if (playerStats is not null) tool.Clear(playerStats);
            tool.OnUnequip();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) onGameStopped();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) onGameStopped();
    }

    protected override void OnApplicationQuit() => onGameStopped();
}
