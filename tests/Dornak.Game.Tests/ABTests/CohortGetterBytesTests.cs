using System.Reflection;
using Dornak.Features.ABTests;
using Dornak.Game.Tests.CoreSupport;

namespace Dornak.Game.Tests.ABTests;

/// <summary>
/// The cohort getters make nothing, also at their first call in a process: many are first called mid-play (the
/// session's first ad offer reads three).
/// </summary>
public sealed class CohortGetterBytesTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    // The expeditions' getter reads a saved flag first, whose first read declares its key: not the getter's own cost.
    private static readonly string[] ReadingSaves = [nameof(ABTestingSystem.GetExpeditionsCohort)];

    private static IEnumerable<MethodInfo> Getters() =>
        typeof(ABTestingSystem).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name.StartsWith("Get", StringComparison.Ordinal) && m.GetParameters().Length == 0
                        && (m.ReturnType == typeof(bool) || m.ReturnType == typeof(int)) && !ReadingSaves.Contains(m.Name));

    [Fact]
    public void Every_getter_s_first_call_allocates_nothing_and_answers_as_without_a_hub()
    {
        var getters = Getters().ToList();
        Assert.NotEmpty(getters);
        var made = new List<string>(getters.Count);
        // The engine's hub state is made at its first look, by whichever getter comes first.
        _ = ABTestingSystem.HubExists;
        foreach (var m in getters)
        {
            if (m.ReturnType == typeof(bool))
            {
                var get = m.CreateDelegate<Func<bool>>();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var answer = get();
                if (GC.GetAllocatedBytesForCurrentThread() - before != 0) made.Add(m.Name);
                Assert.False(answer, m.Name);
            }
            else
            {
                var get = m.CreateDelegate<Func<int>>();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var answer = get();
                if (GC.GetAllocatedBytesForCurrentThread() - before != 0) made.Add(m.Name);
                Assert.True(answer is 0 or -1, m.Name);
            }
        }
        Assert.Empty(made);
    }
}
