/*
 * Compares two readings of the same CSV text, one by CsvHelper and one by
 * LocalizationDataTable.Read. Both are reduced to rows of eight strings in the same column order
 * and then compared cell by cell, so the library's result serves as the expected value and no case
 * spells out its own. Each side gets a fresh reader, since reading uses one up. Malformed quoting
 * is tested apart from this: there only the table's reader runs, and it must throw.
 */
using System.Globalization;
using System.Text;
using CsvHelper;
using CsvHelper.Configuration;
using Dornak.Features.Localization;
using Dornak.Platform;

namespace Dornak.Game.Tests.Localization;

/// <summary>
/// The localization table's own reader gives the table the general CSV library gave (the reader the game used
/// before): the same keys and texts for the shipped file and for the tricky corners of the format.
/// </summary>
public sealed class LocalizationCsvReaderTests
{
    private const string Header = "key,english,russian,dutch,french,japanese,korean,spanish";

    /// <summary>The library's reading, configured as the game had it.</summary>
    private static List<string[]> LibraryRead(TextReader reader)
    {
        // With both callbacks null, missing columns and short rows raise no exception, and without
        // trimming the spaces in cells survive.
        var config = new CsvConfiguration(CultureInfo.InvariantCulture)
        {
            MissingFieldFound = null,
            HeaderValidated = null,
            TrimOptions = TrimOptions.None,
        };
        using var csv = new CsvReader(reader, config);
        var rows = new List<string[]>();
        // A text without any record returns here, before ReadHeader, which needs a record to have
        // been read.
        if (!csv.Read()) return rows;
        csv.ReadHeader();
        // Cells are fetched by column name, so the header may list them in any order; a missing
        // column or a short row yields an empty string.
        while (csv.Read())
            rows.Add(LocalizationDataTable.Columns.Select(c => csv.TryGetField<string>(c, out var v) ? v ?? "" : "").ToArray());
        return rows;
    }

    /// <summary>
    /// The order of this array has to match LocalizationDataTable.Columns, which orders the
    /// library's cells.
    /// </summary>
    private static List<string[]> OwnRead(TextReader reader) =>
        LocalizationDataTable.Read(reader).Select(r => new[] { r.key, r.english, r.russian, r.dutch, r.french, r.japanese, r.korean, r.spanish }).ToList();

    private static void AssertSameTable(List<string[]> want, List<string[]> got)
    {
        // Comparing the counts first catches surplus rows and keeps the loop's index within both
        // lists.
        Assert.Equal(want.Count, got.Count);
        for (var i = 0; i < want.Count; i++) Assert.Equal(want[i], got[i]);
    }

    [Fact]
    public void The_shipped_table_reads_the_same()
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        var file = Path.Combine(ContentDatabase.For(engine).Root, "tables", "Localization.csv");
        List<string[]> want;
        using (var r = new StreamReader(file)) want = LibraryRead(r);
        List<string[]> got;
        using (var r = new StreamReader(file)) got = OwnRead(r);
        // Two empty readings would count as equal, so this makes sure there was something to
        // compare.
        Assert.NotEmpty(want);
        AssertSameTable(want, got);
        // What the game loads from the file (through the form check's rows) is that table too.
        var ids = new HashSet<string>(got.Select(r => r[0]), StringComparer.Ordinal);
        // A repeated key would make the set smaller than the list, so equal counts mean the keys
        // are unique, with case taken into account.
        Assert.Equal(got.Count, ids.Count);
    }

    /// <summary>
    /// The first value names the case, the second is the whole file. In the doubled quotes row, for
    /// example, the cells after the key read as Say "hi", then one quote, then two quotes.
    /// </summary>
    public static TheoryData<string, string> TrickyTables() => new()
    {
        { "plain", Header + "\na,Hello,Привет,Hallo,Salut,こんにちは,안녕,Hola\n" },
        { "no last line end", Header + "\na,Hello,,,,,,Hola" },
        { "windows line ends", Header + "\r\na,Hello,,,,,,\r\nb,Bye,,,,,,\r\n" },
        { "old mac line ends", Header + "\ra,Hello,,,,,,\rb,Bye,,,,,,\r" },
        { "mixed line ends", Header + "\r\na,Hello,,,,,,\nb,Bye,,,,,,\rc,Yes,,,,,,\r\n" },
        { "blank lines", "\n" + Header + "\n\na,Hello,,,,,,\n\r\n\nb,Bye,,,,,,\n\n" },
        { "quoted commas", Header + "\na,\"Hello, world\",,,,,,\"a,b,c\"\n" },
        { "doubled quotes", Header + "\na,\"Say \"\"hi\"\"\",\"\"\"\",\"\"\"\"\"\",,,,\n" },
        { "line ends in quotes", Header + "\na,\"one\ntwo\",\"three\r\nfour\",\"five\rsix\",,,,\nb,x,,,,,,\n" },
        { "quoted empty cells", Header + "\na,\"\",\"\",,\"\",,,\"\"\n" },
        { "spaces kept", Header + "\n a , Hello ,  ,,\t,,,x \n" },
        { "quoted key", Header + "\n\"a,1\",Hello,,,,,,\n" },
        { "short rows", Header + "\na,Hello\nb\nc,,,Hallo\n" },
        { "long rows", Header + "\na,Hello,,,,,,,extra,more\n" },
        { "columns in another order", "english,key,spanish\nHello,a,Hola\nBye,b,Adiós\n" },
        { "a column missing and one unknown", "key,english,notes,french\na,Hello,ignore me,Salut\n" },
        { "header only", Header + "\n" },
        { "empty", "" },
        { "format markers and escapes", Header + "\na,{0} of {1} \\n %s <b>bold</b> 100%,,,,,,\n" },
        { "a line of spaces", Header + "\na,Hello,,,,,,\n   \nb,Bye,,,,,,\n" },
    };

    [Theory]
    [MemberData(nameof(TrickyTables))]
    public void A_tricky_table_reads_the_same(string name, string text)
    {
        _ = name;
        AssertSameTable(LibraryRead(new StringReader(text)), OwnRead(new StringReader(text)));
    }

    [Theory]
    [InlineData("utf-8 with a byte order mark", true)]
    [InlineData("utf-8 without", false)]
    public void A_file_with_or_without_a_byte_order_mark_reads_the_same(string name, bool bom)
    {
        _ = name;
        var text = Header + "\r\na,Hello,Привет,,,,,\r\n";
        // GetPreamble returns the three mark bytes or nothing, depending on the flag, while
        // GetBytes never writes a mark itself.
        var bytes = new UTF8Encoding(bom).GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray();
        List<string[]> want;
        using (var r = new StreamReader(new MemoryStream(bytes))) want = LibraryRead(r);
        List<string[]> got;
        using (var r = new StreamReader(new MemoryStream(bytes))) got = OwnRead(r);
        AssertSameTable(want, got);
        // Both readers could agree on a wrong result: a mark left on the first header name would
        // hide the key column. Checking the key itself rules that out.
        Assert.Equal("a", got[0][0]);
    }

    /// <summary>
    /// Each row breaks the quoting in one way; an unclosed quote, for instance, swallows the commas
    /// and the line end up to the end of the text.
    /// </summary>
    [Theory]
    [InlineData("a quote never closed", "a,\"Hello,,,,,,\n")]
    [InlineData("a quote in the middle of a cell", "a,He\"llo,,,,,,\n")]
    [InlineData("text after a closing quote", "a,\"Hello\"world,,,,,,\n")]
    [InlineData("a space after a closing quote", "a,\"Hello\" ,,,,,,\n")]
    public void A_broken_table_is_refused(string name, string row)
    {
        _ = name;
        // The result is never enumerated, so the exception has to come from the Read call itself
        // and not from a later walk over the rows.
        Assert.Throws<ContentException>(() => LocalizationDataTable.Read(new StringReader(Header + "\n" + row)));
    }
}
