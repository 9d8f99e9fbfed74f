using Dornak.Platform.Audio;

namespace Dornak.Platform.Tests.Audio;

/// <summary>The audio system has room from the start for the sources a busy scene enables at once: enabling one grows no list mid-fight.</summary>
public sealed class AudioSourceRoomTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Enabling_a_busy_scenes_sources_allocates_nothing_in_the_audio_system()
    {
        var sources = new List<AudioSource>();
        for (var i = 0; i < 40; i++)
        {
            var go = new GameObject("Sound " + i);
            sources.Add(go.AddComponent<AudioSource>());
            go.SetActive(false);
        }
        var system = AudioSystem.Of(_t.Engine);
        var registered = system.Sources.Count;

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in sources) system.Register(s);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(registered + sources.Count, system.Sources.Count);
        // A source enabled again is listed once.
        system.Register(sources[0]);
        Assert.Equal(registered + sources.Count, system.Sources.Count);
    }
}
