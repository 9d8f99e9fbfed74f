using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

public interface ISearchMark;

public class SearchBase : Behaviour;

public sealed class SearchDerived : SearchBase, ISearchMark;

public sealed class SearchMarked : Component, ISearchMark;

public sealed class SearchLone : Behaviour;

/// <summary>
/// Searches by type answer what walking every object answered: the same components in the same order (the
/// engine's object order, then each object's own), skipping destroyed, removed and (unless asked) inactive ones,
/// and never a template's original; and they look only at components that can match.
/// </summary>
public sealed class ComponentSearchTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    // What a search answered before the index: every searchable object in the engine's order, its matching live
    // components in its own order.
    private List<Component> Walked<T>(bool includeInactive) where T : class =>
        _t.Engine.AllObjects.Where(go => go.Searchable(includeInactive))
            .SelectMany(go => go.Components.Where(c => c is T && c.IsAlive)).ToList();

    private static List<Component> Found<T>(bool includeInactive) where T : class =>
        GameObject.FindObjectsOfType<T>(includeInactive).Cast<Component>().ToList();

    private void AssertSameAsWalk(bool includeInactive)
    {
        Assert.Equal(Walked<SearchBase>(includeInactive), Found<SearchBase>(includeInactive));
        Assert.Equal(Walked<SearchDerived>(includeInactive), Found<SearchDerived>(includeInactive));
        Assert.Equal(Walked<ISearchMark>(includeInactive), Found<ISearchMark>(includeInactive));
        Assert.Equal(Walked<SearchLone>(includeInactive), Found<SearchLone>(includeInactive));
        Assert.Equal(Walked<Behaviour>(includeInactive), Found<Behaviour>(includeInactive));
        Assert.Equal(Walked<Transform>(includeInactive), Found<Transform>(includeInactive));
        Assert.Equal(Walked<Component>(includeInactive), Found<Component>(includeInactive));
        Assert.Same(Walked<SearchBase>(includeInactive).FirstOrDefault(), GameObject.FindObjectOfType<SearchBase>(includeInactive));
        Assert.Same(Walked<ISearchMark>(includeInactive).FirstOrDefault(), GameObject.FindObjectOfType<ISearchMark>(includeInactive) as Component);
        Assert.Same(Walked<SearchLone>(includeInactive).FirstOrDefault(), GameObject.FindObjectOfType<SearchLone>(includeInactive));
        Assert.Same(Walked<Transform>(includeInactive).FirstOrDefault(), GameObject.FindObjectOfType<Transform>(includeInactive));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Searches_answer_what_the_walk_over_every_object_answered(bool includeInactive)
    {
        var made = new List<GameObject>();
        for (var i = 0; i < 60; i++)
        {
            var go = new GameObject("o" + i);
            made.Add(go);
            // Objects without any of them, so most searches take the index and not the walk.
            new GameObject("plain" + i);
            new GameObject("bare" + i).AddComponent<SearchMarked>().GameObject.SetActive(i % 2 == 0);
            // Several matching components on one object, added in an order that is not the types' order.
            if (i % 3 == 0) go.AddComponent<SearchDerived>();
            if (i % 4 == 0) go.AddComponent<SearchMarked>();
            if (i % 5 == 0) go.AddComponent<SearchBase>();
            if (i % 6 == 0) go.AddComponent<SearchDerived>();
            if (i % 7 == 0) go.SetActive(false);
            if (i % 11 == 0 && i > 0) go.Transform.SetParent(made[i / 2].Transform);
        }
        new GameObject("lone").AddComponent<SearchLone>();
        AssertSameAsWalk(includeInactive);

        // Destroying swaps the last object into the freed place: the order moves, the answers follow it.
        EngineObject.DestroyImmediate(made[3]);
        EngineObject.DestroyImmediate(made[0]);
        var removed = made[12].GetComponent<SearchMarked>()!;
        EngineObject.DestroyImmediate(removed);
        made[24].GetComponent<SearchBase>()!.Enabled = false;
        made[14].SetActive(false);
        made[7].SetActive(true);
        made[30].AddComponent<SearchLone>();
        AssertSameAsWalk(includeInactive);
        Assert.DoesNotContain(removed, Found<ISearchMark>(includeInactive));
    }

    [Fact]
    public void A_search_looks_only_at_the_components_that_can_match()
    {
        for (var i = 0; i < 2000; i++) new GameObject("plain" + i).AddComponent<SearchMarked>();
        var wanted = new[] { new GameObject("a"), new GameObject("b"), new GameObject("c") }.Select(go => go.AddComponent<SearchLone>()).ToList();
        var index = _t.Engine.ComponentsByType;

        var before = index.Looked;
        Assert.Equal(wanted, GameObject.FindObjectsOfType<SearchLone>(includeInactive: true));
        Assert.Same(wanted[0], GameObject.FindObjectOfType<SearchLone>());
        // The walk over every object looked at each object's components: 4,006 a search here.
        Assert.Equal(6, index.Looked - before);
    }

    [Fact]
    public void A_templates_original_is_never_found_and_its_copies_are()
    {
        _t.WriteTemplate("Searched", """{ "name": "Searched", "components": [ { "type": "SearchLone" } ] }""");
        var template = ContentDatabase.For(_t.Engine).GetTemplate("Searched");
        Assert.Empty(GameObject.FindObjectsOfType<SearchLone>(includeInactive: true));

        var copy = template.Instantiate().GetComponent<SearchLone>()!;
        Assert.Equal([copy], GameObject.FindObjectsOfType<SearchLone>(includeInactive: true));
        EngineObject.DestroyImmediate(copy.GameObject);
        Assert.Null(GameObject.FindObjectOfType<SearchLone>(includeInactive: true));
    }
}
