using Dornak.Features.Analytics;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The pet-ring merge: three equal rings (same kind, rarity, class and hero flag) become one ring of the next
/// rarity with newly rolled stats, at once and for free. The first pick is the result and keeps its place and
/// identifier; the other two go, and their sell value comes back with the merge.
/// </summary>
public class PetsMergeTab : Behaviour
{
    /// <summary>Raised once per merge with the result's class and rarity.</summary>
    public static event Action<PetClassType, Rarity>? Merged
    {
        add => Statics.Merged += value;
        remove => Statics.Merged -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<PetClassType, Rarity>? Merged;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public MergeBoard board = null!;
    // Written with the pet-ring shop's template (tools/scenes/make_merge_windows.py).
    [Authored] public RectTransform? boardItems;
    [Authored] public List<RectTransform> boardSlots = new();
    [Authored] public Template? mergeCell;
    [Authored] public Button? craftButton;
    [Authored] public Text? craftCaption;
    public NewItem? newItem;
    [Authored] public Text? hint;
    /// <summary>The cashback of the last merge, already in the wallet.</summary>
    public Cost lastCashback = new();
    public readonly List<(Text text, string key)> captions = new();
    private bool _built;

    private static Inventory? Inventory => Service<Inventory>.Get();

    /// <summary>Binds the tab's grid, slots and merge button of the template, once.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        board = new MergeBoard(SameForMerge, Order);
        if (boardItems is not null && mergeCell is not null) board.Bind(boardItems, boardSlots, mergeCell);
        board.Changed += () => craftButton!.interactable = board.selectedItems.Count == 3;
        if (hint is not null) captions.Add((hint, "pet_merge_hint"));
        if (craftCaption is not null) captions.Add((craftCaption, "merge_button"));
        if (craftButton is not null)
        {
            craftButton.interactable = false;
            craftButton.onClick.AddListener(Craft);
        }
        Relabel();
    }

    public void Relabel()
    {
        foreach (var (t, key) in captions) t.text = LocalizeTextStyle.GetLocalizedString(key);
    }

    /// <summary>Rings of one merge: the same kind, rarity, class and hero flag.</summary>
    public static bool SameForMerge(Item a, Item b) =>
        a is PetRing x && b is PetRing y && x.configType == y.configType && x.rarity == y.rarity && x.classType == y.classType && x.isHero == y.isHero;

    /// <summary>Rarity, highest first, then mercenary rings before hero rings, then class; ties keep list order.</summary>
    public static IEnumerable<MergeCell> Order(IEnumerable<MergeCell> cells) =>
        cells.OrderByDescending(c => c.item.rarity).ThenBy(c => ((PetRing)c.item).isHero).ThenBy(c => ((PetRing)c.item).classType);

    /// <summary>Shown: lists every pet ring below <see cref="Rarity.Immortal"/>.</summary>
    public void OnOpen()
    {
        Build();
        Init();
    }

    public void OnClose()
    {
        board.Clear();
        craftButton!.interactable = false;
    }

    public void Init()
    {
        newItem = Service<NewItem>.Get();
        board.Clear();
        craftButton!.interactable = false;
        if (Inventory is { } inventory)
            foreach (var ring in inventory.petRings)
                if (ring.rarity != Rarity.Immortal) CreateItemView(ring);
        board.Sort();
    }

    public MergeCell CreateItemView(PetRing ring)
    {
        var cell = board.Add(ring, board.Select);
        PetRingLook.Apply(cell.view.frame, ring, Service<UI.UiData>.Get());
        return cell;
    }

    public void Select(MergeCell cell) => board.Select(cell);

    /// <summary>The merge button.</summary>
    public void Craft()
    {
        var inventory = Inventory;
        if (inventory is null || board.selectedItems.Count != 3) return;
        var cells = board.selectedItems.ToList();
        var rings = cells.Select(c => (PetRing)c.item).ToList();
        var result = rings[0];
        var firstEquipped = result.isEquiped;
        foreach (var ring in rings)
            if (ring.isEquiped) Unequip(inventory, ring);
        result.rarity += 1;
        result.RerollStats();
        var cashback = rings[1].GetSellCost() + rings[2].GetSellCost();
        result.Init(inventory.Config, 0);
        result.UpdateValue();
        if (firstEquipped) inventory.Equip(result, true);
        cells[0].view.Init(result, _ => board.Select(cells[0]));
        PetRingLook.Apply(cells[0].view.frame, result, Service<UI.UiData>.Get());
        board.Select(cells[0]);
        foreach (var c in cells.Skip(1))
        {
            inventory.Remove(c.item);
            board.Remove(c);
        }
        board.UnlockAll();
        // The first pick did not move in the list and the other two were saved away: save the result's new rarity too.
        inventory.Save();
        lastCashback = MergeWindow.PayCashback(cashback);
        ShowResult(result);
        Statics.Merged?.Invoke(result.classType, result.rarity);
        VardelosAnalytics.Report("Inventory", new Dictionary<string, object?> { ["MergedSquad"] = result.rarity + " " + result.classType });
        craftButton!.interactable = false;
        board.Sort();
    }

    private static void Unequip(Inventory inventory, Item item)
    {
        var window = Service<EquipmentWindow>.Get();
        var view = window is { IsAlive: true } ? window.ViewOf(item) : null;
        if (view is not null) window!.Unequip(view);
        else inventory.Unequip(item);
    }

    private void ShowResult(PetRing result)
    {
        var popup = newItem ??= Service<NewItem>.Get();
        var shown = lastCashback;
        if (popup is null || !popup.IsAlive)
        {
            MergeWindow.ShowCashback(shown);
            return;
        }
        var view = Loot.LootChain.ItemView(popup, result) ?? new GameObject("Ring");
        popup.Open(view, () =>
        {
            popup.Close();
            MergeWindow.ShowCashback(shown);
        }, () => MergeWindow.ShowCashback(shown));
    }
}
