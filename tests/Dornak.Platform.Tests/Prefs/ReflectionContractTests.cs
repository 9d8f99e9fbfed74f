/*
 * Holds ReflectionContractResolver to the behaviour of Newtonsoft's DefaultContractResolver, while
 * requiring that it uses no methods generated at run time. The nested types supply the shapes to
 * read and write, and Texts pairs them with JSON. The expected output comes from running the
 * default resolver on the same text. Other tests look at the contracts themselves, at a
 * constructor that throws, and at the process-wide default that InstallAsDefault sets. The last
 * one covers JsonUtility, which has rules of its own.
 */
using System.Numerics;
using System.Reflection.Emit;
using Dornak.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Xunit;

namespace Dornak.Platform.Tests.Preferences;

public class ReflectionContractTests
{
    /// <summary>
    /// The initial values matter: reading "{}" must leave count at 3 and speed at 1.5.
    /// </summary>
    public sealed class Fields
    {
        public int count = 3;
        public float speed = 1.5f;
        public string? name;
        public Vector3 at;
        public List<int> steps = [];
        public Dictionary<string, Nested> byKey = new();
        public Nested? nested;
        /// <summary>
        /// The text offers 4, which must be neither read nor written.
        /// </summary>
        [JsonIgnore] public int ignored = 9;
    }

    public sealed class Nested
    {
        public double weight;
        public bool on;
    }

    public sealed class Properties
    {
        public int Level { get; set; }
        /// <summary>
        /// The attribute makes Newtonsoft use the private setter, so the resolver must reach
        /// non-public accessors.
        /// </summary>
        [JsonProperty("price")] public decimal Price { get; private set; }
        public string Label { get; set; } = "";
        /// <summary>
        /// Has no setter and returns a new array at each read, so the "y" in the text is dropped
        /// and "x" is written.
        /// </summary>
        public IReadOnlyList<string> ReadOnly => ["x"];
    }

    public sealed class Hidden
    {
        /// <summary>
        /// The only constructor is private, so creating the object needs non-public access. It sets
        /// made to true, and the text's false must then overwrite that.
        /// </summary>
        private Hidden() => made = true;
        public bool made;
        public int value;
    }

    /// <summary>
    /// A struct is boxed while its members are filled, so a setter must change the box itself and
    /// not a copy. It also declares no constructor, yet needs a creator.
    /// </summary>
    public struct Pair
    {
        public int a;
        public float b;
    }

    public sealed class Refuses
    {
        public Refuses() => throw new InvalidOperationException("refused");
        public int value;
    }

    private static readonly JsonSerializerSettings Emitting = new() { ContractResolver = new DefaultContractResolver() };
    private static readonly JsonSerializerSettings Reflecting = new() { ContractResolver = ReflectionContractResolver.Instance };

    public static TheoryData<Type, string> Texts => new()
    {
        { typeof(Fields), """{"count":7,"speed":-0.25,"name":"north","at":{"x":1,"y":2,"z":3},"steps":[1,2,3],"byKey":{"a":{"weight":2.5,"on":true}},"nested":{"weight":1e-7,"on":false},"ignored":4}""" },
        { typeof(Fields), "{}" },
        { typeof(Properties), """{"Level":4,"price":12.50,"Label":"gold","ReadOnly":["y"]}""" },
        { typeof(Hidden), """{"made":false,"value":5}""" },
        { typeof(Pair), """{"a":-1,"b":0.5}""" },
        { typeof(List<Nested>), """[{"weight":1,"on":true},{"weight":2}]""" },
        { typeof(Dictionary<string, Pair>), """{"k":{"a":2,"b":3}}""" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_and_writes_as_the_default_resolver_does(Type type, string text)
    {
        var settings = JsonConvertSettings.Create();
        var emitting = JsonConvertSettings.Create();
        emitting.ContractResolver = new DefaultContractResolver();
        // Checked after the other settings were given the default resolver, which also shows that
        // Create does not hand out one shared object.
        Assert.IsType<ReflectionContractResolver>(settings.ContractResolver);
        // The text itself is no use as the expected value: ignored and read-only members, and
        // members it leaves out, make the output differ from it.
        var expected = JsonConvert.SerializeObject(JsonConvert.DeserializeObject(text, type, emitting), emitting);
        var read = JsonConvert.DeserializeObject(text, type, settings);
        Assert.IsType(type, read);
        Assert.Equal(expected, JsonConvert.SerializeObject(read, settings));
        // Populating an object in place goes through the same members.
        if (!type.IsValueType)
        {
            // nonPublic is needed for Hidden. Structs are left out because populating works on an
            // existing object.
            var target = Activator.CreateInstance(type, nonPublic: true)!;
            JsonConvert.PopulateObject(text, target, settings);
            Assert.Equal(expected, JsonConvert.SerializeObject(target, settings));
        }
    }

    [Theory]
    [InlineData(typeof(Fields))]
    [InlineData(typeof(Properties))]
    [InlineData(typeof(Hidden))]
    [InlineData(typeof(Pair))]
    [InlineData(typeof(List<Nested>))]
    [InlineData(typeof(Dictionary<string, Pair>))]
    public void Emits_no_method_for_members_or_creators(Type type)
    {
        var contract = ReflectionContractResolver.Instance.ResolveContract(type);
        Assert.NotNull(contract.DefaultCreator);
        Assert.IsNotType<DynamicMethod>(contract.DefaultCreator!.Method);
        Assert.False(contract.DefaultCreator.Method.Module.Assembly.IsDynamic);
        // Lists and dictionaries have other contract kinds, so for them only the creator is
        // checked.
        if (contract is JsonObjectContract o)
            foreach (var p in o.Properties)
                Assert.IsType<ReflectionValueProvider>(p.ValueProvider);
    }

    [Fact]
    public void A_constructor_that_throws_throws_its_own_exception()
    {
        // Assert.Throws wants the exact type, so the TargetInvocationException that reflection
        // normally wraps around a constructor's exception would fail here.
        var e = Assert.Throws<InvalidOperationException>(() => JsonConvert.DeserializeObject<Refuses>("""{"value":1}""", Reflecting));
        Assert.Equal("refused", e.Message);
        // The default resolver behaves the same way, so callers can catch the same exception with
        // either.
        Assert.Throws<InvalidOperationException>(() => JsonConvert.DeserializeObject<Refuses>("""{"value":1}""", Emitting));
    }

    [Fact]
    public void Installed_as_default_it_serves_calls_without_settings_and_settings_without_a_resolver()
    {
        // The program installs it at start; installed here, the process's other tests read and write as before (see
        // the first test), so leaving it installed changes nothing for them.
        ReflectionContractResolver.InstallAsDefault();
        Assert.Same(ReflectionContractResolver.Instance, JsonConvert.DefaultSettings!().ContractResolver);
        Assert.Same(ReflectionContractResolver.Instance, JsonSerializer.CreateDefault().ContractResolver);
        // CreateDefault applies the default settings first and the given ones over them; a
        // resolver left null does not replace the default's.
        Assert.Same(ReflectionContractResolver.Instance, JsonSerializer.CreateDefault(new JsonSerializerSettings { MaxDepth = 8 }).ContractResolver);
        var plain = JsonConvert.DeserializeObject<Fields>("""{"count":2,"steps":[5]}""")!;
        Assert.Equal((2, 5), (plain.count, plain.steps.Single()));
    }

    [Fact]
    public void Plain_records_keep_their_public_fields_form()
    {
        var text = JsonUtility.ToJson(new Fields { count = 1, name = "a", nested = new Nested { on = true } });
        // JsonUtility writes the field in spite of its JsonIgnore attribute.
        Assert.Contains("\"ignored\":9", text);
        var back = JsonUtility.FromJson<Fields>(text);
        Assert.Equal((1, "a", true, 9), (back.count, back.name, back.nested!.on, back.ignored));
    }
}
