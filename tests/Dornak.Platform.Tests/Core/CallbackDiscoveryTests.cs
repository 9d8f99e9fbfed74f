/*
 * Checks which frame callbacks a behaviour type is given. Small behaviours override, inherit or
 * hide Update, LateUpdate and FixedUpdate and count their calls; the first test compares those
 * counts with the flags CallbackInfo reports, the second checks the order across types.
 * EarlyTicker.Order is static and shared, so it has to be cleared before use.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

public abstract class Ticker : Behaviour
{
    public int ticks, lateTicks, fixedTicks;
    protected internal override void Update() => ticks++;
}

/// <summary>
/// Declares nothing itself: the override inherited from Ticker must be enough to get Update.
/// </summary>
public sealed class PlainTicker : Ticker { }

public class LateTicker : Ticker
{
    protected internal override void LateUpdate() => lateTicks++;
}

/// <summary>A method that hides the slot is never reached by the frame loop; the inherited override still is.</summary>
public class HidingTicker : LateTicker
{
    public int hidden;
    /// <summary>
    /// "new" opens a separate slot, so a virtual call through Behaviour still lands in
    /// Ticker.Update and raises ticks, not hidden.
    /// </summary>
    public new void Update() => hidden++;
    /// <summary>
    /// Virtual, but again in a slot of its own; the base slot is not overridden, so the type must
    /// not be given FixedUpdate.
    /// </summary>
    public new virtual void FixedUpdate() => hidden++;
}

public sealed class HidingOnly : Behaviour
{
    public int hidden;
    public new void Update() => hidden++;
}

public sealed class FixedOnly : Behaviour
{
    public int fixedTicks;
    protected internal override void FixedUpdate() => fixedTicks++;
}

/// <summary>
/// Start is not a frame callback: it runs once, while all three flags stay false.
/// </summary>
public sealed class Quiet : Behaviour
{
    public int starts;
    protected internal override void Start() => starts++;
}

[ExecutionOrder(-50)]
public class EarlyTicker : Behaviour
{
    public static readonly List<string> Order = new();
    /// <summary>
    /// The runtime type's name is written, so an EarlyChild shows up as itself though the override
    /// is its parent's.
    /// </summary>
    protected internal override void Update() => Order.Add(GetType().Name);
}

public sealed class EarlyChild : EarlyTicker { }

public sealed class LateComer : Behaviour
{
    protected internal override void Update() => EarlyTicker.Order.Add(nameof(LateComer));
}

/// <summary>Which frame callbacks a behaviour gets is what the frame loop's own call reaches; the attribute order is
/// read only for the types that get any.</summary>
public class CallbackDiscoveryTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The columns are Update, LateUpdate and FixedUpdate, in that order.
    /// </summary>
    public static TheoryData<Type, bool, bool, bool> Types => new()
    {
        { typeof(PlainTicker), true, false, false },
        { typeof(LateTicker), true, true, false },
        { typeof(HidingTicker), true, true, false },
        { typeof(HidingOnly), false, false, false },
        { typeof(FixedOnly), false, false, true },
        { typeof(Quiet), false, false, false },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void A_behaviour_gets_the_callbacks_its_overrides_answer(Type type, bool update, bool late, bool fixedStep)
    {
        var b = (Behaviour)new GameObject(type.Name).AddComponent(type);
        // Three frames give exactly three Update and LateUpdate calls. How many fixed steps fit in
        // them depends on the step length, so FixedOnly is only asked for more than none.
        _t.Frames(3);
        var info = CallbackInfo.Of(type);
        Assert.Equal((update, late, fixedStep), (info.HasUpdate, info.HasLateUpdate, info.HasFixedUpdate));
        // LookUp must give the same answer as Of.
        var looked = CallbackInfo.LookUp(type);
        Assert.Equal((update, late, fixedStep), (looked.HasUpdate, looked.HasLateUpdate, looked.HasFixedUpdate));
        switch (b)
        {
            case Ticker t:
                Assert.Equal((update ? 3 : 0, late ? 3 : 0), (t.ticks, t.lateTicks));
                if (t is HidingTicker hiding) Assert.Equal(0, hiding.hidden);
                break;
            case HidingOnly h: Assert.Equal(0, h.hidden); break;
            case FixedOnly f: Assert.True(f.fixedTicks > 0); break;
            case Quiet q: Assert.Equal(1, q.starts); break;
        }
    }

    [Fact]
    public void The_attribute_order_is_read_only_for_types_with_frame_callbacks_and_still_orders_them()
    {
        EarlyTicker.Order.Clear();
        // Made first on purpose: by creation order LateComer would run first, so EarlyChild coming
        // ahead shows that the -50 it inherits from EarlyTicker was applied.
        new GameObject("late").AddComponent<LateComer>();
        new GameObject("child").AddComponent<EarlyChild>();
        new GameObject("quiet").AddComponent<Quiet>();
        _t.Frame();
        Assert.Equal(new[] { nameof(EarlyChild), nameof(LateComer) }, EarlyTicker.Order);
        Assert.False(CallbackInfo.Of(typeof(Quiet)).OrderKnown);
        Assert.Equal(-50, CallbackInfo.Of(typeof(EarlyChild)).DefaultOrder);
        Assert.Equal(0, CallbackInfo.Of(typeof(LateComer)).DefaultOrder);
    }
}
