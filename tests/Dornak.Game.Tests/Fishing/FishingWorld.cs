/*
 * Builds the objects that fishing tests need and offers helpers to drive them. The constructor
 * sets up the hero, inventory and facade on a WalletWorld, then wires the fishing screen and the
 * lake window while they are inactive and switches them on. Tests then add lakes with AddLake,
 * give the hero tools or skill, and either work on the lake window or call StartOn followed by
 * PlayUntilEnd. The controller and the lakes receive the same Config. Disposing this world
 * disposes the WalletWorld beneath it.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Fishing;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Fishing;

/// <summary>
/// A small fishing world on the manual clock: the hero with an inventory, the fish tables made in code, lakes, the
/// fishing screen with its controller and tension bar, and the lake window.
/// </summary>
public sealed class FishingWorld : IDisposable
{
    /// <summary>
    /// Owns the engine, clock and wallet used by the rest of this class, and is released in
    /// Dispose.
    /// </summary>
    public readonly WalletWorld W = new();
    public readonly Player Hero;
    public readonly Inventory Inventory = new();
    public readonly FishConfig Config;
    public readonly FishingController Controller;
    public readonly FishingWindow Fishing;
    public readonly FishingLineProgress Line;
    public readonly LakeWindow LakeWindow;
    public readonly Button Start;
    public readonly Button Reel;

    /// <summary>Fish tables: the common fish rests 2 s and pulls 1 s; the legendary one pulls for good. One pattern per zone 0 and 1.</summary>
    public static FishConfig MakeConfig(float commonDifficulty = 100f, float legendDifficulty = 5000f)
    {
        var c = new FishConfig { BaseFishSpeed = 0.13f };
        // Gives a pattern one pulling phase and one resting phase, in seconds.
        FishPattern Pattern(float active, float passive) => new() { activeStates = { active }, passiveStates = { passive } };
        c.config[ResourceType.FishCommon] = new FishData
        {
            difficulty = commonDifficulty, pattern = { Pattern(1f, 2f), Pattern(1f, 2f) },
            lootReward = new ResourcesLoot(ResourceType.FishCommon, 1f),
        };
        // A pull of 1000 s outlasts the 120 s that PlayUntilEnd allows by default, so a game
        // cannot wait it out.
        c.config[ResourceType.FishLegendary] = new FishData
        {
            difficulty = legendDifficulty, pattern = { Pattern(1000f, 0.1f), Pattern(1000f, 0.1f) },
            lootReward = new ResourcesLoot(ResourceType.FishLegendary, 1f),
        };
        c.sushiReward[ResourceType.FishCommon] = 2;
        c.sushiReward[ResourceType.FishLegendary] = 50;
        // Tier 1 bait weighs just the legendary fish, so its draw is certain. A test that wants
        // the common fish has to change this table.
        c.prob[1] = new Probabilities { [ResourceType.FishLegendary] = 100f };
        return c;
    }

    public FishingWorld(FishConfig? config = null)
    {
        Hero = W.AddHero();
        Inventory.itemConfig = ContentDatabase.For(W.T.Engine).GetAsset<ItemConfig>("ItemConfig");
        Hero.inventory = Inventory;
        W.AddFacade();
        W.T.Frame();
        Config = config ?? MakeConfig();

        var screen = new GameObject("FishingScreen");
        // The screen stays inactive while components are added and linked, so that they wake with
        // their references already set.
        screen.SetActive(false);
        screen.AddComponent<RectTransform>();
        screen.AddComponent<CanvasGroup>();
        Start = new GameObject("Start").AddComponent<Button>();
        Start.Transform.SetParent(screen.Transform, false);
        Reel = new GameObject("Reel").AddComponent<Button>();
        Reel.Transform.SetParent(screen.Transform, false);
        // The press handler sits on the reel button's own object. PlayUntilEnd bypasses it and
        // sets buttonDown on the controller.
        var handler = Reel.GameObject.AddComponent<PointerDownUpHandler>();
        Line = screen.AddComponent<FishingLineProgress>();
        Controller = screen.AddComponent<FishingController>();
        Controller.fishConfig = Config;
        Controller.startButton = Start;
        Controller.fishButton = handler;
        Controller.slider = Line;
        Fishing = screen.AddComponent<FishingWindow>();
        Fishing.fishingController = Controller;
        Fishing.floatingText = new GameObject("Lost");
        // Window and controller refer to each other, so both links must be made before the screen
        // is switched on.
        Controller.fishingWindow = Fishing;
        screen.SetActive(true);

        var lakeGo = new GameObject("LakeWindow");
        // Wired while inactive for the same reason as the fishing screen.
        lakeGo.SetActive(false);
        lakeGo.AddComponent<RectTransform>();
        lakeGo.AddComponent<CanvasGroup>();
        LakeWindow = lakeGo.AddComponent<LakeWindow>();
        LakeWindow.startGame = new GameObject("StartGame").AddComponent<Button>();
        LakeWindow.refreshButton = new GameObject("Refresh").AddComponent<Button>();
        LakeWindow.closeButton = new GameObject("Close").AddComponent<Button>();
        LakeWindow.noRodWindow = new GameObject("NoRod");
        LakeWindow.startGameWindow = new GameObject("Game");
        LakeWindow.reloadGO = new GameObject("Reload");
        // Length in seconds of the hold on the buttons at the first opening; LakeTests plays 70
        // frames to get past it.
        LakeWindow.delayShowBtn = 1f;
        LakeWindow.price = new Cost { [ResourceType.Crystal] = 10 };
        lakeGo.SetActive(true);
        W.T.Frame();
    }

    public ResourcesData Wallet => W.Wallet;
    /// <summary>
    /// The manual clock in whole seconds, the unit that the lakes' Process and MarkGame take.
    /// </summary>
    public long Now => W.T.Clock.UtcNow.TotalSeconds();

    /// <summary>
    /// The default tables have patterns for zones 0 and 1. The zone also selects the saved keys, so
    /// two lakes with the same zone would share their tries.
    /// </summary>
    public FishingLake AddLake(int zone)
    {
        var go = new GameObject("Lake" + zone);
        // zoneID must be set before the lake wakes, because its saved tries are kept under that
        // number.
        go.SetActive(false);
        var lake = go.AddComponent<FishingLake>();
        lake.buildingData = new BuildingData { name = "Lake" + zone };
        lake.zoneID = zone;
        lake.fishConfig = Config;
        lake.infoText = new GameObject("Hint" + zone);
        go.SetActive(true);
        W.T.Frame();
        return lake;
    }

    /// <summary>Fishing skill on the hero, on top of its base of 0.</summary>
    public void SetSkill(float skill) =>
        Hero.GetStat(StatType.FishingSkill)!.AddModifier(new StatModifier { value = skill, type = StatModType.Flat, statType = StatType.FishingSkill, name = "Test" });

    /// <summary>
    /// Adds a tool that is already worn and takes nothing off. As the first worn bait counts, a
    /// second bait added later does not change the bait tier.
    /// </summary>
    public Tool Equip(ItemType type, int tier)
    {
        var tool = new Tool
        {
            itemType = type, configType = type == ItemType.FishingRod ? ItemConfigType.FishingRod : ItemConfigType.FishingBait,
            tier = tier, level = 1, isEquiped = true,
        };
        Inventory.tools.Add(tool);
        return tool;
    }

    /// <summary>Opens the fishing screen on the lake and starts a game at once (as a click during a bite).</summary>
    public void StartOn(FishingLake lake)
    {
        Fishing.SetData(lake);
        // A screen that is already open is left open, so a further game can be started on it.
        if (!Fishing.IsVisible) Fishing.Open();
        Controller.StartGame();
    }

    /// <summary>Plays frames of 1/60 s, the reel held or not, until the game ends; the frames played.</summary>
    public int PlayUntilEnd(Func<int, bool> hold, int maxFrames = 60 * 120)
    {
        // Ends equal to maxFrames (7200 by default, 120 s of play) when the game is still running,
        // and is 0 when none was active.
        var i = 0;
        for (; i < maxFrames && Controller.gameActive; i++)
        {
            // The reel is set before the step, so hold(i) decides the very frame being played. It
            // counts from 0, while the step receives i + 1.
            Controller.buttonDown = hold(i);
            Controller.Step(1f / 60f, i + 1);
        }
        return i;
    }

    public void Dispose() => W.Dispose();
}
