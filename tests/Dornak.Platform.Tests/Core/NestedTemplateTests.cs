/*
 * Checks that a template containing another template instantiates into independent object trees.
 * Outer writes both JSON templates into the test engine's content and returns the outer one; the
 * tests instantiate it and follow the Linker references to see that each points inside its own
 * copy. They also check that fields are set before Awake, even when an inactive parent delays the
 * waking.
 */
using System.Numerics;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

public class NestedTemplateTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// References go by id within one template: Outer's Linker points at its nested child "in",
    /// Inner's at its own child "core". The set block raises Inner's count from 1 to 7 for this
    /// nested copy.
    /// </summary>
    private Template Outer()
    {
        _t.WriteTemplate("Inner", """
        { "name": "Inner", "components": [ { "type": "Linker", "other": { "ref": "core" }, "count": 1 } ],
          "children": [ { "id": "core", "name": "Core" } ] }
        """);
        _t.WriteTemplate("Outer", """
        { "name": "Outer", "components": [ { "type": "Linker", "other": { "ref": "in" } } ],
          "children": [ { "template": "Inner", "id": "in", "name": "Nested", "set": { "Linker": { "count": 7 } } } ] }
        """);
        return ContentDatabase.For(_t.Engine).GetTemplate("Outer");
    }

    [Fact]
    public void Instances_of_a_template_holding_another_point_only_at_their_own_copies()
    {
        var outer = Outer();
        var one = outer.Instantiate(new Vector3(1, 0, 0), Quaternion.Identity);
        var two = outer.Instantiate(new Vector3(2, 0, 0), Quaternion.Identity);
        foreach (var root in new[] { one, two })
        {
            var nested = root.Transform.Find("Nested")!.GameObject;
            Assert.Same(nested, root.GetComponent<Linker>()!.other);
            var inner = nested.GetComponent<Linker>()!;
            Assert.Equal(7, inner.count);
            Assert.True(inner.awakeSawFields);
            Assert.Same(nested.Transform.Find("Core")!.GameObject, inner.other);
        }
        // A plain Inner still has count 1, so the 7 belongs to Outer's nested entry and did not
        // leak into the shared template.
        Assert.Equal(1, ContentDatabase.For(_t.Engine).GetTemplate("Inner").Instantiate().GetComponent<Linker>()!.count);
    }

    [Fact]
    public void An_instance_under_an_inactive_parent_wakes_with_its_fields_when_the_parent_activates()
    {
        var outer = Outer();
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var copy = outer.Instantiate(holder.Transform);
        var inner = copy.Transform.Find("Nested")!.GameObject.GetComponent<Linker>()!;
        Assert.False(inner.Awoken);
        Assert.False(copy.ActiveInHierarchy);
        holder.SetActive(true);
        Assert.True(inner.Awoken);
        Assert.True(inner.awakeSawFields);
        Assert.True(copy.Transform.Find("Nested")!.GameObject.ActiveInHierarchy);
        _t.Frame();
    }
}
