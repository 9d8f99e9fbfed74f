/*
 * Starts OutsideServices over a content folder whose store-catalogue.json each test has first
 * written or deleted, then checks what the store sells or how the start fails. The file must be in
 * its final state before Services is called, because the constructor is what brings the catalogue
 * in. For bad files the expected message is taken from LocalStore.ReadCatalogue on the same path,
 * so no wording is repeated here.
 */
using Dornak.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Dornak.Platform.Tests.Services;

/// <summary>The store's catalogue, read on the thread pool while the stand-ins are made: the store has its
/// products, and a bad catalogue stops the services' start with the fault the file's own read gives.</summary>
public sealed class CatalogueAtBootTests : IDisposable
{
    private readonly TestEngine _t = new();
    private string Catalogue => Path.Combine(_t.ContentRoot, "store-catalogue.json");

    public void Dispose()
    {
        // Pooled SQLite connections can hold a database file open after they are closed, so the
        // pools are emptied before the fixture that owns the temp folder is disposed.
        SqliteConnection.ClearAllPools();
        _t.Dispose();
    }

    private OutsideServices Services() => new(_t.Engine, _t.ContentRoot, Path.Combine(_t.TempDir, "data"), null);

    [Fact]
    public void The_store_has_the_catalogue_products_in_file_order()
    {
        File.WriteAllText(Catalogue, """
            { "products": [
              { "id": "zql.crystallpack.1", "type": "Consumable", "title": "200 Crystals", "price": 0.99 },
              { "id": "zql.noads", "type": "NonConsumable", "title": "No ads", "price": 4.99 } ] }
            """);
        var store = Services().Store;
        Assert.Equal(["zql.crystallpack.1", "zql.noads"], store.Products.Select(p => p.Id));
        Assert.Equal(4.99m, store.WithId("zql.noads")!.Metadata.LocalizedPrice);
    }

    [Fact]
    public void Without_a_catalogue_file_the_store_sells_nothing()
    {
        // File.Delete accepts a file that is not there, so this works whether or not the content
        // folder came with a catalogue.
        File.Delete(Catalogue);
        Assert.Empty(Services().Store.Products);
    }

    /// <summary>
    /// In turn: an unknown type after a valid product, a repeated id, a negative price, a price
    /// that is no number, JSON cut short, and no "products" key.
    /// </summary>
    [Theory]
    [InlineData("""{ "products": [ { "id": "a", "type": "Consumable" }, { "id": "b", "type": "Forever" } ] }""")]
    [InlineData("""{ "products": [ { "id": "a" }, { "id": "a" } ] }""")]
    [InlineData("""{ "products": [ { "id": "a", "price": -1 } ] }""")]
    [InlineData("""{ "products": [ { "id": "a", "price": "lots" } ] }""")]
    [InlineData("""{ "products": """)]
    [InlineData("""{ "items": [] }""")]
    public void A_bad_catalogue_stops_the_start_with_the_fault_of_reading_it(string json)
    {
        File.WriteAllText(Catalogue, json);
        var expected = Assert.Throws<ContentException>(() => LocalStore.ReadCatalogue(Catalogue, "store-catalogue.json")).Message;
        // Assert.Throws wants exactly ContentException, so a fault from the thread pool that
        // arrived wrapped in an AggregateException would fail here.
        Assert.Equal(expected, Assert.Throws<ContentException>(Services).Message);
    }
}
