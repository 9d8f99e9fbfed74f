using System.Numerics;
using System.Runtime.InteropServices;

namespace Dornak.Platform.UI;

public sealed partial class UiSystem
{
    // A world-space canvas that only moved (a health bar over a walking enemy, a rising damage number) is placed when
    // something first reads it: the drawing list, one of its elements' screen placement, or a layout about to write
    // one of its elements. Until then the pass keeps only where its root went. Its elements are placed from the same
    // records, by the same products in the same order, as placing it at the pass would have: nothing those read
    // changes in between but by a layout, which places it first. New colours (a number fading) are taken at the pass,
    // as they cost no matrix and a colour may change again before anything reads the canvas. A crowd nobody looks
    // at (headless) costs its roots alone.

    /// <summary>Puts off placing a canvas that only moved to <paramref name="root"/> (its new colours taken now); false
    /// when its records no longer make it whole.</summary>
    private static bool Defer(CanvasLayout laid, Matrix3x2 root, bool repaint)
    {
        if (laid.Broken) return false;
        if (repaint) Recolour(laid);
        laid.Root = root;
        laid.Deferred = true;
        return true;
    }

    /// <summary>Gives a canvas's drawing items their graphics' colours now, as <see cref="Replace"/> does.</summary>
    private static void Recolour(CanvasLayout laid)
    {
        var items = CollectionsMarshal.AsSpan(laid.Items);
        for (var rt = laid.FirstPlaced; rt is not null; rt = rt.NextPlaced)
        {
            if (rt.PlacedItem < 0 || rt.PlacedItem >= items.Length) continue;
            ref var item = ref items[rt.PlacedItem];
            item.Color = Mul(item.Graphic.color * item.Graphic.Tint, rt.PlacedAlpha);
        }
    }

    /// <summary>Places a canvas whose placing was put off, at the root it last moved to.</summary>
    internal static void PlaceDeferred(CanvasLayout laid)
    {
        if (!laid.Deferred) return;
        laid.Deferred = false;
        laid.Placings++;
        // Nothing broke the records since they were put off (that lays the canvas out in full), so this places it whole.
        if (!Replace(laid, laid.Root, repaint: false)) laid.Valid = false;
    }
}
