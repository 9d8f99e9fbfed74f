using Dornak.Platform;

namespace Dornak.Features.Data;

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
