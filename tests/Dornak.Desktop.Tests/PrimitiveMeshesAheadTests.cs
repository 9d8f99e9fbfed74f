using Dornak.Platform;

namespace Dornak.Desktop.Tests;

/// <summary>The primitives built on the thread pool before the window's renderer starts are the ones it built itself.</summary>
public sealed class PrimitiveMeshesAheadTests
{
    [Fact]
    public void Every_primitive_built_ahead_is_bit_for_bit_the_one_built_in_place()
    {
        PrimitiveMeshes.BuildAhead();
        var ahead = PrimitiveMeshes.All();
        Assert.Equal(PrimitiveMeshes.Kinds, ahead.Length);
        Assert.Equal(PrimitiveMeshes.Kinds, Enum.GetValues<PrimitiveMesh>().Length);
        for (var k = 0; k < PrimitiveMeshes.Kinds; k++)
        {
            var eager = PrimitiveMeshes.BuildIndexed((PrimitiveMesh)k);
            Assert.Equal(Bits(eager.Positions), Bits(ahead[k].Positions));
            Assert.Equal(Bits(eager.Normals), Bits(ahead[k].Normals));
            Assert.Equal(Bits(eager.Uvs), Bits(ahead[k].Uvs));
            Assert.Equal(eager.Indices, ahead[k].Indices);
            Assert.True(ahead[k].Indices.Length > 0, $"{(PrimitiveMesh)k} has no triangles");
        }
        // Asked again, the same built set: nothing is built twice.
        Assert.Same(ahead, PrimitiveMeshes.All());
    }

    private static byte[] Bits<T>(T[] values) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
}
