using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Chests.Scripts;

/// <summary>
/// A chest's page: its opening time, one reward cell per reward it holds and, for a chest not started yet, the
/// button that starts it. The chests window has one; the inventory's item page holds a smaller one (rewards and
/// the open button) under its own name and time.
/// </summary>
public class ChestItemPage : Behaviour
{
    [Authored] public Text? title;
    [Authored] public Text? timer;
    [Authored] public RectTransform? rewardsRoot;
    [Authored] public Button? open;
    [Authored] public Button? close;
    /// <summary>The reward cell; the new-item pop-up's when not authored.</summary>
    [Authored] public Template? lootableView;

    /// <summary>The reward cells shown now; made at each opening and destroyed at closing.</summary>
    public readonly List<LootableView> views = new();
    public ItemView? itemView;

    public bool IsShown => GameObject.ActiveSelf && itemView is not null;

    protected override void Awake() => close?.onClick.AddListener(Close);

    /// <summary>Shows the cell's chest: name, opening time (minutes past 59 stay minutes) and rewards.</summary>
    public void Open(ItemView cell)
    {
        itemView = cell;
        DestroyRows();
        if (cell.item is Chest chest)
        {
            if (title is not null) title.text = LocalizeTextStyle.GetLocalizedString("item_Chest");
            if (timer is not null) timer.text = ChestSlot.TimeLeft(chest.openingTime);
            var template = lootableView ?? Service<NewItem>.Get()?.lootableView;
            var hero = Service<Player>.Get();
            if (template is not null)
                foreach (var reward in chest.loot)
                {
                    var row = GameObject.Instantiate(template, (rewardsRoot ?? GetComponent<RectTransform>())!.Transform);
                    if (row.GetComponent<LootableView>() is not { } view) continue;
                    row.SetActive(true);
                    view.SetData(reward, hero);
                    views.Add(view);
                }
        }
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Opens on the cell; the open button is shown only when <paramref name="showOpen"/> is set, and pressing it runs
    /// <paramref name="action"/> and closes the page.
    /// </summary>
    public void SpecialOpen(ItemView cell, Action action, bool showOpen)
    {
        if (open is not null)
        {
            open.GameObject.SetActive(showOpen);
            open.onClick.RemoveAllListeners();
            open.onClick.AddListener(() =>
            {
                action();
                Close();
            });
        }
        Open(cell);
    }

    public void Close()
    {
        open?.GameObject.SetActive(false);
        DestroyRows();
        itemView = null;
        GameObject.SetActive(false);
    }

    private void DestroyRows()
    {
        foreach (var v in views)
            if (v.IsAlive) Destroy(v.GameObject);
        views.Clear();
    }

    /// <summary>The inventory page's chest part: rewards, and the open button that starts the chest in the chests window.</summary>
    public void ShowInInventory(ItemView cell)
    {
        if (cell.item is not Chest chest)
        {
            Close();
            return;
        }
        SpecialOpen(cell, () => ChestBuildingWindow.RequestOpen(chest), !chest.isOpening);
    }
}
