/*
 * Checks that hooks may be added and removed while their own phase is running: the others still
 * run once each in order, and a hook added in mid-run waits for the next frame.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

public class HookTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_hook_that_removes_itself_or_adds_another_does_not_skip_or_repeat_the_others()
    {
        var ran = new List<string>();
        // Declared apart from the assignment because the callback disposes the very handle that
        // AddHook returns; it is set before any frame runs.
        IDisposable? once = null;
        once = _t.Engine.AddHook(FramePhase.Update, () => { ran.Add("once"); once!.Dispose(); }, order: 0, name: "once");
        _t.Engine.AddHook(FramePhase.Update, () => ran.Add("after"), order: 1, name: "after");
        var added = false;
        _t.Engine.AddHook(FramePhase.Update, () =>
        {
            ran.Add("adder");
            // Without this guard each frame would add another "early".
            if (added) return;
            added = true;
            // Sorts before the running hook: must not push the running one back to run again.
            _t.Engine.AddHook(FramePhase.Update, () => ran.Add("early"), order: -1, name: "early");
        }, order: 2, name: "adder");
        _t.Engine.AddHook(FramePhase.Update, () => ran.Add("last"), order: 3, name: "last");

        _t.Frame();
        Assert.Equal(new[] { "once", "after", "adder", "last" }, ran);

        ran.Clear();
        _t.Frame();
        Assert.Equal(new[] { "early", "after", "adder", "last" }, ran);
    }
}
