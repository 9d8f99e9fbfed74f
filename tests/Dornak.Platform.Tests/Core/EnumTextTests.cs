namespace Dornak.Platform.Tests.Core;

public class EnumTextTests
{
    private enum Shade { Red = 1, Green = 2, Crimson = 1, Blue = 4 }

    [Flags]
    private enum Sides { None = 0, Left = 1, Right = 2 }

    [Fact]
    public void Every_value_reads_as_its_own_text_and_none_is_made_again()
    {
        // Aliases of one value are one entry, with the text the value itself gives.
        Assert.Equal(Shade.Red.ToString(), EnumText<Shade>.Of(Shade.Crimson));
        Assert.Equal("Green", EnumText<Shade>.Of(Shade.Green));
        // Values never declared (a combination of flags, a number out of range) still read as ToString gives them.
        Assert.Equal((Sides.Left | Sides.Right).ToString(), EnumText<Sides>.Of(Sides.Left | Sides.Right));
        Assert.Equal("7", EnumText<Shade>.Of((Shade)7));

        // A declared value met for the first time makes nothing: every one was named at the first use of the type.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var blue = EnumText<Shade>.Of(Shade.Blue);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Blue", blue);
        Assert.Same(blue, EnumText<Shade>.Of(Shade.Blue));
    }
}
