using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Data;

/// <summary>A per-row field override kept for the table tooling.</summary>
[ContentType]
public sealed class ItemOverride
{
    public string key = "";
    public string name = "";
    public string type = "";
    public List<string> value = new();
}

/// <summary>
/// A table of rows keyed by text, with optional variants chosen at run time by a global text
/// variable. The game only reads rows; filling tables from spreadsheets is done by tooling outside it.
/// </summary>
public abstract class DirtyDataTableBase : Asset
{
    [Authored] public string globalsClassName = "";
    [Authored] public bool isCustomSheetName;
    [Authored] public string customSheetName = "";
    [Authored] public bool isCustomSheetVariant;
    [Authored] public DirtyDataTableBase? baseTable;
    [Authored] public List<ItemOverride> overrides = new();

    /// <summary>The asset's name (it may differ from the content file's when made in code).</summary>
    public string name
    {
        get => string.IsNullOrEmpty(_name) ? Name : _name;
        set => _name = value;
    }
    private string? _name;

    public string DebugName => name;

    /// <summary>A variant's name carries its sheet in brackets: "Texts [Sheet2]".</summary>
    public bool IsVariant => name.Contains('[') && name.Contains(']');

    public string VariantName
    {
        get
        {
            if (!IsVariant) return "";
            return name[..name.IndexOf('[')].Trim();
        }
    }

    public string SheetName
    {
        get
        {
            if (isCustomSheetName) return customSheetName;
            if (IsVariant)
            {
                var open = name.IndexOf('[');
                var close = name.IndexOf(']', open + 1);
                return close > open ? name.Substring(open + 1, close - open - 1) : name[(open + 1)..];
            }
            return name;
        }
    }
}

/// <summary>A variant entry of a table.</summary>
[ContentType]
public sealed class TableVariant<TTable> where TTable : DirtyDataTableBase
{
    public TTable? variant;
    public bool IsCustomSheetVariant;
}

/// <summary>Read access to one table's rows.</summary>
public readonly struct Api<TItem>
{
    public readonly DirtyDataTable<TItem> table;

    public Api(DirtyDataTable<TItem> table) => this.table = table;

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
        item = CreateItem();
        return false;
    }

    // ---- editing (tools and tests) ----

    /// <summary>A copy for a new variant of this table: no rows, no variants, no overrides.</summary>
    public DirtyDataTable<TItem> CreateVariant()
    {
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
        var typed = (TItem)row;
        for (var i = 0; i < items.Count; i++)
        {
            if (SelectKey(items[i]) != key) continue;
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
