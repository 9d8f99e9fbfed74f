using System.Runtime.InteropServices;

namespace Dornak.Platform.UI;

public sealed partial class UiSystem
{
    // The drawing list is put together from the canvases' runs when it is first read after a layout pass (by the
    // renderer, or a pointer over the screen): a headless game, or a window nobody points at between two passes,
    // does not gather the runs nor copy every canvas's items into it each frame.
    private bool _itemsBuilt = true;

    /// <summary>Increases every time the drawing list is put together from the canvases' runs.</summary>
    public int DrawListBuilds { get; private set; }

    private void BuildItems()
    {
        if (_itemsBuilt) return;
        _itemsBuilt = true;
        DrawListBuilds++;
        _segments.Clear();
        foreach (var laid in _drawn)
        {
            PlaceDeferred(laid);
            AddSegments(laid);
        }
        // The runs come in canvas order unless a nested canvas draws by an order of its own: sorted only then.
        if (!SegmentsInOrder()) _segments.Sort(SegmentOrder);
        var total = 0;
        foreach (var seg in _segments) total += seg.Count;
        CollectionsMarshal.SetCount(_items, total);
        var into = CollectionsMarshal.AsSpan(_items);
        var at = 0;
        foreach (var seg in _segments)
        {
            CollectionsMarshal.AsSpan(seg.Laid.Items).Slice(seg.Start, seg.Count).CopyTo(into[at..]);
            at += seg.Count;
        }
    }
}
