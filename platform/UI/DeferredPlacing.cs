using System.Numerics;

namespace Dornak.Platform.UI;

public sealed partial class UiSystem
{
    // A world-space canvas that only moved or took new colours (a health bar over a walking enemy, a fading damage
    // number) is placed when something first reads it: the drawing list, one of its elements' screen placement, a
    // layout about to write one of its elements, or a colour about to change. Until then the pass keeps only where its
    // root went. Its elements are placed from the same records, by the same products in the same order, as placing it
    // at the pass would have: nothing those read changes in between but by a layout or a colour, which place it
    // first. A crowd nobody looks at (headless) costs its roots alone.

    /// <summary>Puts off placing a canvas that only moved to <paramref name="root"/> or took new colours; false when its
    /// records no longer make it whole.</summary>
    private static bool Defer(CanvasLayout laid, Matrix3x2 root, bool repaint)
    {
        if (laid.Broken) return false;
        laid.Root = root;
        laid.Deferred = true;
        laid.Repaint |= repaint;
        return true;
    }

    /// <summary>Places a canvas whose placing was put off, at the root it last moved to.</summary>
    internal static void PlaceDeferred(CanvasLayout laid)
    {
        if (!laid.Deferred) return;
        laid.Deferred = false;
        var repaint = laid.Repaint;
        laid.Repaint = false;
        laid.Placings++;
        // Nothing broke the records since they were put off (that lays the canvas out in full), so this places it whole.
        if (!Replace(laid, laid.Root, repaint)) laid.Valid = false;
    }
}
