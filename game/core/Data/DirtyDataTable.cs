/*
 * Looks rows up by a text key that each concrete table derives from the row itself, so no index is
 * kept and every lookup scans the list in order. Readers go through a small struct that wraps
 * either this table or the variant picked by a global text variable. The boxed methods and the
 * variant helpers let tools edit the same lists without knowing the row type.
 */
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Data;

/// <summary>Read access to one table's rows.</summary>
public readonly struct Api<TItem>
{
    public readonly DirtyDataTable<TItem> table;

    public Api(DirtyDataTable<TItem> table) => this.table = table;

    /// <summary>
    /// The live list, not a copy: later edits to the table show through.
    /// </summary>
    public IReadOnlyList<TItem> Items => table.items;

    public string SelectKey(TItem item) => table.SelectKey(item);

    /// <summary>The first row whose key equals <paramref name="key"/> (later rows with the same key are shadowed).</summary>
    public bool TryGetValue(string key, out TItem item) => table.TryGetRow(key, out item);
}

/// <summary>A table of rows of <typeparamref name="TItem"/>.</summary>
public abstract class DirtyDataTable<TItem> : DirtyDataTableBase
{
    /// <summary>The global text variable naming the variant to use; none for tables without variants.</summary>
    [Authored] public StringVariable? variantVariable;
    [Authored] public List<TableVariant<DirtyDataTable<TItem>>> variants = new();
    [Authored] public List<TItem> items = new();

    public abstract string SelectKey(TItem item);

    public Api<TItem> SelfApi => new(this);

    /// <summary>
    /// Chosen anew on each read, so an Api kept by a caller does not follow a later change of the
    /// variable. With the value "en", a variant named "en [Sheet2]" matches; with no match the
    /// table's own rows serve.
    /// </summary>
    public Api<TItem> VariantApi
    {
        get
        {
            if (variantVariable is null) return SelfApi;
            var value = variantVariable.Value;
            foreach (var v in variants)
                if (v.variant is { } t && string.Equals(t.VariantName, value, StringComparison.Ordinal))
                    return t.SelfApi;
            return SelfApi;
        }
    }

    internal bool TryGetRow(string key, out TItem item)
    {
        foreach (var row in items)
        {
            if (SelectKey(row) != key) continue;
            item = row;
            return true;
        }
        // A miss still hands out a fresh row, which is not added to the table; only the return
        // value tells the two apart.
        item = CreateItem();
        return false;
    }

    // ---- editing (tools and tests) ----

    /// <summary>A copy for a new variant of this table: no rows, no variants, no overrides.</summary>
    public DirtyDataTable<TItem> CreateVariant()
    {
        // The clone is shallow, so each list must be replaced or edits to the copy would reach
        // this table's rows.
        var copy = (DirtyDataTable<TItem>)MemberwiseClone();
        copy.baseTable = this;
        copy.overrides = new List<ItemOverride>();
        copy.variantVariable = null;
        copy.variants = new List<TableVariant<DirtyDataTable<TItem>>>();
        copy.items = new List<TItem>();
        return copy;
    }

    public IEnumerable<string> EnumerateKeys()
    {
        foreach (var item in items) yield return SelectKey(item);
    }

    /// <summary>
    /// Needs a public parameterless constructor on the row type; a table whose rows lack one must
    /// override this.
    /// </summary>
    public virtual TItem CreateItem() => Activator.CreateInstance<TItem>();

    public object? CreateBoxedItem() => CreateItem();

    public object? GetBoxedItem(string key)
    {
        foreach (var item in items)
            if (SelectKey(item) == key) return item;
        return null;
    }

    public void SetBoxedItem(string key, object row)
    {
        // A row of the wrong type throws here, before the list is touched.
        var typed = (TItem)row;
        for (var i = 0; i < items.Count; i++)
        {
            if (SelectKey(items[i]) != key) continue;
            // Replacing in place keeps the row order, which decides which of several equal keys is
            // found.
            items[i] = typed;
            return;
        }
        items.Add(typed);
    }

    public void Clear()
    {
        items.Clear();
    }

    public IEnumerable<DirtyDataTable<TItem>> EnumerateVariants()
    {
        if (IsVariant) yield break;
        foreach (var v in variants)
            if (v.variant is not null) yield return v.variant;
    }

    public bool HasInvalidVariants()
    {
        foreach (var v in variants)
            if (v.variant is null) return true;
        return false;
    }

    public bool ValidateVariantName(StringVariable? variable)
    {
        if (!IsVariant && variable is null && variants.Count > 0)
        {
            Log.Error("Variant Value is required");
            return false;
        }
        return true;
    }
}
