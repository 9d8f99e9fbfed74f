/*
 * Builds a running world in which tests prepare, play and end war-machine stages. The StageWorld
 * constructor assembles hero, machine, swap, counter, map and registry so that each exists before
 * something needs it, then runs one frame. From there Prepare sets the stage counter and hands a
 * map to the registry, where a TestMode is registered as the controller. Tests flip that
 * controller's two flags to decide the outcome and read its counters to see which callbacks ran.
 * The window builders are separate calls that return an activated window with its references
 * already wired.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.UI;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>A stage the test decides: its conditions are set by hand, and it counts its set-ups, frames of work and tear-downs.</summary>
public sealed class TestMode : LevelController
{
    /// <summary>
    /// Both start false, so neither condition holds until a test sets one.
    /// </summary>
    public bool win, lose;
    public int processed, setups, destroys;

    public override bool WinCondition() => win;
    public override bool LoseCondition() => lose;
    public override void Process() => processed++;
    public override void Setup()
    {
        setups++;
        // Both rewards are Gold but differ in amount, 10 and 4, so a wallet check can tell one
        // from the other.
        InitializeRewards(new Cost(ResourceType.Gold, 10f), new Cost(ResourceType.Gold, 4f));
    }
    public override void Destroy() => destroys++;
}

/// <summary>
/// The machine's world with what a stage needs: the hero and the swap, a stage map with its spawners, the registry,
/// the campaign counter, the analytics facade and, on request, the stage windows built as the shipped ones.
/// </summary>
public sealed class StageWorld : IDisposable
{
    /// <summary>
    /// Created by its initialiser, before the constructor body, which relies on it from its first
    /// statement.
    /// </summary>
    public MachineWorld M { get; } = new();
    public Engine Engine => M.Engine;
    public Player Hero { get; }
    public TankController Machine { get; }
    public PlayerReplacer Replacer { get; }
    public StartLevelWindow Counter { get; }
    public LevelsMap Registry { get; }
    public LevelEntity Map { get; }
    /// <summary>
    /// The null is replaced within the constructor, so callers can use the property without a
    /// check.
    /// </summary>
    public TestMode Mode { get; private set; } = null!;
    public ResourcesData Wallet => M.E.H.W.Wallet;

    /// <summary>
    /// Ties together the map entity's mapKey, the entry in Registry.map and the default key of
    /// Prepare; a test that passes another key to Prepare no longer addresses this registration.
    /// </summary>
    public const string MapKey = "Meadow";
    /// <summary>
    /// About 22.8 units from the machine at (-20, 0, 0), so hero and machine start well apart.
    /// </summary>
    public static readonly Vector3 HeroAt = new(2f, 0f, 6f);

    public StageWorld()
    {
        M.E.H.W.AddFacade();
        Hero = M.E.H.AddHero(HeroAt);
        Machine = M.Machine(new Vector3(-20f, 0f, 0f));
        var swap = new GameObject("Swap");
        // The object stays inactive while the replacer gets its player and machine, so both are in
        // place when it is activated.
        swap.SetActive(false);
        Replacer = swap.AddComponent<PlayerReplacer>();
        Replacer.player = Hero;
        Replacer.machine = Machine;
        swap.SetActive(true);
        Dornak.Features.Services.Service<TankController>.Set(Machine);
        Counter = new GameObject("Stage Level").AddComponent<StartLevelWindow>();
        // Has to come before AddMode, which hands the Map property to the controller it creates.
        Map = BuildMap();
        var reg = new GameObject("Levels Map");
        reg.SetActive(false);
        Registry = reg.AddComponent<LevelsMap>();
        reg.SetActive(true);
        Mode = AddMode("Stage Controller " + MapKey);
        Registry.map[MapKey] = Mode;
        // Gives the new objects one frame in the engine before a test acts on them.
        M.Frame();
    }

    /// <summary>A controller of the map under <paramref name="name"/>, which keys its saved flags.</summary>
    public TestMode AddMode(string name)
    {
        var go = new GameObject(name);
        // Inactive until levelEntity is assigned, so the controller never becomes active without
        // its map.
        go.SetActive(false);
        var mode = go.AddComponent<TestMode>();
        mode.levelEntity = Map;
        go.SetActive(true);
        return mode;
    }

    /// <summary>
    /// Changes only what Mode returns; Registry.map keeps its entry, so a test that wants the new
    /// controller played has to register it there too.
    /// </summary>
    public void ReplaceMode(TestMode mode) => Mode = mode;

    /// <summary>
    /// Returns the map still inactive, with four positions, a start point and one spawner template
    /// as its children.
    /// </summary>
    private LevelEntity BuildMap()
    {
        var go = new GameObject("Stage Map " + MapKey);
        go.SetActive(false);
        // Far from the hero and the machine, so a position near x = 600 shows that something was
        // moved to the stage.
        go.Transform.Position = new Vector3(600f, 0f, 0f);
        var points = go.AddComponent<PositionsList>();
        for (var i = 0; i < 4; i++)
        {
            var p = new GameObject("Point " + i);
            p.Transform.SetParent(go.Transform, false);
            // Local x runs 10, 20, 30, 40, which under the map's offset gives world x 610 to 640
            // at z = 5.
            p.Transform.LocalPosition = new Vector3(10f * (i + 1), 0f, 5f);
            points.transforms!.Add(p.Transform);
        }
        var start = new GameObject("Start");
        start.Transform.SetParent(go.Transform, false);
        start.Transform.LocalPosition = new Vector3(0f, 0f, -20f);
        var e = go.AddComponent<LevelEntity>();
        e.mapKey = MapKey;
        e.positions = points;
        e.startPoint = start.Transform;
        var template = new GameObject("Level0");
        // Switched off in its own right, so activating the map later does not activate this child
        // with it.
        template.SetActive(false);
        template.Transform.SetParent(go.Transform, false);
        var s = template.AddComponent<EnemySpawner>();
        s.enemyPrefab = ContentDatabase.For(Engine).GetTemplate("Wolf");
        s.amount = 2;
        s.respawnTime = EnemySpawner.NeverRespawns;
        s.zoneId = -1;
        s.enemyStats = new EnemyStats { maxHealth = 50f, currentHealth = 50f, damage = 5f, expReward = 7f };
        s.lootResources[ResourceType.Gold] = 10f;
        e.spawners.Add(s);
        // The map is off until a stage is played on it.
        return e;
    }

    /// <summary>
    /// Builds a fresh descriptor on each call, with the key doubling as the data's name.
    /// </summary>
    public WMMap WMMap(string key = MapKey, int freedom = 4) =>
        new(key, new WMMapData { name = key }, new WMMapsGroup { freedomDegrees = freedom });

    /// <summary>
    /// The counter's own object, not a copy: a value set through it is what the StartLevelWindow
    /// holds.
    /// </summary>
    public SavableInt Campaign => Counter.currentLevel;

    /// <summary>Prepares (and so starts) a campaign stage at counter <paramref name="stage"/>.</summary>
    public bool Prepare(int stage = 0, bool bonus = false, SavableInt? counter = null, string key = MapKey)
    {
        var c = counter ?? Campaign;
        // Written before the registry is asked, and also into a counter the caller passed:
        // Prepare(3) leaves Campaign at 3 whatever the call returns.
        c.Value = stage;
        return Registry.PrepareLevel(WMMap(key), c, bonus);
    }

    /// <summary>The analytics payloads of the war-machine reports, as "key=value".</summary>
    public List<string> Reports() => M.E.H.W.EventsNamed(StageAnalytics.EventName)
        .Select(e => ((JObject)e.Data!).Properties().Select(p => p.Name + "=" + (string?)p.Value).Single()).ToList();

    /// <summary>
    /// Parents the child without keeping its world placement, so it sits at its local defaults
    /// under the window.
    /// </summary>
    private static GameObject Node(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Hands the root back inactive and fully transparent; the caller adds the window, wires its
    /// fields and then activates it. Each listed name becomes a style variable without a value.
    /// </summary>
    private static GameObject WindowRoot(string name, params string[] variables)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>().alpha = 0f;
        var style = go.AddComponent<StyleContext>();
        foreach (var v in variables) style.variables.Add(new StyleVariable { name = v });
        return go;
    }

    /// <summary>
    /// Row and panel references are filled before activation, and the four variables are declared
    /// under the window's own constants, so renaming one there carries over here.
    /// </summary>
    public FinishLevelWindow ResultWindow()
    {
        var go = WindowRoot("Result", FinishLevelWindow.Row1Variable, FinishLevelWindow.Row2Variable, FinishLevelWindow.LevelRewardVariable, FinishLevelWindow.TotalVariable);
        var w = go.AddComponent<FinishLevelWindow>();
        w.style = go.GetComponent<StyleContext>();
        w.basesDestroyingPanel = Node("Row 1", go.Transform);
        w.bonusesCollectingPanel = Node("Row 2", go.Transform);
        w.levelRewardPanel = Node("Level Reward", go.Transform);
        w.totalPanel = Node("Total", go.Transform);
        w.levelCompletedPanel = Node("Completed", go.Transform);
        w.confettiParticles = Node("Confetti", go.Transform).AddComponent<ParticleSystem>();
        w.confirmButton = Node("Confirm", go.Transform).AddComponent<Button>();
        go.SetActive(true);
        return w;
    }

    /// <summary>
    /// The style declares name_a to name_c, which matches the default of three buttons.
    /// </summary>
    public ChooseBonusWindow ChooseWindow(List<LevelBonus> bonuses, int buttons = 3)
    {
        var go = WindowRoot("Choose", "name", "name_a", "name_b", "name_c");
        var w = go.AddComponent<ChooseBonusWindow>();
        w.style = go.GetComponent<StyleContext>();
        w.modeConfig = ModeOf(bonuses);
        for (var i = 0; i < buttons; i++)
        {
            var b = Node("Bonus " + i, go.Transform, active: false);
            var view = b.AddComponent<BonusButtonView>();
            // The letter follows the index: button 0 gets name_a, button 2 gets name_c.
            view.name = "name_" + (char)('a' + i);
            view.icon = Node("Icon", b.Transform).AddComponent<Image>();
            view.background = Node("Back", b.Transform).AddComponent<Image>();
            view.button = b.AddComponent<Button>();
            // Activated only once icon, background and button are assigned; the root above it is
            // still inactive at this point.
            b.SetActive(true);
            w.bonusViews.Add(view);
        }
        w.okButton = Node("Ok", go.Transform).AddComponent<Button>();
        go.SetActive(true);
        return w;
    }

    public LevelModifierWindow ModifierWindow(List<LevelBonus> bonuses, int previews = 3)
    {
        var go = WindowRoot("Modifier", "name", LevelModifierWindow.CostVariable);
        var w = go.AddComponent<LevelModifierWindow>();
        w.style = go.GetComponent<StyleContext>();
        w.modeConfig = ModeOf(bonuses);
        for (var i = 0; i < previews; i++)
        {
            var p = Node("Preview " + i, go.Transform);
            // Places the previews at x = -40, 0 and 40, so they have distinct positions and the
            // default three are centred on 0.
            RectTransform.Of(p.AddComponent<Image>()).anchoredPosition = new Vector2(-40f + 40f * i, 0f);
            w.previewImages.Add(p.GetComponent<Image>());
        }
        w.mainImage = Node("Main", go.Transform).AddComponent<Image>();
        w.mainBackImage = Node("Back", go.Transform).AddComponent<Image>();
        w.bonusDescText = Node("Description", go.Transform);
        w.rerollButton = Node("Reroll", go.Transform).AddComponent<Button>();
        w.okButton = Node("Ok", go.Transform).AddComponent<Button>();
        go.SetActive(true);
        return w;
    }

    /// <summary>
    /// Wraps the caller's list as it is, so the window draws from exactly the bonuses the test
    /// chose.
    /// </summary>
    private static WarMachinesModeConfig ModeOf(List<LevelBonus> bonuses) =>
        new() { bonusesConfig = new WMLevelBonusesConfig { bonusList = bonuses } };

    public void Frame(float dt) => Engine.Frame(dt);

    public void Seconds(float seconds, float dt = 1f / 64f)
    {
        // Steps until the sum reaches the requested time, so a remainder costs a whole frame: 0.02
        // s at 1/64 runs two. The default step is exact in binary, which makes one second exactly
        // 64 frames. A length of zero runs none, and dt must be positive for the loop to end.
        for (var t = 0f; t < seconds; t += dt) Engine.Frame(dt);
    }

    public void Dispose() => M.Dispose();
}
