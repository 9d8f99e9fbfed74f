/*
 * Checks what copying objects, instantiating templates and loading a scene do to a scene's root
 * list, and where the built trees end up. The engine keeps counters (RootWork, Version, Changes),
 * so a test finishes its setup, takes a snapshot, builds, and compares the difference; setup done
 * after the snapshot would be counted as work of the build. Tree and the template texts give
 * nested input, and two recursive asserts walk the results for scene and placement.
 */
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.Core;

/// <summary>Objects built from data or copied are made straight under their parents: a scene's root list holds
/// only what stays a root, and is never edited for the objects below. The built trees stand exactly where the old
/// way (made as a root, then parented) put them.</summary>
public class BuildPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case starts with its own
    /// engine, an empty root list and counters that no other case has touched.
    /// </summary>
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private Scene Active => _t.Engine.Scenes.ActiveScene;

    /// <summary>Other roots first, so a root list searched from the wrong end shows in the work.</summary>
    private List<GameObject> Crowd(int count)
    {
        var roots = new List<GameObject>();
        for (var i = 0; i < count; i++) roots.Add(new GameObject("Crowd" + i));
        return roots;
    }

    /// <summary>A root with two branches of three levels: nine objects.</summary>
    private static GameObject Tree(string name)
    {
        // The parts are made as roots and then parented, which is root work too, so call this
        // before taking a RootWork snapshot. Probe sits on the root and the six leaves, not on the
        // branches.
        var root = new GameObject(name);
        root.AddComponent<Probe>();
        for (var b = 0; b < 2; b++)
        {
            var branch = new GameObject("Branch" + b);
            branch.Transform.SetParent(root.Transform, worldPositionStays: false);
            branch.Transform.LocalPosition = new Vector3(b + 1, 0, 0);
            branch.Transform.LocalScale = new Vector3(2, 2, 2);
            for (var l = 0; l < 3; l++)
            {
                // The three leaves of a branch are siblings: Leaf12 hangs under Branch1 at local
                // (0, 2, 1) with a yaw of 1 radian, and the branch's scale of 2 stretches that
                // offset.
                var leaf = new GameObject($"Leaf{b}{l}");
                leaf.AddComponent<Probe>();
                leaf.Transform.SetParent(branch.Transform, worldPositionStays: false);
                leaf.Transform.SetLocalPositionAndRotation(new Vector3(0, l, 1), Quaternion.CreateFromYawPitchRoll(0.5f * l, 0, 0));
            }
        }
        return root;
    }

    /// <summary>
    /// Branch uses Leaf twice, once below Knot and once directly as Side, so a built Branch is six
    /// objects (Branch, Knot, Leaf, Tip, Side, Tip), of which only the top one can be a root.
    /// </summary>
    private void WriteTemplates()
    {
        _t.WriteTemplate("Leaf", """{ "name": "Leaf", "components": [ { "type": "Probe" } ], "children": [ { "name": "Tip", "position": [0, 1, 0] } ] }""");
        _t.WriteTemplate("Branch", """
        { "name": "Branch", "components": [ { "type": "Probe" } ],
          "children": [ { "name": "Knot", "position": [1, 0, 0], "children": [ { "template": "Leaf", "position": [0, 0, 2] } ] },
                        { "template": "Leaf", "name": "Side", "scale": [3, 3, 3] } ] }
        """);
    }

    /// <summary>
    /// These texts must match the case labels in the test; "scene" has no label of its own and is
    /// taken by the default branch, as a misspelt one would be.
    /// </summary>
    public static TheoryData<string> Builds => new() { "copy", "copy under a parent", "template", "template under a parent", "scene" };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Building_edits_the_root_list_only_for_the_roots_it_leaves(string build)
    {
        WriteTemplates();
        _t.WriteScene("Grove", """
        { "objects": [ { "name": "Grove", "children": [ { "template": "Branch", "position": [5, 0, 0] }, { "name": "Bare", "children": [ { "name": "Twig" } ] } ] },
                       { "template": "Branch", "name": "Lone" } ] }
        """);
        var original = Tree("Original");
        var holder = new GameObject("Holder");
        Crowd(40);
        var db = ContentDatabase.For(_t.Engine);
        // Asked for ahead of the snapshots, so that whatever the first request does to the prefab
        // scene's root list is not counted against the build.
        db.GetTemplate("Branch").GetPrefab();
        var prefabs = _t.Engine.Scenes.PrefabScene;
        // Copied into a list of its own, so the expected roots stay as they are now whatever the
        // build does to the scene.
        var rootsBefore = Active.Roots.ToList();
        var activeBefore = Active.RootWork;
        var prefabBefore = prefabs.RootWork;

        // Copies land in the active scene, whose earlier work (the crowd, the parenting in Tree)
        // has to be subtracted. A loaded scene that is not the active one is counted from zero,
        // since its root work was all done by the load.
        Scene target = Active;
        GameObject? made = null;
        int addedRoots;
        switch (build)
        {
            case "copy": made = GameObject.Instantiate(original); addedRoots = 1; break;
            case "copy under a parent": made = GameObject.Instantiate(original, holder.Transform); addedRoots = 0; break;
            case "template": made = GameObject.Instantiate(db.GetTemplate("Branch")); addedRoots = 1; break;
            case "template under a parent": made = GameObject.Instantiate(db.GetTemplate("Branch"), holder.Transform); addedRoots = 0; break;
            default:
                target = _t.Engine.Scenes.LoadScene("Grove");
                addedRoots = 2;
                break;
        }

        // Adding a root is one entry; nothing below a root is ever added or looked for.
        Assert.Equal(addedRoots, target.RootWork - (target == Active ? activeBefore : 0));
        // Building from a template reads its prefab but must leave the prefab scene's root list
        // alone.
        Assert.Equal(0, prefabs.RootWork - prefabBefore);
        // Order counts here: a new root comes after the 42 that were there, and a build under
        // Holder leaves the list as it was.
        if (target == Active) Assert.Equal(rootsBefore.Concat(made is not null && addedRoots == 1 ? [made] : []), Active.Roots);
        else Assert.Equal(new[] { "Grove", "Lone" }, target.Roots.Select(r => r.Name));
        foreach (var root in target.Roots) AssertSceneBelow(root, target);
    }

    /// <summary>
    /// An object made straight under its parent never passes through a root list, so its Scene has
    /// to be right without that step; the walk checks this down to the leaves.
    /// </summary>
    private static void AssertSceneBelow(GameObject go, Scene scene)
    {
        Assert.Same(scene, go.Scene);
        foreach (var child in go.Transform.Children) AssertSceneBelow(child.GameObject, scene);
    }

    [Fact]
    public void A_root_made_last_and_then_parented_is_found_at_the_end_of_the_root_list()
    {
        var crowd = Crowd(60);
        var before = Active.RootWork;
        // Late is the last of 61 roots. Searched from the end it is found at the first look,
        // giving 1 + 1 = 2; searched from the front it would take 61 looks.
        var go = new GameObject("Late");
        go.Transform.SetParent(crowd[0].Transform);
        // One entry to add it, one looked at to find it again.
        Assert.Equal(2, Active.RootWork - before);
        Assert.Equal(crowd, Active.Roots);

        // One deep in the list is still found, and only it leaves.
        crowd[10].Transform.SetParent(crowd[0].Transform);
        Assert.Equal(crowd.Where((_, i) => i != 10), Active.Roots);
    }

    [Fact]
    public void Copies_made_under_their_place_stand_where_parenting_them_put_them()
    {
        var original = Tree("Original");
        // Far from the origin, so that a copy which lost its local position would show.
        original.Transform.LocalPosition = new Vector3(9, 9, 9);
        var holder = new GameObject("Holder");
        // Turned, and below scaled unevenly, so that mixing up local and world values gives a
        // different place.
        holder.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(1, 0.2f, 0));
        holder.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var versionBefore = holder.Transform.Version;

        var copy = GameObject.Instantiate(original, holder.Transform);
        // The position given is a world one: the check below reads Position, not LocalPosition,
        // although the copy hangs under a moved, turned and scaled holder.
        var placed = GameObject.Instantiate(original, new Vector3(4, 0, 4), Quaternion.Identity, holder.Transform);

        // The old way, by hand: a root copy, then parented keeping its local placement.
        var byHand = GameObject.Instantiate(original);
        byHand.Transform.SetParent(holder.Transform, worldPositionStays: false);

        // Gaining three children is no move of the holder, so its version must not change.
        Assert.Equal(versionBefore, holder.Transform.Version);
        Assert.Equal(new[] { copy, placed, byHand }, holder.Transform.Children.Select(c => c.GameObject));
        AssertSamePlacement(byHand.Transform, copy.Transform);
        AssertClose(new Vector3(4, 0, 4), placed.Transform.Position);
        // A copy that was awakened once when made and again when placed would count 2.
        Assert.All(copy.GetComponentsInChildren<Probe>(), p => Assert.Equal(1, p.awakes));
        Assert.True(copy.ActiveInHierarchy);

        // A transform made under its place still tells its changes and those of the parents.
        var leaf = copy.Transform.Find("Branch1/Leaf12")!;
        // The leaf is three levels below the holder, and only the holder is moved next, so a new
        // version here must come from an ancestor's change.
        var seen = leaf.Version;
        holder.Transform.LocalPosition = new Vector3(0, 5, 0);
        Assert.NotEqual(seen, leaf.Version);
        AssertSamePlacement(byHand.Transform, copy.Transform);
    }

    /// <summary>
    /// Local values must be equal exactly, as they are copied; world positions go through
    /// AssertClose. Children are paired by index, so their order counts too, and the counts are
    /// compared first so that GetChild stays in range on both sides.
    /// </summary>
    private static void AssertSamePlacement(Transform expected, Transform actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.LocalPosition, actual.LocalPosition);
        Assert.Equal(expected.LocalRotation, actual.LocalRotation);
        Assert.Equal(expected.LocalScale, actual.LocalScale);
        AssertClose(expected.Position, actual.Position);
        Assert.Equal(expected.ChildCount, actual.ChildCount);
        for (var i = 0; i < expected.ChildCount; i++) AssertSamePlacement(expected.GetChild(i), actual.GetChild(i));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void A_copy_made_under_an_awake_ui_element_has_its_canvas_lay_out_again()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.AddComponent<RectTransform>();
        panel.Transform.SetParent(canvasGo.Transform, worldPositionStays: false);
        var element = new GameObject("Element");
        element.AddComponent<RectTransform>();

        // Taken after the setup, which may itself count as changes. The element is still a root
        // outside the canvas, so only its copy can alter the count.
        var before = canvas.Changes;
        var copy = GameObject.Instantiate(element, panel.Transform);
        Assert.NotEqual(before, canvas.Changes);
        Assert.Same(panel.Transform, copy.Transform.Parent);
    }
}

/// <summary>
/// Counts its own Awake calls, and is named as "Probe" in the template texts, so renaming the class
/// means changing those too.
/// </summary>
public sealed class Probe : Behaviour
{
    public int awakes;
    protected internal override void Awake() => awakes++;
}
