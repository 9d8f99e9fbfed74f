namespace Dornak.Platform;

/// <summary>Boxes of the small integers, made once and shared (a box never changes), for payloads of boxed values built often.</summary>
public static class BoxedInt
{
    private const int Cached = 1024;

    private static readonly Lazy<object[]> Small = new(static () =>
    {
        var boxes = new object[Cached];
        for (var i = 0; i < Cached; i++) boxes[i] = i;
        return boxes;
    });

    public static object Of(int value) => (uint)value < Cached ? Small.Value[value] : value;
}
