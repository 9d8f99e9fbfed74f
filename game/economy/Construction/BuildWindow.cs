using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Buildings;

/// <summary>
/// The window of an unbuilt building: its icon, its name and its price against the wallet, and the build button,
/// which either starts the building's construction timer or, with timers off, completes the building at once.
/// </summary>
public class BuildWindow : AWindow
{
    [Authored] public Image? icon;
    [Authored] public Button? buildButton;
    public Player? player;
    /// <summary>The building the window was filled for.</summary>
    public ABuilding? building;

    public static BuildWindow? Current => Service<BuildWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<BuildWindow>.Set(this);
    }

    public const string DebugGroup = "Buildings";

    protected override void Start()
    {
        player = Service<Player>.Get();
        var console = DebugConsole.Current;
        console.AddAction("Build window of the next building", OpenNext, DebugGroup);
        console.AddAction("Build the next building", () => { if (Next() is { } b) { SetData(b); Build(b); } }, DebugGroup);
    }

    /// <summary>The first building that can be built now.</summary>
    private static ABuilding? Next()
    {
        foreach (var b in ABuilding.BuildingsMap.Values)
            if (b.IsAlive && !b.isBuilded.Value && b.isAvailable() && !b.IsUnderConstruction) return b;
        return null;
    }

    /// <summary>The build window of the next building, as if the hero walked into it.</summary>
    private static void OpenNext() => Next()?.OnOpenBuilding();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<BuildWindow>.Get(), this)) Service<BuildWindow>.Set(null);
    }

    public override void RefreshView() { }

    /// <summary>Fills the window for a building and binds the build button to it.</summary>
    public void SetData(ABuilding target)
    {
        building = target;
        player ??= Service<Player>.Get();
        var wallet = ResourcesData.Of(player) ?? ResourcesData.Current;
        var context = styleContext ?? style;
        if (context is not null)
        {
            context.SetVariable("name", BuildingNames.Localized(target.buildingData.name));
            context.SetVariable("cost", wallet is not null ? target.cost.ToColoredCost(wallet, false, false) : target.cost.ToStringCost(false));
            context.ApplyStyle("Default");
        }
        if (icon is not null) icon.sprite = target.buildingData.icon;
        if (buildButton is null) return;
        buildButton.onClick.RemoveAllListeners();
        buildButton.onClick.AddListener(() => Build(target));
    }

    /// <summary>The build button's press for that building.</summary>
    public void Build(ABuilding target)
    {
        var widget = target.buildingTimeWidget;
        if (widget is { isOnWidget.Value: true })
        {
            if (!target.CanUpgrade()) return;
            if (isVisible) Close();
            if (!widget.StartBuild()) return;
            if (BuildingTimeWidget.OpensNoTimerWindow(target.buildingData.name) || BuildingTimeWindow.Current is not { } timer) return;
            timer.InitWindow(target);
            timer.Open();
            return;
        }
        if (!target.TryUpgrade()) return;
        if (isVisible) Close();
        player ??= Service<Player>.Get();
        if (player is { IsAlive: true } hero)
            foreach (var r in hero.resources) r.SetActive(false);
    }
}
