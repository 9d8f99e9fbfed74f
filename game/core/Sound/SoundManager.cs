using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Pools;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Audio;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Sound;

/// <summary>
/// The game's one sound player. Features name a sound by key; the manager plays one of the key's
/// clips on a pooled group, keeps a first-in first-out queue of the plays of each key (a play that
/// brings a queue to <see cref="maxSourcesCount"/> stops the oldest), and owns the music source:
/// the island music chosen once per installation, the dungeon music and back.
/// The static operations act on the live manager and do nothing without one.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The plain preference holding the chosen island music; never travels with cloud saves.</summary>
    public const string BgMusicKey = "BGMusic";
    public const float MusicFadeSeconds = 2f;

    [Authored] public Template groupTemplate = null!;
    [Authored] public SoundsSet soundsSet = null!;
    [Authored] public int maxSourcesCount = 5;
    [Authored] public AudioSource musicSource = null!;
    [Authored] public SoundsConstants baseMusic = SoundsConstants.Music_Main;
    [Authored] public SoundsConstants dungeonMusic = SoundsConstants.Music_Dungeon;

    public Pool<SoundsGroup> groupsPool = null!;
    public readonly Dictionary<SoundsConstants, List<SoundsGroup>> activeSounds = new();

    public static SoundManager? instance { get => Statics.Instance; set => Statics.Instance = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public SoundManager? Instance;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private readonly Action<SoundsGroup> _onClipEnded;
    private readonly Action _onTestsReady;
    private SavableBool? _musicSwitch;
    // The music drawn for this installation, kept on this device only.
    private SavableInt _bgMusic = null!;

    public SoundManager()
    {
        _onClipEnded = StopGroup;
        _onTestsReady = () => ActiveABTestBGMusic(ABTestingSystem.GetBGMusicCohort());
    }

    private static SoundManager? Live => instance is { IsAlive: true } m ? m : null;

    /// <summary>The settings window's music switch ("settings_music").</summary>
    private SavableBool MusicSwitch => _musicSwitch ??= new SavableBool("settings_music", false);

    protected override void Awake()
    {
        if (instance is { IsAlive: true } other && other != this) Destroy(other);
        instance = this;
        _bgMusic = new SavableInt(BgMusicKey) { LocalOnly = true };
        groupsPool = new Pool<SoundsGroup>(groupTemplate.GetPrefab().GetComponent<SoundsGroup>()
            ?? throw new InvalidOperationException($"Template '{groupTemplate.Name}' has no SoundsGroup"));
    }

    protected override void Start()
    {
        // One key's full set of plays made ahead: a crowd's hits overlap that much, and each group made in play
        // was a new object in the frame of some enemy's strike.
        groupsPool.Warm(maxSourcesCount);
        if (ABTestingSystem.isReady) ActiveABTestBGMusic(ABTestingSystem.GetBGMusicCohort());
        else ABTestingSystem.OnTestsReadyToUse += _onTestsReady;
    }

    protected override void OnDestroy()
    {
        ABTestingSystem.OnTestsReadyToUse -= _onTestsReady;
        if (instance == this) instance = null;
    }

    // ---- static face ----

    /// <summary>Plays at the main camera, or at the world origin without one.</summary>
    public static void Play(SoundsConstants key)
    {
        if (Live is not { } m) return;
        var cam = Camera.Main;
        m.PlaySound(key, cam is not null ? cam.Transform.Position : Vector3.Zero, null);
    }

    public static void Play(SoundsConstants key, Vector3 position) => Live?.PlaySound(key, position, null);

    /// <summary>
    /// Makes the key's clips ready now (they are rendered or loaded at their first play otherwise): a stage calls
    /// it as it starts, so that no enemy's first strike or death mid-fight waits on a clip.
    /// </summary>
    public static void Preload(SoundsConstants key)
    {
        if (Live is not { } m || !m.soundsSet.TryGetUnit(key, out var unit)) return;
        _ = unit.Clips;
        // The key's queue of plays and its start-frame slot too: made at the first play otherwise.
        if (!m.activeSounds.ContainsKey(key)) m.activeSounds.Add(key, new List<SoundsGroup>(m.maxSourcesCount));
        if (!m._startFrames.ContainsKey(key)) m._startFrames.EnsureCapacity(m._startFrames.Count + 1);
    }

    /// <summary>Plays starting at the target and following it while it sounds.</summary>
    public static void Play(SoundsConstants key, Transform target)
    {
        if (Live is not { } m || target is null) return;
        m.PlaySound(key, target.Position, target);
    }

    /// <summary>Stops the oldest play of the key.</summary>
    public static void Stop(SoundsConstants key) => Live?.StopSound(key);

    public static void SetPitch(SoundsConstants key, float value) => Live?.ChangePitch(key, value);

    public static bool IsPlaying(SoundsConstants key) => Live?.IsSoundPlaying(key) ?? false;

    public static void EnterDungeon() => Live?.PlayMusic(Live.dungeonMusic);

    public static void ExitDungeon() => Live?.PlayMusic(Live.baseMusic);

    // ---- music ----

    /// <summary>Chooses the island music by cohort once per installation; later launches take the stored choice.</summary>
    public void ActiveABTestBGMusic(int cohort)
    {
        var stored = _bgMusic;
        if (stored.IsStored)
        {
            baseMusic = (SoundsConstants)stored.Value;
            return;
        }
        baseMusic = cohort switch
        {
            0 => SoundsConstants.Music_Main,
            1 => SoundsConstants.Music_Main_var_2,
            2 => SoundsConstants.Music_Main_var_3,
            3 => SoundsConstants.Music_Main_var_4,
            _ => baseMusic,
        };
        stored.Value = (int)baseMusic;
        SavableStore.Flush();
        if (cohort != 0) LateOnBgMusic(MusicSwitch.Value);
    }

    /// <summary>Starts the base music: smoothly fades out over 2 s, switches and fades back in; otherwise at once.</summary>
    public void LateOnBgMusic(bool isSmooth)
    {
        if (!isSmooth)
        {
            PlayMusic(baseMusic);
            return;
        }
        var source = musicSource;
        var volume = source.volume;
        Tweens.To(() => source.volume, v => source.volume = v, 0f, MusicFadeSeconds)
            .OnComplete(() =>
            {
                PlayMusic(baseMusic);
                // Fades back in even when the set lacks the unit, so the music never stays silenced.
                Tweens.To(() => source.volume, v => source.volume = v, volume, MusicFadeSeconds);
            });
    }

    private void PlayMusic(SoundsConstants music)
    {
        if (!soundsSet.TryGetUnit(music, out var unit)) return;
        var clips = unit.Clips;
        if (clips.Count == 0) return;
        musicSource.clip = clips[0];
        musicSource.loop = unit.isLooped;
        musicSource.output = unit.mixerGroup;
        musicSource.Play();
    }

    // ---- workers ----

    private readonly Dictionary<SoundsConstants, int> _startFrames = new();

    /// <summary>Whether a play of the key started in this frame (so a second trigger of the same click can stay quiet).</summary>
    public static bool StartedThisFrame(SoundsConstants key) =>
        Live is { } m && m._startFrames.TryGetValue(key, out var f) && f == Time.FrameCount;

    private void PlaySound(SoundsConstants key, Vector3 position, Transform? target)
    {
        if (!soundsSet.TryGetUnit(key, out var unit)) return;
        _startFrames[key] = Time.FrameCount;
        if (!activeSounds.TryGetValue(key, out var queue))
        {
            queue = new List<SoundsGroup>(maxSourcesCount);
            activeSounds.Add(key, queue);
        }
        // A location switch destroys the groups under the instances root; forget them.
        DropDead(queue);
        var group = groupsPool.Get(position, Quaternion.Identity);
        group.ClipEnded += _onClipEnded;
        group.Init(unit, key, target);
        group.PlayClip();
        queue.Add(group);
        if (queue.Count >= maxSourcesCount) StopSound(key);
    }

    private void StopSound(SoundsConstants key)
    {
        if (!activeSounds.TryGetValue(key, out var queue)) return;
        DropDead(queue);
        if (queue.Count == 0) return;
        var group = queue[0];
        queue.RemoveAt(0);
        Release(group);
    }

    // The play whose clip ended is the one stopped, not the key's oldest: a short later clip must not
    // cut off an earlier one that still sounds.
    private void StopGroup(SoundsGroup group)
    {
        if (activeSounds.TryGetValue(group.key, out var queue) && queue.Remove(group)) Release(group);
    }

    private void Release(SoundsGroup group)
    {
        group.ClipEnded -= _onClipEnded;
        groupsPool.Reclaim(group);
    }

    private void ChangePitch(SoundsConstants key, float value)
    {
        if (!activeSounds.TryGetValue(key, out var queue)) return;
        foreach (var g in queue)
            if (g.IsAlive) g.SourcePitch = value;
    }

    private bool IsSoundPlaying(SoundsConstants key)
    {
        if (!activeSounds.TryGetValue(key, out var queue)) return false;
        DropDead(queue);
        return queue.Count > 0;
    }

    private static void DropDead(List<SoundsGroup> queue)
    {
        for (var i = queue.Count - 1; i >= 0; i--)
            if (!queue[i].IsAlive) queue.RemoveAt(i);
    }
}
