/*
 * Turns the JSON of a scene into a tree of plain nodes and checks its shape on the way, without
 * creating the objects it describes. ParseScene walks the top-level keys and hands each entry of
 * "objects" to ParseObject, which calls itself for children and ParseComponent for components. One
 * set of ids travels through all these calls, so an id is unique across objects and components
 * alike. Component fields, template "set" blocks and module sections stay as raw JSON to be read
 * later. The first fault found throws a ContentException, so no half-read document is returned.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform;

internal sealed class SceneDocument
{
    public required string File { get; init; }
    public required List<ObjectNode> Objects { get; init; }
    public List<(Type Type, int Order)> ExecutionOrder { get; init; } = new();
    /// <summary>Sections other modules read (for example the entity world's "systems").</summary>
    public Dictionary<string, JToken> Sections { get; init; } = new();
}

/// <summary>
/// Nullable members stay null when their key is absent, so a reader can tell "not written" from a
/// written value such as layer 0. A JSON null does not count as absent: ParseObject refuses it.
/// </summary>
internal sealed class ObjectNode
{
    public string? Id;
    public string Name = "GameObject";
    /// <summary>
    /// Names from the root down, joined by "/", as in "Room/Lamp". Siblings may share a name, so
    /// two nodes can have the same path; do not use it as a key.
    /// </summary>
    public string Path = "";
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public string? Template;
    /// <summary>
    /// Kept as raw JSON: the parser checks only that it is an object, not the component types or
    /// fields named in it.
    /// </summary>
    public JObject? TemplateSets;
    public readonly List<ComponentNode> Components = new();
    public readonly List<ObjectNode> Children = new();
    public int Line;
}

internal sealed class ComponentNode
{
    public required Type Type;
    public string? Id;
    public bool? Enabled;
    /// <summary>
    /// Every key of the component other than "type", "id" and "enabled", not yet checked against
    /// the fields of Type.
    /// </summary>
    public required List<JProperty> Fields;
    public int Line;
}

/// <summary>Parses scene and template files strictly: every key must mean something.</summary>
internal static class DocumentParser
{
    /// <summary>Sections of a scene file that engine modules own; the parser keeps them for the module to read.</summary>
    public static readonly HashSet<string> ModuleSections = new(StringComparer.Ordinal) { "systems", "navigation", "settings" };

    /// <summary>
    /// Must agree with the switch in ParseObject: a key listed here without a case would be
    /// accepted and silently ignored, and a case without its key here could not be reached.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "set" };

    /// <summary>
    /// Gives 0 for a missing token or one loaded without line information, which ContentException
    /// takes to mean "no line" and leaves out of the message.
    /// </summary>
    public static int LineOf(JToken? t) => t is IJsonLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    public static SceneDocument ParseScene(JObject json, string file)
    {
        // Compared by exact case, so "Lamp" and "lamp" are two different ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var objects = new List<ObjectNode>();
        var order = new List<(Type, int)>();
        var sections = new Dictionary<string, JToken>();
        foreach (var p in json.Properties())
        {
            switch (p.Name)
            {
                case "objects":
                    if (p.Value is not JArray arr) throw new ContentException(file, null, "objects", "must be a list", LineOf(p));
                    foreach (var o in arr) objects.Add(ParseObject(o, file, "", ids));
                    break;
                case "executionOrder":
                    if (p.Value is not JObject eo) throw new ContentException(file, null, "executionOrder", "must be an object of type names to numbers", LineOf(p));
                    foreach (var e in eo.Properties())
                    {
                        var t = TypeRegistry.Find(e.Name, out var problem) ?? throw new ContentException(file, "executionOrder", e.Name, problem!, LineOf(e));
                        // Json.NET reads 1.0 as a Float token, so it is refused here just as text
                        // is.
                        if (e.Value.Type != JTokenType.Integer) throw new ContentException(file, "executionOrder", e.Name, "must be a whole number", LineOf(e));
                        order.Add((t, (int)e.Value));
                    }
                    break;
                default:
                    // Kept unread under its own name. A new module section must be added to
                    // ModuleSections, or a scene using it fails as an unknown key.
                    if (ModuleSections.Contains(p.Name)) { sections[p.Name] = p.Value; break; }
                    throw new ContentException(file, null, p.Name, "unknown key in a scene file", LineOf(p));
            }
        }
        return new SceneDocument { File = file, Objects = objects, ExecutionOrder = order, Sections = sections };
    }

    /// <summary>
    /// The caller owns the set of ids: passing the same one to several calls makes ids unique
    /// across all of them. An empty parentPath marks a root object.
    /// </summary>
    public static ObjectNode ParseObject(JToken token, string file, string parentPath, HashSet<string> ids)
    {
        if (token is not JObject obj) throw new ContentException(file, parentPath, null, "an object must be a JSON object", LineOf(token));
        var node = new ObjectNode { Line = LineOf(obj) };
        // The name is worked out before the loop because errors for any key use node.Path,
        // whatever order the keys come in. Without a "name" the object takes its template's name,
        // then "GameObject". A name or template that is not text may be used here for a moment,
        // but its own case below then throws.
        node.Name = obj["name"] is JValue { Type: JTokenType.String } nv ? (string)nv! : obj["template"] is JValue tv ? (string)tv! : "GameObject";
        node.Path = string.IsNullOrEmpty(parentPath) ? node.Name : parentPath + "/" + node.Name;
        foreach (var p in obj.Properties())
        {
            if (!ObjectKeys.Contains(p.Name)) throw new ContentException(file, node.Path, p.Name, "unknown key on an object", LineOf(p));
            var v = p.Value;
            switch (p.Name)
            {
                case "id":
                    node.Id = String(v, file, node.Path, "id");
                    // Add returns false when an object or component read earlier with this set has
                    // the id already.
                    if (!ids.Add(node.Id)) throw new ContentException(file, node.Path, "id", $"duplicate id '{node.Id}'", LineOf(p));
                    break;
                case "name": node.Name = String(v, file, node.Path, "name"); break;
                case "tag": node.Tag = String(v, file, node.Path, "tag"); break;
                case "layer":
                    if (v.Type != JTokenType.Integer || (int)v < 0 || (int)v > 31) throw new ContentException(file, node.Path, "layer", "must be a whole number from 0 to 31", LineOf(p));
                    node.Layer = (int)v;
                    break;
                case "active":
                    if (v.Type != JTokenType.Boolean) throw new ContentException(file, node.Path, "active", "must be true or false", LineOf(p));
                    node.Active = (bool)v;
                    break;
                case "position": node.Position = ValueReader.ReadVector3(v, file, node.Path, "position"); break;
                case "rotation": node.Rotation = ValueReader.ReadRotation(v, file, node.Path, "rotation"); break;
                case "scale": node.Scale = ValueReader.ReadVector3(v, file, node.Path, "scale"); break;
                // Only the name is stored; whether such a template exists is not checked at this
                // point.
                case "template": node.Template = String(v, file, node.Path, "template"); break;
                case "set":
                    node.TemplateSets = v as JObject ?? throw new ContentException(file, node.Path, "set", "must map component types to fields", LineOf(p));
                    break;
                case "components":
                    if (v is not JArray comps) throw new ContentException(file, node.Path, "components", "must be a list", LineOf(p));
                    foreach (var c in comps) node.Components.Add(ParseComponent(c, file, node.Path, ids));
                    break;
                case "children":
                    if (v is not JArray kids) throw new ContentException(file, node.Path, "children", "must be a list", LineOf(p));
                    foreach (var k in kids) node.Children.Add(ParseObject(k, file, node.Path, ids));
                    break;
            }
        }
        // Checked after the loop since "template" may come before or after the other keys. Empty
        // "components" or "children" lists pass, because only the counts are compared.
        if (node.Template is not null && (node.Components.Count > 0 || node.Children.Count > 0))
            throw new ContentException(file, node.Path, "template", "a template instance takes no components or children of its own; use \"set\"", node.Line);
        if (node.Template is null && node.TemplateSets is not null)
            throw new ContentException(file, node.Path, "set", "\"set\" only applies to a template instance", node.Line);
        return node;
    }

    private static ComponentNode ParseComponent(JToken token, string file, string path, HashSet<string> ids)
    {
        if (token is not JObject obj) throw new ContentException(file, path, null, "a component must be a JSON object", LineOf(token));
        // Looked up by key rather than met in the loop, so the type is known before "enabled" is
        // read, whose error path includes the type's name, even if "type" is written last.
        if (obj["type"] is not JValue { Type: JTokenType.String } typeToken)
            throw new ContentException(file, path, "type", "a component needs a \"type\"", LineOf(obj));
        var typeName = (string)typeToken!;
        var type = TypeRegistry.Find(typeName, out var problem);
        if (type is null) throw new ContentException(file, path, "type", problem!, LineOf(typeToken));
        // Transform is refused because an object's placement is written with its own "position",
        // "rotation" and "scale" keys.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ContentException(file, path, "type", $"'{typeName}' is not a component that can be added", LineOf(typeToken));
        var node = new ComponentNode { Type = type, Fields = new List<JProperty>(), Line = LineOf(obj) };
        foreach (var p in obj.Properties())
        {
            switch (p.Name)
            {
                // Already used above; without this case it would land in Fields and be taken for a
                // field of the component.
                case "type": break;
                case "id":
                    node.Id = String(p.Value, file, path, "id");
                    if (!ids.Add(node.Id)) throw new ContentException(file, path, "id", $"duplicate id '{node.Id}'", LineOf(p));
                    break;
                case "enabled":
                    if (p.Value.Type != JTokenType.Boolean) throw new ContentException(file, path + "/" + type.Name, "enabled", "must be true or false", LineOf(p));
                    node.Enabled = (bool)p.Value;
                    break;
                default:
                    // An unknown name is not noticed here; FieldBinder reports it when it finds no
                    // authored field for the key.
                    node.Fields.Add(p);
                    break;
            }
        }
        return node;
    }

    /// <summary>
    /// Strict on purpose of typing: the number 5 is refused rather than turned into "5".
    /// </summary>
    private static string String(JToken v, string file, string path, string field) =>
        v.Type == JTokenType.String ? (string)v! : throw new ContentException(file, path, field, "must be text", LineOf(v));
}
