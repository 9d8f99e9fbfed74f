/*
 * Checks that plain data inside a component gets its load and save callbacks. A scene lists 1, 2,
 * 3, the load sums them to 6, and instantiating the holder then goes through the stored numbers
 * again.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Data;

/// <summary>Plain data keeping a live form beside its stored one (here: a sum of its numbers).</summary>
public sealed class Summed : IContentLoadCallbacks
{
    public List<int> numbers = new();
    /// <summary>
    /// Starts at -1, a value no load here gives, so a skipped callback shows.
    /// </summary>
    public int sum = -1;
    public int loads;

    public void OnAfterContentLoad()
    {
        sum = numbers.Sum();
        loads++;
    }

    public void OnBeforeContentSave() => numbers = [sum];
}

public sealed class SummedHolder : Behaviour
{
    [Authored] public Summed data = new();
}

public class ContentLoadCallbacksTests
{
    [Fact]
    public void Loading_fills_the_live_form_and_a_copy_is_rebuilt_from_the_originals_stored_form()
    {
        TypeRegistry.Register(typeof(ContentLoadCallbacksTests).Assembly);
        using var t = new TestEngine();
        t.WriteScene("S", """{ "objects": [ { "name": "h", "components": [ { "type": "SummedHolder", "data": { "numbers": [1, 2, 3] } } ] } ] }""");
        t.Engine.Scenes.LoadScene("S");
        var holder = GameObject.Find("h")!.GetComponent<SummedHolder>()!;
        Assert.Equal(6, holder.data.sum);
        Assert.Equal(1, holder.data.loads);

        holder.data.sum = 10;
        var copy = Component.Instantiate(holder);
        Assert.NotSame(holder.data, copy.data);
        // The changed sum of 10 was first stored as [10], replacing 1, 2, 3, and the copy summed
        // that list back to 10.
        Assert.Equal([10], copy.data.numbers);
        Assert.Equal(10, copy.data.sum);
    }
}
