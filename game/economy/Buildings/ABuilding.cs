using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Game;
using Dornak.Features.Hero;
using Dornak.Features.Markers;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;

namespace Dornak.Features.Buildings;

/// <summary>
/// The base of every building of the island: a place the hero walks into, with a price, a built flag that survives
/// restarts (key: the building's name followed by "isBuilded"), a level (name + "_level"), an optional predecessor
/// whose completion unlocks it, a clickable world marker with an edge arrow while it can be built, and a window
/// that opens while the hero stands in its zone. Buildings are found by name in <see cref="BuildingsMap"/>.
/// </summary>
public abstract class ABuilding : Behaviour, IMarkable
{
    /// <summary>The tag of the hero's collider: only it opens a building.</summary>
    public const string PlayerTag = "Player";

    /// <summary>
    /// The engine's buildings by name: filled as buildings wake, never cleared (an entry is replaced by a later
    /// building of the same name). An entry can outlive its building's scene: ask <see cref="Find"/> for a live one.
    /// </summary>
    public static Dictionary<string, ABuilding> BuildingsMap => EngineState<BuildingRegistry>.Current;

    [Authored] public BuildingData buildingData = new();
    /// <summary>Shows the price.</summary>
    [Authored] public Text? costView;
    /// <summary>The price display, shown while not built.</summary>
    [Authored] public GameObject? costObject;
    /// <summary>The look while not built.</summary>
    [Authored] public GameObject? lockedState;
    /// <summary>The look once built.</summary>
    [Authored] public GameObject? unlockedState;
    /// <summary>A second built look some buildings switch to themselves.</summary>
    [Authored] public GameObject? additionUnlockedState;
    /// <summary>The trigger zone the hero enters (it carries a <see cref="BuildingZone"/>).</summary>
    [Authored] public GameObject? interactableZone;
    /// <summary>The name of the building whose completion unlocks this one; empty for none.</summary>
    [Authored] public string unlockBuildingName = "";
    /// <summary>The clickable marker above the building.</summary>
    [Authored] public WorldMarker? worldMarker;
    /// <summary>Whether the Build marker and arrow show while the building can be built.</summary>
    [Authored] public bool isShowBuildMaker = true;
    /// <summary>The price, as authored.</summary>
    [Authored] public LootResources handCost = new();

    /// <summary>The building's entity, set by its <see cref="BuildingProvider"/>.</summary>
    public Entity entity;
    public SavableBool isBuilded = null!;
    /// <summary>The building's level; the shops a building houses read and raise it.</summary>
    public SavableInt level = null!;
    /// <summary>The price, made from <see cref="handCost"/> on the first frame (kept as set when that is empty).</summary>
    public Cost cost = new();
    public Player? player;
    public MarkerManager? markersManager;
    /// <summary>The edge arrow shown for this building, or none.</summary>
    public Marker? marker;
    /// <summary>The predecessor, once found by name.</summary>
    public ABuilding? lockBuild;
    /// <summary>An extra condition of availability; true unless a building sets its own.</summary>
    public Func<bool> BuildCondition = static () => true;

    /// <summary>Raised when the building has been built.</summary>
    public event Action onBuild = static () => { };

    /// <summary>The construction timer of this building, made on its first frame.</summary>
    public BuildingTimeWidget? buildingTimeWidget;

    private Action? _check;
    private Action? _open;
    private int _heroContacts;

    /// <summary>The building of that name when it stands in a loaded scene; null for none or a destroyed one.</summary>
    public static ABuilding? Find(string name) =>
        !string.IsNullOrEmpty(name) && BuildingsMap.TryGetValue(name, out var b) && b.IsAlive ? b : null;

    /// <summary>Whether the hero stands in the building's zone now.</summary>
    public bool HeroInside => _heroContacts > 0;

    protected override void Awake() => OnCreate();

    protected override void Start() => OnStart();

    /// <summary>The creation step every building runs first: its saved values and its entry in the map.</summary>
    public virtual void OnCreate()
    {
        isBuilded = new SavableBool(buildingData.name + "isBuilded", false);
        level = new SavableInt(buildingData.name + "_level", 0);
        if (!string.IsNullOrEmpty(buildingData.name)) BuildingsMap[buildingData.name] = this;
        if (GetComponent<BuildingProvider>() is null) GameObject.AddComponent<BuildingProvider>();
    }

    /// <summary>The first-frame step every building runs first: services, price, predecessor, marker and looks.</summary>
    public virtual void OnStart()
    {
        player = Service<Player>.Get();
        markersManager = Service<MarkerManager>.Get();
        if (handCost.Count > 0) cost = handCost.ToCost();
        if (Find(unlockBuildingName) is { } predecessor && !ReferenceEquals(predecessor, this))
        {
            lockBuild = predecessor;
            _check ??= Check;
            predecessor.onBuild += _check;
        }
        else if (!string.IsNullOrEmpty(unlockBuildingName))
            Log.Warning($"Building {buildingData.name} waits for '{unlockBuildingName}', which no building bears: it stays locked");
        RefreshCostView();
        // The world marker shows only while the building holds an arrow (the marker manager switches it then).
        if (marker is null) worldMarker?.SetActive(false);
        if (!isBuilded.Value)
        {
            if (entity.IsAlive) entity.Replace(new UpdateCostViewMarker());
            if (isShowBuildMaker && isAvailable()) CreateMarker(MarkerType.Build, OpenAction);
        }
        SetState();
        var available = isAvailable();
        if (!available && !isBuilded.Value)
        {
            if (entity.IsAlive) entity.Replace(new NotOpenedMarker());
            BridgeWorkAround();
            costObject?.SetActive(false);
        }
        interactableZone?.SetActive(available || isBuilded.Value);
        buildingTimeWidget ??= new BuildingTimeWidget(this);
    }

    /// <summary>Available: no predecessor, or a built one, and the extra condition holds.</summary>
    public bool isAvailable()
    {
        if (!string.IsNullOrEmpty(unlockBuildingName) && !(lockBuild is { IsAlive: true } l && l.isBuilded.Value)) return false;
        return BuildCondition();
    }

    /// <summary>Affordable with the hero's wallet, and available.</summary>
    public bool CanUpgrade() => Wallet() is { } wallet && wallet >= cost && isAvailable();

    /// <summary>Pays the price ("Building|" + name) and completes the building; false and no change when it cannot.</summary>
    public virtual bool TryUpgrade()
    {
        if (!CanUpgrade()) return false;
        Wallet()!.Sub(cost, "Building|" + buildingData.name);
        FreeUpgrade();
        return true;
    }

    /// <summary>Completes the building without payment (after a payment, or a reward).</summary>
    public virtual void FreeUpgrade() => Complete(true);

    /// <summary>Completes the building at the end of its construction; the same steps as <see cref="FreeUpgrade"/>.</summary>
    public virtual void FirstBuildForWidget() => Complete(true);

    /// <summary>Completes the building silently (debug, rewards): the build event first, no analytics event.</summary>
    public virtual void BuildFree()
    {
        onBuild();
        Complete(false);
        // The event came before the built flag: a successor that checked then still saw this building unbuilt.
        // It checks again now, so a building given as a reward unlocks the next one at once, not after a restart.
        foreach (var b in BuildingsMap.Values)
            if (b.IsAlive && ReferenceEquals(b.lockBuild, this) && !b.isBuilded.Value) b.Check();
    }

    /// <summary>The predecessor was built: unlock when now available.</summary>
    public void Check()
    {
        if (isAvailable()) Unlock();
    }

    /// <summary>A buildable building shows its locked look, price, zone and Build marker.</summary>
    public virtual void Unlock()
    {
        if (isBuilded.Value) return;
        Log.Info("unlocked " + buildingData.name);
        if (entity.IsAlive) entity.Remove<NotOpenedMarker>();
        lockedState?.SetActive(true);
        costObject?.SetActive(true);
        interactableZone?.SetActive(true);
        if (isShowBuildMaker) CreateMarker(MarkerType.Build, OpenAction);
    }

    /// <summary>The locked look and price exactly while not built; then the built look.</summary>
    public virtual void SetState()
    {
        var built = isBuilded.Value;
        lockedState?.SetActive(!built);
        costObject?.SetActive(!built);
        SetVisual(built);
    }

    /// <summary>Shows the built look exactly when built.</summary>
    public virtual void SetVisual(bool isBuildedValue) => unlockedState?.SetActive(isBuildedValue);

    /// <summary>A building nobody can reach yet shows nothing but its site.</summary>
    public virtual void BridgeWorkAround() => lockedState?.SetActive(false);

    /// <summary>The hero arrived (or the world marker was pressed).</summary>
    public abstract void OnOpenBuilding();

    /// <summary>The hero left.</summary>
    public abstract void OnCloseBuilding();

    /// <summary>The IMarkable side: the world marker shows while the edge arrow hides, and hides while it shows.</summary>
    public virtual void SetVisible(bool value) => worldMarker?.SetActive(value);

    /// <summary>Takes an edge arrow for the building and sets the world marker up with the click action and its sprite.</summary>
    public virtual void CreateMarker(MarkerType markerType, Action action)
    {
        if (marker is not null) return;
        markersManager ??= Service<MarkerManager>.Get();
        var target = worldMarker is not null ? worldMarker.Transform : Transform;
        if (markersManager is { IsAlive: true } manager)
        {
            marker = manager.GetMarker(this, target, markerType);
            var sprite = manager.markersData.TryGetValue(markerType, out var s) ? s : "";
            worldMarker?.Setup(action, sprite);
        }
        else worldMarker?.Setup(action, "");
    }

    /// <summary>Hides the world marker and gives the arrow back, when one is held.</summary>
    public virtual void RemoveMarker()
    {
        if (marker is null) return;
        worldMarker?.SetActive(false);
        if (markersManager is { IsAlive: true } manager) manager.Remove(marker);
        marker = null;
    }

    /// <summary>The hero's collider began touching the zone: open the building (or its construction), and hold the hero.</summary>
    public virtual void OnTouchEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        _heroContacts++;
        if (isBuilded.Value || !IsUnderConstruction) OnOpenBuilding();
        else ShowConstruction(true);
        player ??= Service<Player>.Get();
        if (player is { IsAlive: true } hero) hero.canMove = false;
    }

    /// <summary>The hero left the zone: close what entering opened, and free the hero.</summary>
    public virtual void OnTouchExit(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag) || _heroContacts == 0) return;
        // Contacts are counted: a zone switched off and on again reports the fresh contact before the end of the old
        // one, and only the last end means the hero has left.
        if (--_heroContacts > 0) return;
        if (isBuilded.Value || !IsUnderConstruction) OnCloseBuilding();
        else ShowConstruction(false);
        player ??= Service<Player>.Get();
        if (player is { IsAlive: true } hero) hero.canMove = true;
    }

    /// <summary>Whether a construction timer runs for this building.</summary>
    public bool IsUnderConstruction => !isBuilded.Value && buildingTimeWidget is { isBuilding.Value: true };

    /// <summary>Opens (filled for this building) or closes the construction-timer window.</summary>
    protected virtual void ShowConstruction(bool open)
    {
        if (BuildingTimeWindow.Current is not { } window) return;
        if (open)
        {
            window.InitWindow(this);
            window.Open();
        }
        else if (window.isShow && ReferenceEquals(window.aBuilding, this)) window.Close();
    }

    /// <summary>
    /// The window of an unbuilt building: the build window, filled for this building. Nothing is requested where no
    /// build window stands (a request for a window nobody shows would wait on the entity).
    /// </summary>
    protected virtual void ShowBuildWindow(bool open)
    {
        if (BuildWindow.Current is not { } window) return;
        if (open) window.SetData(this);
        RequestWindow(WindowType.Build, open ? WindowButtonType.Open : WindowButtonType.Close);
    }

    /// <summary>The usual window pattern: the building's own window once built, else the build window.</summary>
    protected void OpenOrBuild(WindowType own, bool open)
    {
        if (isBuilded.Value) RequestWindow(own, open ? WindowButtonType.Open : WindowButtonType.Close);
        else ShowBuildWindow(open);
    }

    /// <summary>Posts a single-mode window request on the building's own entity.</summary>
    protected void RequestWindow(WindowType type, WindowButtonType buttonType)
    {
        if (!entity.IsAlive) return;
        entity.Replace(new OpenWindowComponent { type = type, buttonType = buttonType, mode = WindowMode.Single });
    }

    /// <summary>Writes the coloured price against the hero's wallet, held amounts shown, one entry a line.</summary>
    public void RefreshCostView()
    {
        if (costView is null) return;
        var wallet = Wallet();
        if (wallet is not null) RefreshCostView(wallet);
        else costView.text = cost.ToStringCost(true);
    }

    /// <summary>
    /// The price text against this wallet, written as characters and shown only when they differ from what the label
    /// shows (the view system asks every 20th frame: a steady frame or a kill that leaves "1.2K" at "1.2K" changes
    /// nothing, and a changed figure makes no string).
    /// </summary>
    public void RefreshCostView(ResourcesData wallet)
    {
        if (costView is null) return;
        Span<char> chars = stackalloc char[512];
        if (cost.TryWriteColoredCost(wallet, true, true, chars, out var n)) costView.SetText(chars[..n]);
        else costView.text = cost.ToColoredCost(wallet, true, true);
    }

    /// <summary>Whether the price text was on show when the view system last looked: one coming into view is written at once.</summary>
    internal bool costViewShown;

    private void Complete(bool report)
    {
        isBuilded.Value = true;
        SetState();
        // Off and on again: a hero standing in the zone touches it afresh, and the built building's window opens.
        if (interactableZone is not null)
        {
            interactableZone.SetActive(false);
            interactableZone.SetActive(true);
        }
        if (entity.IsAlive)
        {
            entity.Replace(new BuildingCompletedMarker());
            entity.Remove<UpdateCostViewMarker>();
            entity.Remove<NotOpenedMarker>();
        }
        RemoveMarker();
        if (report)
        {
            var minutes = Service<IncomeHelper>.Get() is { IsAlive: true } clock ? clock.GetCountMinit() : 0;
            VardelosAnalytics.Report("Building", new Dictionary<string, object?>
            {
                [buildingData.name] = minutes.ToString(CultureInfo.InvariantCulture),
            });
            onBuild();
        }
        GameHelper.RaiseBuildCompleted(buildingData.name);
    }

    private Action OpenAction => _open ??= OnOpenBuilding;

    private ResourcesData? Wallet()
    {
        player ??= Service<Player>.Get();
        return ResourcesData.Of(player) ?? ResourcesData.Current;
    }

    protected override void OnDestroy()
    {
        // The map keeps its entry (it is never cleared); what goes is this building's hold on others.
        if (_check is not null && lockBuild is not null) lockBuild.onBuild -= _check;
        if (marker is not null && markersManager is { IsAlive: true } manager) manager.Remove(marker);
        marker = null;
        if (_heroContacts > 0 && player is { IsAlive: true } hero) hero.canMove = true;
        buildingTimeWidget?.Dispose();
    }
}

/// <summary>One engine's buildings, by name.</summary>
public sealed class BuildingRegistry : Dictionary<string, ABuilding>;
