using System.Reflection;
using System.Runtime.ExceptionServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Dornak.Platform;

/// <summary>
/// Newtonsoft's contracts as its own resolver makes them, but members are read and written through reflection and
/// objects made by the runtime's activator: the default resolver emits a method for every member and every type it
/// meets, and the JIT compiles each one at full optimisation the first time. At start that was about 80 methods (sound
/// definitions, talent trees, store products, saved lists) on the thread that builds the home, none of which the
/// ahead-of-time image can hold. Reading a field by reflection costs no more than the emitted delegate did for the few
/// times each is used. What a contract holds otherwise (names, order, converters, attributes) is the default resolver's.
/// </summary>
public class ReflectionContractResolver : DefaultContractResolver
{
    public static readonly ReflectionContractResolver Instance = new();

    /// <summary>Settings that only choose this resolver, for <see cref="JsonConvert.DefaultSettings"/>: every call
    /// that passes no settings (or settings without a resolver of their own) then resolves through it.</summary>
    public static JsonSerializerSettings DefaultSettings() => new() { ContractResolver = Instance };

    /// <summary>Makes every serializer that brings no resolver of its own use this one (idempotent; the process's
    /// other settings stay Newtonsoft's defaults).</summary>
    public static void InstallAsDefault() => JsonConvert.DefaultSettings = DefaultSettings;

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) => new ReflectionValueProvider(member);

    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = base.CreateContract(objectType);
        if (contract.DefaultCreator is not null) contract.DefaultCreator = Creator(contract.CreatedType);
        return contract;
    }

    /// <summary>The object (or value) a type's parameterless constructor makes, public or not, as the emitted creator
    /// made it; what the constructor throws comes out unwrapped, as it did.</summary>
    private static Func<object> Creator(Type type) => () =>
    {
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            ExceptionDispatchInfo.Throw(inner);
            throw;
        }
    };
}
