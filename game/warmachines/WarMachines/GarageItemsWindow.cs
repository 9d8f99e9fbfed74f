using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The garage's plain panel (window <see cref="WindowType.Garage"/>): the current vehicle with its attack, health and
/// speed, a slot per bought item (the badge marks the equipped ones), the workshop's cards of items not yet bought,
/// and the item panel a slot opens. Equip and dequip go through the garage, so the vehicle's stats follow at once.
/// Also the console's "War machines" actions that try the garage out.
/// </summary>
public class GarageItemsWindow : AWindow
{
    public const int DebugBolts = 100000;

    [Authored] public Text? vehicleName, attackText, healthText, speedText;
    [Authored] public Button? nextVehicle;
    [Authored] public Transform? slots;
    [Authored] public Template? slotTemplate;
    [Authored] public ModulesShopTab? workshop;
    [Authored] public WMItemInfoWindow? infoWindow;

    public readonly List<TankItemView> slotViews = new();

    private static WMGarage? Garage => Service<WMGarage>.Get();

    public override void OnCreate()
    {
        base.OnCreate();
        Service<GarageItemsWindow>.Set(this);
        nextVehicle?.onClick.AddListener(NextVehicle);
        if (workshop is not null) workshop.Bought += Refresh;
        if (infoWindow is not null)
        {
            infoWindow.ItemEquip += item => { Garage?.Equip(item); Refresh(); };
            infoWindow.ItemDequip += item => { Garage?.Dequip(item); Refresh(); };
            infoWindow.Updated += Refresh;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<GarageItemsWindow>.Get(), this)) Service<GarageItemsWindow>.Set(null);
    }

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Garage items", RequestOpen, StartLevelWindow.Group);
        console.AddAction("Next vehicle", NextVehicle, StartLevelWindow.Group);
        console.AddAction("Add bolts", () => ResourcesData.Current?.Add(ResourceType.Bolt, DebugBolts, "Debug|Bolts"), StartLevelWindow.Group);
        console.AddAction("Wear equipped items", WearEquipped, StartLevelWindow.Group);
    }

    public static void RequestOpen() => Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
        { type = WindowType.Garage, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    public override void Open()
    {
        Refresh();
        base.Open();
    }

    public override void Close()
    {
        infoWindow?.Close();
        base.Close();
    }

    /// <summary>Makes the next vehicle current (after the Tank comes the APC).</summary>
    public void NextVehicle()
    {
        if (Garage is not { } garage) return;
        garage.ChangeTank((WarMachineType)(((int)garage.currentTank + 1) % 3));
        if (IsVisible) Refresh();
    }

    /// <summary>Takes one endurance point off every equipped item of the current vehicle, so repair can be tried.</summary>
    public void WearEquipped()
    {
        if (Garage is not { } garage) return;
        foreach (var item in garage.currentItems)
            if (item.isEquiped.Value) item.Wear(1);
        garage.ReloadAllEquipment();
        if (IsVisible) Refresh();
    }

    public void Refresh()
    {
        if (Garage is not { } garage) return;
        garage.ReloadAllEquipment();
        if (vehicleName is not null) vehicleName.text = garage.currentTank.ToString();
        if (garage.machine is { } machine)
        {
            Write(attackText, StatType.Attack, machine.stats.Value(StatType.Attack));
            Write(healthText, StatType.Health, machine.stats.Value(StatType.Health));
            Write(speedText, StatType.Speed, machine.stats.Value(StatType.Speed));
        }
        foreach (var v in slotViews) GameObject.Destroy(v.GameObject);
        slotViews.Clear();
        foreach (var item in garage.currentItems)
            if (item.isBought.Value) AddSlot(item);
        foreach (var captain in garage.captains)
            if (captain.isBought.Value) AddSlot(captain);
        if (workshop is not null)
        {
            workshop.Close();
            workshop.GameObject.SetActive(true);
            workshop.Set(garage.currentItems);
        }
        if (infoWindow is { item: { } shown } panel && panel.GameObject.ActiveSelf)
        {
            panel.Close();
            panel.Open(shown);
        }
    }

    private static void Write(Text? text, StatType type, float value)
    {
        if (text is null) return;
        text.text = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(Hero.StatView.NameKey(type))
            + ": " + value.ToString("0.#", CultureInfo.InvariantCulture);
    }

    private void AddSlot(WMItem item)
    {
        if (slotTemplate is null || slots is null) return;
        if (slotTemplate.Instantiate(slots).GetComponent<TankItemView>() is not { } view) return;
        view.SetData(item);
        view.Notify(item.isEquiped.Value);
        view.Clicked += OpenItem;
        slotViews.Add(view);
    }

    /// <summary>Opens the item panel on an item (closing it first on whatever it showed).</summary>
    public void OpenItem(WMItem item)
    {
        if (infoWindow is null) return;
        infoWindow.Close();
        infoWindow.Open(item);
    }
}
