/*
 * Turns JSON tokens into typed values and writes them into the authored fields of an object. Fill
 * gets the plan of the target's type and passes each property to FillOne, which tries SetDirect
 * first and otherwise calls Convert and stores the result by reflection. Convert chooses by the
 * field's type, calls itself for list elements and dictionary values, and returns to Fill for
 * nested objects. References are looked up at the moment their field is read, so the id map must
 * already hold the objects they name. A ContentException stops a fill part way, and fields written
 * before it keep their new values.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform;

/// <summary>Reads plain values (numbers, vectors, rotations, colours) from content tokens.</summary>
internal static class ValueReader
{
    /// <summary>
    /// The position of a name is the index its number gets in the result, so the order here must
    /// match the constructor arguments in the readers below.
    /// </summary>
    private static readonly string[] Xy = ["x", "y"], Xyz = ["x", "y", "z"], Xyzw = ["x", "y", "z", "w"], Rgba = ["r", "g", "b", "a"];

    public static Vector3 ReadVector3(JToken v, string file, string path, string field)
    {
        Span<float> f = stackalloc float[3];
        ReadFloats(v, file, path, field, 3, 3, Xyz, f);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector2 ReadVector2(JToken v, string file, string path, string field)
    {
        Span<float> f = stackalloc float[2];
        ReadFloats(v, file, path, field, 2, 2, Xy, f);
        return new Vector2(f[0], f[1]);
    }

    public static Vector4 ReadVector4(JToken v, string file, string path, string field)
    {
        Span<float> f = stackalloc float[4];
        ReadFloats(v, file, path, field, 4, 4, Xyzw, f);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>Rotations are written as Euler degrees [x, y, z] or as a quaternion {x, y, z, w}.</summary>
    public static Quaternion ReadRotation(JToken v, string file, string path, string field)
    {
        Span<float> f = stackalloc float[4];
        // The "w" key alone decides the form: {x, y, z} without it is read as Euler degrees, and a
        // list must hold three numbers, so a quaternion cannot be written as a list.
        if (v is JObject o && o.ContainsKey("w"))
        {
            ReadFloats(v, file, path, field, 4, 4, Xyzw, f);
            // Normalised so that rounded content still gives a unit rotation: {x: 0, y: 0, z: 2,
            // w: 0} becomes (0, 0, 1, 0).
            return Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        // Sliced to three because ReadFloats expects a result exactly max long.
        ReadFloats(v, file, path, field, 3, 3, Xyz, f[..3]);
        return MathUtil.Euler(f[0], f[1], f[2]);
    }

    /// <summary>Reads <paramref name="min"/> to <paramref name="max"/> numbers, as a list or by component name, into
    /// <paramref name="result"/> (<paramref name="max"/> long and zeroed); a fourth left out of a list reads 1.</summary>
    public static void ReadFloats(JToken v, string file, string path, string field, int min, int max, string[] names, Span<float> result)
    {
        if (v is JArray arr)
        {
            if (arr.Count < min || arr.Count > max) throw Bad();
            for (var i = 0; i < arr.Count; i++) result[i] = Number(arr[i]);
            // Runs only when min is below max, as for colours: [1, 0, 0] fills index 3 with 1 and
            // so gets full alpha.
            for (var i = arr.Count; i < max; i++) result[i] = i == 3 ? 1f : 0f;
            return;
        }
        if (v is JObject obj)
        {
            // Walked through its links: the properties' enumerator would be an object for every vector read.
            for (var t = obj.First; t is not null; t = t.Next)
            {
                var p = (JProperty)t;
                var i = Array.IndexOf(names, p.Name);
                if (i < 0) throw new ContentException(file, path, field, $"unknown component '{p.Name}' (expected {string.Join(", ", names)})", DocumentParser.LineOf(p));
                // The object form has no minimum: names left out keep the zero already in result,
                // so {"y": 2} reads as (0, 2, 0).
                result[i] = Number(p.Value);
            }
            return;
        }
        throw Bad();

        // Numbers written as text are refused. An error on one element is reported at the line of
        // the whole value, since Bad uses v.
        float Number(JToken t) => t.Type is JTokenType.Integer or JTokenType.Float ? (float)t : throw Bad();
        ContentException Bad() => new(file, path, field, $"expected a list of {min}{(min == max ? "" : " to " + max)} numbers", DocumentParser.LineOf(v));
    }

    public static Color ReadColor(JToken v, string file, string path, string field)
    {
        if (v.Type == JTokenType.String)
        {
            var s = (string)v!;
            if (Color.TryParseHex(s, out var c)) return c;
            throw new ContentException(file, path, field, $"'{s}' is not a colour (#rrggbb or #rrggbbaa)", DocumentParser.LineOf(v));
        }
        Span<float> f = stackalloc float[4];
        ReadFloats(v, file, path, field, 3, 4, Rgba, f);
        // The object form leaves a missing alpha at 0, which would make the colour transparent;
        // this gives it the same default of 1 as the list form.
        if (v is JObject o && !o.ContainsKey("a")) f[3] = 1f;
        return new Color(f[0], f[1], f[2], f[3]);
    }
}

/// <summary>
/// Fills authored fields from content. Every key must name an authored field; every value must
/// fit the field's type; references must resolve. Errors name the file, object path and field.
/// </summary>
internal sealed class FieldBinder
{
    private readonly ContentDatabase _db;
    private readonly string _file;
    /// <summary>
    /// Objects and components by id, for "ref" values. Null means that no ref can be resolved, and
    /// each one is then an error.
    /// </summary>
    private readonly IReadOnlyDictionary<string, EngineObject>? _ids;

    public FieldBinder(ContentDatabase db, string file, IReadOnlyDictionary<string, EngineObject>? ids)
    {
        _db = db;
        _file = file;
        _ids = ids;
    }

    /// <summary>
    /// The plan is looked up once per call and shared by all properties. The skip argument names
    /// one key to pass over; null passes over none.
    /// </summary>
    public void Fill(object target, JObject json, string path, string? skip = null)
    {
        var plan = AuthoredFields.PlanOf(target.GetType());
        foreach (var p in json.Properties()) FillOne(target, plan, p, path, skip);
    }

    public void Fill(object target, IEnumerable<JProperty> props, string path, string? skip = null)
    {
        var plan = AuthoredFields.PlanOf(target.GetType());
        if (props is List<JProperty> list)
        {
            // The parsed components keep their fields in a list: walked without an enumerator object.
            for (var i = 0; i < list.Count; i++) FillOne(target, plan, list[i], path, skip);
            return;
        }
        foreach (var p in props) FillOne(target, plan, p, path, skip);
    }

    private void FillOne(object target, AuthoredType plan, JProperty p, string path, string? skip)
    {
        if (p.Name == skip) return;
        if (!plan.FieldsByKey.TryGetValue(p.Name, out var field))
            throw new ContentException(_file, path, p.Name, $"{target.GetType().Name} has no authored field '{p.Name}'", DocumentParser.LineOf(p));
        // SetDirect may return false only before it has written anything, so the general way below
        // can start afresh on the same value.
        if (field.Direct is { } direct && SetDirect(direct, target, field.FieldType, p.Value, path, p.Name)) return;
        // The field's current value is read only where it is filled in place (nested data), not for every number.
        var value = Convert(p.Value, field.FieldType, path, p.Name, existing: null, target, field.Info);
        // Needed even for nested data filled in place: a struct is filled in a boxed copy, and
        // without this write the changes would be lost.
        field.Info.SetValue(target, value);
    }

    /// <summary>Numbers, vectors, rotations and colours written straight into their field, unboxed. False leaves the
    /// value to <see cref="Convert(JToken, Type, string, string, object?)"/>, which also words what is wrong with it.</summary>
    private bool SetDirect(FieldCopy direct, object target, Type type, JToken v, string path, string field)
    {
        if (type == typeof(float) || type == typeof(double))
        {
            // Content numbers are held as a double or a long; anything else (a huge whole number) goes the general way.
            var raw = (v as JValue)?.Value;
            if (v.Type is not (JTokenType.Integer or JTokenType.Float) || raw is not (double or long)) return false;
            // Each number turned straight into the field's type, as the general way does (never through a double for a float).
            if (type == typeof(float)) direct.Set(target, raw is long lf ? (float)lf : (float)(double)raw);
            else direct.Set(target, raw is long ld ? (double)ld : (double)raw);
            return true;
        }
        if (type == typeof(int))
        {
            // A whole number too large for an int, such as 3000000000, returns false here, and
            // Convert then fails with "number out of range for Int32".
            if (v.Type != JTokenType.Integer || (v as JValue)?.Value is not long l || l is < int.MinValue or > int.MaxValue) return false;
            direct.Set(target, (int)l);
            return true;
        }
        if (type == typeof(bool))
        {
            if (v.Type != JTokenType.Boolean) return false;
            direct.Set(target, (bool)v);
            return true;
        }
        // Convert words the error for null. For the types below, a value of the wrong shape throws
        // from its reader instead of returning false.
        if (v.Type == JTokenType.Null) return false;
        if (type == typeof(Vector3)) direct.Set(target, ValueReader.ReadVector3(v, _file, path, field));
        else if (type == typeof(Vector2)) direct.Set(target, ValueReader.ReadVector2(v, _file, path, field));
        else if (type == typeof(Vector4)) direct.Set(target, ValueReader.ReadVector4(v, _file, path, field));
        else if (type == typeof(Quaternion)) direct.Set(target, ValueReader.ReadRotation(v, _file, path, field));
        else if (type == typeof(Color)) direct.Set(target, ValueReader.ReadColor(v, _file, path, field));
        else return false;
        return true;
    }

    /// <summary>
    /// Has no owning field to look in, so nested data is built new unless the caller passes an
    /// existing object. List elements and dictionary values come this way.
    /// </summary>
    public object? Convert(JToken v, Type type, string path, string field, object? existing = null) =>
        Convert(v, type, path, field, existing, null, null);

    private ContentException Bad(string path, string field, int line, string what) => new(_file, path, field, what, line);

    /// <summary>
    /// Two shared boxes, so that reading a bool as an object does not allocate one each time.
    /// </summary>
    private static readonly object True = true, False = false;

    private object? Convert(JToken v, Type type, string path, string field, object? existing, object? owner, FieldInfo? source)
    {
        var line = DocumentParser.LineOf(v);

        // Null is settled first: it is accepted for reference types and nullable values, including
        // as a list element. After that an int? is read exactly like an int.
        var nullable = Nullable.GetUnderlyingType(type);
        if (v.Type == JTokenType.Null)
        {
            if (!type.IsValueType || nullable is not null) return null;
            throw Bad(path, field, line, $"null is not a {type.Name}");
        }
        if (nullable is not null) type = nullable;

        // Raw JSON fields receive the token itself and not a copy, so they share it with the
        // document it came from.
        if (type == typeof(JToken) || type == typeof(JObject) && v is JObject || type == typeof(JArray) && v is JArray) return v;
        if (type == typeof(string)) return v.Type == JTokenType.String ? (string?)v : throw Bad(path, field, line, "expected text");
        if (type == typeof(bool)) return v.Type == JTokenType.Boolean ? (bool)v ? True : False : throw Bad(path, field, line, "expected true or false");
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ulong))
        {
            if (v.Type != JTokenType.Integer) throw Bad(path, field, line, "expected a whole number");
            var raw = ((JValue)v).Value;
            // The common case, a whole number that fits: small ones share their boxes.
            if (type == typeof(int) && raw is long l && l is >= int.MinValue and <= int.MaxValue) return BoxedInt.Of((int)l);
            // ChangeType checks the range of the smaller and unsigned types: 300 for a byte or -1
            // for a uint overflows and becomes a content error.
            try { return System.Convert.ChangeType(raw, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw Bad(path, field, line, $"number out of range for {type.Name}"); }
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (v.Type is not (JTokenType.Integer or JTokenType.Float)) throw Bad(path, field, line, "expected a number");
            return System.Convert.ChangeType(((JValue)v).Value, type, CultureInfo.InvariantCulture);
        }
        if (type.IsEnum) return ConvertEnum(v, type, path, field, line);
        if (type == typeof(Vector3)) return ValueReader.ReadVector3(v, _file, path, field);
        if (type == typeof(Vector2)) return ValueReader.ReadVector2(v, _file, path, field);
        if (type == typeof(Vector4)) return ValueReader.ReadVector4(v, _file, path, field);
        if (type == typeof(Quaternion)) return ValueReader.ReadRotation(v, _file, path, field);
        if (type == typeof(Color)) return ValueReader.ReadColor(v, _file, path, field);

        // References are handled before collections and nested data, so a Template, Asset or
        // EngineObject field is looked up and never built from the JSON object written in it.
        if (typeof(Template).IsAssignableFrom(type)) return TemplateRef(v, path, field, line);
        if (typeof(Asset).IsAssignableFrom(type))
        {
            var name = RefName(v, "asset") ?? throw Bad(path, field, line, "expected an asset name");
            return _db.GetAsset(name, type, _file, field);
        }
        if (typeof(EngineObject).IsAssignableFrom(type)) return ObjectRef(v, type, path, field, line);

        if (type.IsArray)
        {
            if (v is not JArray arr) throw Bad(path, field, line, "expected a list");
            var elem = type.GetElementType()!;
            var a = Array.CreateInstance(elem, arr.Count);
            // The index is added to the field name, so an error in the third element of "points"
            // names "points[2]".
            for (var i = 0; i < arr.Count; i++) a.SetValue(Convert(arr[i], elem, path, field + "[" + i + "]"), i);
            return a;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v is not JArray arr) throw Bad(path, field, line, "expected a list");
            var elem = type.GetGenericArguments()[0];
            // Content replaces the field's whole list; elements it held by default are not kept or
            // merged. Arrays and dictionaries behave the same way.
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < arr.Count; i++) list.Add(Convert(arr[i], elem, path, field + "[" + i + "]"));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            if (v is not JObject obj) throw Bad(path, field, line, "expected an object of keys to values");
            var args = type.GetGenericArguments();
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var p in obj.Properties())
            {
                // JSON keys are text, so they are converted to the key type: "3" becomes 3 for an
                // int key, and an enum key goes through ConvertEnum as a string token. Other key
                // types are refused.
                object key = args[0] == typeof(string) ? p.Name
                    : args[0].IsEnum ? ConvertEnum(new JValue(p.Name), args[0], path, field, line)
                    : args[0] == typeof(int) && int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ik) ? ik
                    : throw Bad(path, field, line, $"key '{p.Name}' is not a {args[0].Name}");
                // Assigned through the indexer, so when two texts give one key, such as "3" and
                // "03" for an int, the later value wins instead of throwing.
                dict[key] = Convert(p.Value, args[1], path, field + "." + p.Name);
            }
            return dict;
        }
        // Without a "type" written as text, an abstract or interface field passes both object
        // branches and ends at the final error.
        if (v is JObject typed && (type.IsAbstract || type.IsInterface) && typed["type"] is JValue { Type: JTokenType.String } typeName)
        {
            // A field of an abstract plain type takes any concrete content type deriving from it, named by "type".
            var concrete = TypeRegistry.Find((string)typeName!, out var problem) ?? throw Bad(path, field, line, problem!);
            // Engine objects and assets are refused even if they fit the field's type, because
            // this branch creates the instance itself with a plain constructor call.
            if (!type.IsAssignableFrom(concrete) || concrete.IsAbstract || concrete.IsInterface || typeof(EngineObject).IsAssignableFrom(concrete) || typeof(Asset).IsAssignableFrom(concrete))
                throw Bad(path, field, line, $"'{concrete.Name}' is not a {type.Name}");
            object made;
            // A private parameterless constructor is enough; a class with none raises
            // MissingMethodException, reported as a content error.
            try { made = Activator.CreateInstance(concrete, nonPublic: true)!; }
            catch (MissingMethodException) { throw Bad(path, field, line, $"{concrete.Name} cannot be created from content"); }
            // "type" chose the class and is not a field of it, so it must be skipped or FillOne
            // would reject it as unknown.
            Fill(made, typed, path + "/" + field, skip: "type");
            return made;
        }
        if (v is JObject nested && (type.IsClass || type.IsValueType) && !type.IsPrimitive && !type.IsAbstract && !type.IsInterface)
        {
            object instance;
            // The object already in the field is preferred, so values that content leaves out keep
            // their defaults: a field starting as min 1, max 5 and given only max 9 ends as 1 and
            // 9. A new instance is made only when there is none.
            try { instance = existing ?? source?.GetValue(owner) ?? Activator.CreateInstance(type, nonPublic: true)!; }
            catch (MissingMethodException) { throw Bad(path, field, line, $"{type.Name} cannot be created from content"); }
            // Filled completely before OnAfterContentLoad is called, so the callback sees the
            // final values. The path grows by the field's name for errors further in.
            Fill(instance, nested, path + "/" + field);
            (instance as IContentLoadCallbacks)?.OnAfterContentLoad();
            return instance;
        }
        throw Bad(path, field, line, $"cannot read a {type.Name} from {v.Type}");
    }

    private object ConvertEnum(JToken v, Type type, string path, string field, int line)
    {
        // A number is converted as it stands, with no check that the enum has a name for it.
        if (v.Type == JTokenType.Integer) return Enum.ToObject(type, (long)v);
        if (v.Type == JTokenType.String)
        {
            var s = (string)v!;
            if (EnumNames.TryGet(type, s, out var named)) return named;
            // Numbers and lists of names written as text are read as before.
            if (Enum.TryParse(type, s, ignoreCase: false, out var e) && Enum.IsDefined(type, e!)) return e!;
            // A combination often has no name of its own and so fails IsDefined above. For a flags
            // enum with Read = 1 and Write = 2, the text "Read, Write" gives 3 here.
            if (type.IsDefined(typeof(FlagsAttribute), false) && Enum.TryParse(type, s, false, out var flags)) return flags!;
            throw Bad(path, field, line, $"'{s}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (v is JArray arr && type.IsDefined(typeof(FlagsAttribute), false))
        {
            // The list form of flags: each item is read by this same method and its bits are
            // joined, so ["Read", "Write"] also gives 1 | 2 = 3. An empty list gives 0.
            long bits = 0;
            foreach (var item in arr) bits |= System.Convert.ToInt64(ConvertEnum(item, type, path, field, line), CultureInfo.InvariantCulture);
            return Enum.ToObject(type, bits);
        }
        throw Bad(path, field, line, $"expected a {type.Name} name or number");
    }

    private static string? RefName(JToken v, string key)
    {
        if (v.Type == JTokenType.String) return (string?)v;
        // The object form must have the one key and nothing else; an extra key makes this null,
        // which callers turn into an error.
        if (v is JObject o && o.Count == 1 && o[key] is JValue { Type: JTokenType.String } s) return (string?)s;
        return null;
    }

    private Template TemplateRef(JToken v, string path, string field, int line)
    {
        var name = RefName(v, "template") ?? throw Bad(path, field, line, "expected a template name");
        if (!_db.HasTemplate(name)) throw Bad(path, field, line, $"template '{name}' does not exist");
        return _db.GetTemplate(name);
    }

    /// <summary>
    /// Takes two forms only, a "template" or a "ref" object with a single key. Plain text is
    /// refused, since it would not say which of the two is meant.
    /// </summary>
    private object ObjectRef(JToken v, Type type, string path, string field, int line)
    {
        if (v is JObject o && o.Count == 1 && o["template"] is JValue { Type: JTokenType.String } tn)
        {
            var name = (string)tn!;
            if (!_db.HasTemplate(name)) throw Bad(path, field, line, $"template '{name}' does not exist");
            var prefab = _db.GetTemplate(name).GetPrefab();
            // The field gets the template's prefab or a part of it, whichever Pick finds to fit
            // the field's type.
            return Pick(prefab, type) ?? throw Bad(path, field, line, $"template '{name}' has no {type.Name}");
        }
        if (v is JObject r && r.Count == 1 && r["ref"] is JValue { Type: JTokenType.String } rid)
        {
            var id = (string)rid!;
            if (_ids is null || !_ids.TryGetValue(id, out var target)) throw Bad(path, field, line, $"no object or component with id '{id}' in this file");
            return Pick(target, type) ?? throw Bad(path, field, line, $"'{id}' has no {type.Name}");
        }
        throw Bad(path, field, line, $"expected {{\"ref\": \"id\"}} or {{\"template\": \"name\"}} for a {type.Name}");
    }

    private static object? Pick(EngineObject target, Type type)
    {
        // The named object itself comes first, so a ref to the second of two components of one
        // type yields that one and not whichever GetComponent would find.
        if (type.IsInstanceOfType(target)) return target;
        // Otherwise the search moves to the GameObject, the target itself or the component's
        // owner. A ref to a component can thus fill a GameObject or Transform field, or one for
        // another component beside it.
        var go = target as GameObject ?? (target as Component)?.GameObject;
        if (go is not null)
        {
            if (type == typeof(GameObject)) return go;
            if (type == typeof(Transform)) return go.Transform;
            var c = go.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }
}

/// <summary>The names of an enum's values and their boxes, read once per enum type.</summary>
internal static class EnumNames
{
    /// <summary>
    /// Shared by all binders and never cleared; threads may read and add to it at once.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, object>> Cache = new();

    /// <summary>The defined value named <paramref name="name"/> (case as written), boxed once.</summary>
    public static bool TryGet(Type type, string name, out object value)
    {
        // Two threads meeting a new enum may both build its map, but GetOrAdd keeps one and
        // returns it to both.
        var names = Cache.TryGetValue(type, out var n) ? n : Cache.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, object>(StringComparer.Ordinal);
            // An enum's names are its public static fields. Two names for one value each get an
            // entry, so either can be written in content.
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static)) map.TryAdd(f.Name, f.GetValue(null)!);
            return map;
        });
        // On false the value is null despite its type, so callers must test the result first.
        return names.TryGetValue(name, out value!);
    }
}
