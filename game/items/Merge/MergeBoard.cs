using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The three-slot picking both merges share: a grid of cells, three slots a picked cell moves into, and the
/// locks that leave only cells equal to the first pick selectable (all of them once three are picked).
/// Cells are kept aside and reused between openings.
/// </summary>
public sealed class MergeBoard
{
    public readonly List<MergeSlot> slots = new();
    public RectTransform itemsContainer = null!;
    /// <summary>Every listed cell, the picked ones included.</summary>
    public readonly List<MergeCell> itemViews = new();
    /// <summary>The picked cells, in picking order.</summary>
    public readonly List<MergeCell> selectedItems = new(3);
    private readonly List<MergeCell> _spare = new();
    private Template? _cell;
    private readonly Func<Item, Item, bool> _equal;
    private readonly Func<IEnumerable<MergeCell>, IEnumerable<MergeCell>> _order;

    /// <summary>While true the picks stay as they are: a click on a picked cell does nothing.</summary>
    public Func<bool> frozen = static () => false;

    /// <summary>After every pick or unpick.</summary>
    public event Action? Changed;

    public MergeBoard(Func<Item, Item, bool> equal, Func<IEnumerable<MergeCell>, IEnumerable<MergeCell>> order)
    {
        _equal = equal;
        _order = order;
    }

    /// <summary>
    /// Takes the window's grid (where the cells go), its three slot plates and the cell template (an item cell with a
    /// "Merge Lock" shade, from tools/scenes/make_merge_windows.py).
    /// </summary>
    public void Bind(RectTransform items, IReadOnlyList<RectTransform> slotPlates, Template cellTemplate)
    {
        itemsContainer = items;
        _cell = cellTemplate;
        foreach (var plate in slotPlates) slots.Add(new MergeSlot { transform = plate.Transform });
    }

    /// <summary>Lists one item; a click on its cell runs <paramref name="onClick"/>.</summary>
    public MergeCell Add(Item item, Action<MergeCell> onClick)
    {
        MergeCell cell;
        if (_spare.Count > 0)
        {
            cell = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            cell.view.Transform.SetParent(itemsContainer.Transform, false);
            cell.view.GameObject.SetActive(true);
        }
        else
        {
            var view = (_cell ?? throw new InvalidOperationException("the merge board has no cell template: Bind it first")).Instantiate<ItemView>(itemsContainer.Transform);
            cell = new MergeCell { view = view, lockPanel = view.Transform.Find("Merge Lock")!.GameObject };
        }
        Center(cell);
        var shown = cell;
        cell.view.Init(item, _ => onClick(shown));
        SetLocked(cell, false);
        itemViews.Add(cell);
        return cell;
    }

    private static void Center(MergeCell cell)
    {
        var rt = cell.view.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = ItemView.Size;
    }

    public MergeCell? CellOf(Item item) => itemViews.Find(c => ReferenceEquals(c.view.item, item));

    public static void SetLocked(MergeCell cell, bool locked)
    {
        cell.locked = locked;
        if (cell.view.button is not null) cell.view.button.interactable = !locked;
        cell.lockPanel.SetActive(locked);
    }

    /// <summary>Picks the cell, or puts a picked cell back among the others.</summary>
    public void Select(MergeCell cell)
    {
        if (!itemViews.Contains(cell)) return;
        if (selectedItems.Contains(cell))
        {
            if (frozen()) return;
            selectedItems.Remove(cell);
            FreeSlotOf(cell);
            cell.view.Transform.SetParent(itemsContainer.Transform, false);
            Center(cell);
            Sort();
            if (selectedItems.Count > 0)
            {
                var first = selectedItems[0].item;
                foreach (var c in itemViews)
                    if (c.locked && _equal(c.item, first)) SetLocked(c, false);
            }
            else UnlockAll();
        }
        else
        {
            var slot = slots.Find(s => !s.isUsed);
            if (slot is null) return;
            selectedItems.Add(cell);
            cell.view.Transform.SetParent(slot.transform!, false);
            Center(cell);
            slot.isUsed = true;
            var first = selectedItems[0].item;
            var full = selectedItems.Count == 3;
            foreach (var c in itemViews)
                if (!selectedItems.Contains(c) && (full || !_equal(c.item, first))) SetLocked(c, true);
        }
        Changed?.Invoke();
    }

    private void FreeSlotOf(MergeCell cell)
    {
        var parent = cell.view.Transform.Parent;
        var slot = slots.Find(s => ReferenceEquals(s.transform, parent));
        if (slot is not null) slot.isUsed = false;
    }

    public void UnlockAll()
    {
        foreach (var c in itemViews) SetLocked(c, false);
    }

    /// <summary>Orders the unpicked cells on screen; equal keys keep list order.</summary>
    public void Sort()
    {
        var i = 0;
        foreach (var c in _order(itemViews.Where(c => !selectedItems.Contains(c))))
            c.view.Transform.SetSiblingIndex(i++);
    }

    /// <summary>The unpicked cells in screen order.</summary>
    public List<MergeCell> Listed() =>
        itemViews.Where(c => !selectedItems.Contains(c)).OrderBy(c => c.view.Transform.GetSiblingIndex()).ToList();

    /// <summary>Takes one cell off the board and keeps it aside.</summary>
    public void Remove(MergeCell cell)
    {
        if (selectedItems.Remove(cell)) FreeSlotOf(cell);
        itemViews.Remove(cell);
        Park(cell);
    }

    private void Park(MergeCell cell)
    {
        SetLocked(cell, false);
        cell.view.item = null;
        cell.view.Transform.SetParent(itemsContainer.Transform, false);
        cell.view.GameObject.SetActive(false);
        _spare.Add(cell);
    }

    /// <summary>Every cell unlocked and put aside, every slot free, nothing picked.</summary>
    public void Clear()
    {
        foreach (var c in itemViews) Park(c);
        itemViews.Clear();
        selectedItems.Clear();
        foreach (var s in slots) s.isUsed = false;
    }
}
