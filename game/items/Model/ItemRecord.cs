/*
 * Builds an item's JSON record by hand, as Item.ToString returns it. Append picks a branch by the
 * item's type and writes the members of the derived type first; Base then adds those shared by all
 * items, going through Equipable for the equipable kinds. The small helpers each write a
 * ready-made name, with its comma or brace, followed by the value. Item.FromRecord and CloneRecord
 * read the result back through the serializer, so a persisted member added to one of these types
 * must be added here too, or it is lost on saving.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// Writes item records straight into a text, character for character as the record serializer writes them
/// (the same members in the same order, numbers and texts formatted alike), without building the serializer's
/// object trees. Saving the inventory after every drop then costs only the list's one new text. A kind this
/// writer does not know (a subclass made elsewhere) goes through the serializer as before.
/// </summary>
public static class ItemRecord
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private const string Hex = "0123456789abcdef";

    /// <summary>
    /// Starts as null on each thread, because an initializer on a thread-static field runs for one
    /// thread only; Format creates it on first use. Having one per thread lets records be formatted
    /// in parallel without a lock.
    /// </summary>
    [ThreadStatic] private static StringBuilder? _scratch;

    /// <summary>The record of one item: what <see cref="Item.ToString"/> returns.</summary>
    public static string Format(Item item)
    {
        var sb = _scratch ??= new StringBuilder(512);
        // The builder is reused and still holds the previous record, so it must be emptied first.
        sb.Clear();
        Append(sb, item);
        return sb.ToString();
    }

    /// <summary>Appends one item's record.</summary>
    public static void Append(StringBuilder sb, Item item)
    {
        // The exact type is compared, not tested with "is": a subclass may have members that its
        // base's branch would silently drop, so it has to reach the serializer branch.
        var type = item.GetType();
        if (type == typeof(EquipableItem)) { sb.Append('{'); Equipable(sb, (EquipableItem)item); }
        else if (type == typeof(ConsumableEquipableItem))
        {
            var c = (ConsumableEquipableItem)item;
            // The opening brace travels with the first name. A count of 3 gives {"count":3 and
            // Equipable, seeing that the text does not end in a brace, goes on with ,"itemType":
            // and the rest.
            Int(sb, "{\"count\":", c.count);
            Equipable(sb, c);
        }
        else if (type == typeof(Tool))
        {
            var t = (Tool)item;
            Float(sb, "{\"goalsAchieved\":", t.goalsAchieved);
            Int(sb, ",\"tier\":", t.tier);
            Equipable(sb, t);
        }
        else if (type == typeof(Chest))
        {
            var c = (Chest)item;
            Bool(sb, "{\"isOpening\":", c.isOpening);
            Bool(sb, ",\"isOpened\":", c.isOpened);
            Double(sb, ",\"openedTime\":", c.openedTime);
            Float(sb, ",\"openingTime\":", c.openingTime);
            Int(sb, ",\"id\":", c.id);
            Int(sb, ",\"stage\":", c.stage);
            sb.Append(',');
            Base(sb, c);
        }
        else if (type == typeof(OutfitRing))
        {
            var r = (OutfitRing)item;
            Float(sb, "{\"ringCost\":", r.ringCost);
            Float(sb, ",\"ringPower\":", r.ringPower);
            Int(sb, ",\"itemClassType\":", (int)r.itemClassType);
            sb.Append(',');
            Base(sb, r);
        }
        else if (type == typeof(PetRing))
        {
            var r = (PetRing)item;
            Float(sb, "{\"ringCost\":", r.ringCost);
            Int(sb, ",\"classType\":", (int)r.classType);
            Bool(sb, ",\"isHero\":", r.isHero);
            sb.Append(',');
            Base(sb, r);
        }
        else if (type == typeof(QuestItem)) { sb.Append('{'); Base(sb, item); }
        else
        {
            sb.Append(JsonConvert.SerializeObject(item, Item.RecordSettings));
            // Returns early because the serializer has already written the closing brace.
            return;
        }
        sb.Append('}');
    }

    private static void Equipable(StringBuilder sb, EquipableItem e)
    {
        // Opens with the member itself: the caller wrote either "{" or its own members and no comma.
        if (sb[^1] != '{') sb.Append(',');
        // Enumerations are cast to int because records store them by number; renumbering a value
        // changes what saved items mean.
        Int(sb, "\"itemType\":", (int)e.itemType);
        Int(sb, ",\"itemClassType\":", (int)e.itemClassType);
        sb.Append(',');
        Base(sb, e);
    }

    private static void Base(StringBuilder sb, Item i)
    {
        Int(sb, "\"rarity\":", (int)i.rarity);
        Bool(sb, ",\"isEquiped\":", i.isEquiped);
        Int(sb, ",\"level\":", i.level);
        Int(sb, ",\"maxLevel\":", i.maxLevel);
        Int(sb, ",\"configType\":", (int)i.configType);
        sb.Append(",\"wrappers\":");
        // A null list is written as null, and Item.OnRecordRead turns it back into an empty list;
        // null entries inside the list are dropped there as well.
        if (i.wrappers is null) sb.Append("null");
        else
        {
            sb.Append('[');
            for (var k = 0; k < i.wrappers.Count; k++)
            {
                if (k > 0) sb.Append(',');
                Wrapper(sb, i.wrappers[k]);
            }
            sb.Append(']');
        }
        Int(sb, ",\"identifier\":", i.identifier);
    }

    private static void Wrapper(StringBuilder sb, StatWrapper? w)
    {
        if (w is null)
        {
            sb.Append("null");
            return;
        }
        Int(sb, "{\"statType\":", (int)w.statType);
        Int(sb, ",\"statModType\":", (int)w.statModType);
        sb.Append(",\"suffix\":");
        Text(sb, w.suffix);
        Float(sb, ",\"baseValue\":", w.baseValue);
        Int(sb, ",\"idxStat\":", w.idxStat);
        Bool(sb, ",\"isMain\":", w.isMain);
        sb.Append('}');
    }

    private static void Int(StringBuilder sb, string name, int v)
    {
        sb.Append(name);
        // The longest int, -2147483648, takes 11 characters, so 16 are enough. The result of
        // TryFormat is not checked: with a buffer too small, n would be 0 and the record would
        // have a name without a value.
        Span<char> buf = stackalloc char[16];
        v.TryFormat(buf, out var n, default, Inv);
        sb.Append(buf[..n]);
    }

    private static void Bool(StringBuilder sb, string name, bool v)
    {
        sb.Append(name);
        sb.Append(v ? "true" : "false");
    }

    private static void Float(StringBuilder sb, string name, float v)
    {
        sb.Append(name);
        Span<char> buf = stackalloc char[40];
        // "R" gives the shortest text that reads back as the same float, and the invariant culture
        // keeps the decimal point a dot, as JSON requires.
        v.TryFormat(buf, out var n, "R", Inv);
        var text = buf[..n];
        // Not-a-number and the infinities are written as quoted texts; a whole number keeps a ".0".
        if (float.IsNaN(v) || float.IsInfinity(v)) sb.Append('"').Append(text).Append('"');
        else
        {
            sb.Append(text);
            // An exponent already marks the number as a float: 3 becomes 3.0, while 1E+20 stays as
            // it is.
            if (text.IndexOfAny('.', 'E', 'e') < 0) sb.Append(".0");
        }
    }

    /// <summary>
    /// Kept apart from Float because widening a float to double exposes extra digits: 0.1f would
    /// come out as 0.10000000149011612 instead of 0.1.
    /// </summary>
    private static void Double(StringBuilder sb, string name, double v)
    {
        sb.Append(name);
        Span<char> buf = stackalloc char[40];
        v.TryFormat(buf, out var n, "R", Inv);
        var text = buf[..n];
        if (double.IsNaN(v) || double.IsInfinity(v)) sb.Append('"').Append(text).Append('"');
        else
        {
            sb.Append(text);
            if (text.IndexOfAny('.', 'E', 'e') < 0) sb.Append(".0");
        }
    }

    private static void Text(StringBuilder sb, string? s)
    {
        if (s is null)
        {
            sb.Append("null");
            return;
        }
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\f': sb.Append("\\f"); break;
                case '\b': sb.Append("\\b"); break;
                // These three are Unicode line breaks outside the control range tested below, so
                // they need cases of their own.
                case '\u0085': sb.Append("\\u0085"); break;
                case '\u2028': sb.Append("\\u2028"); break;
                case '\u2029': sb.Append("\\u2029"); break;
                case < ' ':
                    sb.Append("\\u00").Append(Hex[c >> 4 & 0xf]).Append(Hex[c & 0xf]);
                    break;
                default: sb.Append(c); break;
            }
        }
        sb.Append('"');
    }
}
