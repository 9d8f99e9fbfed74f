using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The page of a chest: its icon and opening time (minutes go past 59), and the chests building's part with the
/// chest's rewards and, for a chest not started yet, the button that starts it in the chests window.
/// </summary>
public class ChestItemPageView : ItemPageView
{
    public Text? timer;
    /// <summary>The rewards and the open button, owned by the chests building.</summary>
    [Authored] public Chests.Scripts.ChestItemPage? chestPart;
    [Authored] public Text? openChestCaption;

    public override WindowType PageType => WindowType.ChestPage;

    protected override int StatRows => 0;

    protected override void Register() => Service<ChestItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<ChestItemPageView>.Get(), this)) Service<ChestItemPageView>.Set(null);
    }

    protected override void BindExtra()
    {
        if (openChestCaption is not null) captions.Add((openChestCaption, "chest_open"));
    }

    protected override void SpecialOpen(ItemView view)
    {
        equip?.GameObject.SetActive(false);
        timer = info;
        if (view.item is Chest chest && info is not null) info.text = ItemInfo.L("chest_opening_time") + " " + Timer(chest.openingTime);
        base.SpecialOpen(view);
        chestPart?.ShowInInventory(view);
    }

    public override void RefreshView()
    {
        base.RefreshView();
        // A chest has no levels to show.
        if (levelText is not null) levelText.text = "";
    }

    public override void Close()
    {
        base.Close();
        chestPart?.Close();
    }

    /// <summary>Minutes and seconds, whole seconds down; minutes go past 59.</summary>
    public static string Timer(float seconds)
    {
        var s = Math.Max(0, (int)seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}", s / 60, s % 60);
    }
}
