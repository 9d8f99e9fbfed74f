/*
 * Checks that TypeRegistry.RegisterAhead needs no waiting by its caller: a lookup made straight
 * afterwards already sees the assembly. NewAssembly emits a throwaway assembly with one type
 * marked as content, and the tests register it and then ask Find and RegisteredAssemblies.
 */
using System.Reflection;
using System.Reflection.Emit;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Data;

/// <summary>An assembly registered on the thread pool is there for the very next lookup.</summary>
public sealed class RegisterAheadTests
{
    /// <summary>An assembly of its own with one content type, under a name no other test uses.</summary>
    private static (Assembly Assembly, string TypeName) NewAssembly()
    {
        // A new GUID for each call keeps the names apart, as the registry is static and shared by
        // the tests in the process.
        var name = "Ahead" + Guid.NewGuid().ToString("N");
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(name), AssemblyBuilderAccess.Run);
        var type = assembly.DefineDynamicModule(name).DefineType(name + ".Marked", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed);
        type.SetCustomAttribute(new CustomAttributeBuilder(typeof(ContentTypeAttribute).GetConstructor(Type.EmptyTypes)!, []));
        type.DefineDefaultConstructor(MethodAttributes.Public);
        // The type can be used from the assembly only once it has been created, so this precedes
        // the return.
        type.CreateType();
        return (assembly, name + ".Marked");
    }

    [Fact]
    public void The_first_lookup_after_registering_ahead_finds_its_types()
    {
        var (assembly, typeName) = NewAssembly();
        TypeRegistry.RegisterAhead(assembly);
        var found = TypeRegistry.Find(typeName, out var problem);
        Assert.Null(problem);
        Assert.Equal(typeName, found!.FullName);
        Assert.Contains(assembly, TypeRegistry.RegisteredAssemblies);
    }

    [Fact]
    public void Registrations_ahead_one_after_another_are_all_kept()
    {
        var first = NewAssembly();
        var second = NewAssembly();
        TypeRegistry.RegisterAhead(first.Assembly);
        TypeRegistry.RegisterAhead(second.Assembly);
        // Asks for the later assembly first; the earlier one must still be found after it.
        Assert.Contains(second.Assembly, TypeRegistry.RegisteredAssemblies);
        Assert.NotNull(TypeRegistry.Find(first.TypeName, out _));
        Assert.NotNull(TypeRegistry.Find(second.TypeName, out _));
    }
}
