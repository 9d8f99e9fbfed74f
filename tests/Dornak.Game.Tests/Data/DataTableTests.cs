/*
 * Checks the localization table: how its name is split into variant and sheet, how rows are found
 * and edited, and how a variant is chosen. Table builds tables in memory from "key=text" rows, and
 * the tests work on them through SelfApi, which sees the table's own rows, or VariantApi, which
 * first resolves the variant named by a StringVariable. A test engine lives for the length of each
 * test.
 */
using Dornak.Features.Data;
using Dornak.Features.Localization;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Data;

public sealed class DataTableTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Rows are appended as given, so a repeated key stays in the list twice. A row needs an equals
    /// sign, since the part after it is read without a check.
    /// </summary>
    private static LocalizationDataTable Table(string name, params string[] rows)
    {
        var t = new LocalizationDataTable { file = "", name = name };
        foreach (var r in rows)
        {
            var parts = r.Split('=');
            t.items.Add(new LocalizationDefComponent { key = parts[0], english = parts[1] });
        }
        return t;
    }

    /// <summary>
    /// The opening bracket is what makes a name a variant: the text before it, trimmed, is the
    /// variant and the text inside is the sheet. With "Texts ]Odd[" nothing follows the bracket, so
    /// the sheet is empty. A custom sheet name overrides whatever the name says.
    /// </summary>
    [Theory]
    [InlineData("Texts [Sheet2]", true, "Texts", "Sheet2")]
    [InlineData("Texts", false, "", "Texts")]
    [InlineData("Texts ]Odd[", true, "Texts ]Odd", "")]
    public void Names_tell_variants_and_their_sheets(string name, bool isVariant, string variantName, string sheet)
    {
        var t = Table(name);
        Assert.Equal(isVariant, t.IsVariant);
        Assert.Equal(variantName, t.VariantName);
        Assert.Equal(sheet, t.SheetName);
        t.isCustomSheetName = true;
        t.customSheetName = "Custom";
        Assert.Equal("Custom", t.SheetName);
    }

    [Fact]
    public void A_lookup_returns_the_first_row_of_a_key_and_editing_replaces_or_appends()
    {
        var t = Table("Texts", "a=1", "b=2", "a=3");
        Assert.True(t.SelfApi.TryGetValue("a", out var row));
        Assert.Equal("1", row.english);
        Assert.False(t.SelfApi.TryGetValue("c", out row));
        // A failed lookup resets the out value, so the row found just before does not linger in
        // it.
        Assert.Null(row.key);
        t.SetBoxedItem("b", new LocalizationDefComponent { key = "b", english = "two" });
        t.SetBoxedItem("c", new LocalizationDefComponent { key = "c", english = "new" });
        // Editing "b" keeps its place in the order, while the unknown "c" goes to the end. The
        // second "a" is still listed, although lookups stop at the first.
        Assert.Equal(new[] { "a", "b", "a", "c" }, t.EnumerateKeys());
        Assert.Equal("two", ((LocalizationDefComponent)t.GetBoxedItem("b")!).english);
        t.Clear();
        Assert.Empty(t.SelfApi.Items);
    }

    [Fact]
    public void The_variant_variable_picks_a_variant_by_name_and_falls_back_to_the_table()
    {
        var baseTable = Table("Texts", "k=base");
        var winter = Table("Winter [WinterSheet]", "k=winter");
        var variable = new StringVariable();
        // An entry without a table makes HasInvalidVariants true, yet EnumerateVariants and the
        // choice by name pass over it.
        baseTable.variants.Add(new TableVariant<DirtyDataTable<LocalizationDefComponent>> { variant = null });
        baseTable.variants.Add(new TableVariant<DirtyDataTable<LocalizationDefComponent>> { variant = winter });
        Assert.Same(baseTable, baseTable.VariantApi.table);
        baseTable.variantVariable = variable;
        // Matches the part of "Winter [WinterSheet]" before the bracket, not the whole table name.
        // "Summer" matches no variant, so the base table answers.
        variable.Value = "Winter";
        Assert.True(baseTable.VariantApi.TryGetValue("k", out var row));
        Assert.Equal("winter", row.english);
        variable.Value = "Summer";
        Assert.Same(baseTable, baseTable.VariantApi.table);
        Assert.True(baseTable.HasInvalidVariants());
        Assert.Equal(new[] { winter }, baseTable.EnumerateVariants());
        Assert.Empty(winter.EnumerateVariants());
    }

    /// <summary>
    /// A missing variable is acceptable only while the table has no variants, as there is nothing
    /// to choose between. CreateVariant links back to its base but copies neither rows nor
    /// variants, and the base keeps its own row.
    /// </summary>
    [Fact]
    public void A_table_with_variants_needs_a_variant_variable_and_a_new_variant_starts_empty()
    {
        var t = Table("Texts", "k=v");
        Assert.True(t.ValidateVariantName(null));
        t.variants.Add(new TableVariant<DirtyDataTable<LocalizationDefComponent>> { variant = Table("A [B]") });
        Assert.False(t.ValidateVariantName(null));
        Assert.True(t.ValidateVariantName(new StringVariable()));
        var v = t.CreateVariant();
        Assert.Same(t, v.baseTable);
        Assert.Empty(v.items);
        Assert.Empty(v.variants);
        Assert.Single(t.items);
    }
}
