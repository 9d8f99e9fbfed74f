using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.DailyQuests.Scripts;

/// <summary>
/// Hero levels: the first level change after a fresh install gives its goals the new level itself (they start at
/// 0 while the hero is already past level 1), every later rise 1. Every level goal that hears that first change gets
/// the level, not only the first to hear it, and a level written again unchanged adds nothing.
/// </summary>
public sealed class PlayerLevelListener : AValueListener
{
    public const string FirstActivationKey = "first_activation";

    public SavableBool? firstActivation;

    private SavableInt? _level;
    private Action<int>? _handler;
    private int _lastLevel;

    /// <summary>The change that used up the first activation, so that every listener hearing it counts it alike.</summary>
    private sealed class RunStatics
    {
        public int FirstLevel = -1;
        public long FirstFrame = -1;
        // One flag for every level listener: separate instances of one key would each keep their own copy.
        public SavableBool? Flag;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    protected override void Subscribe()
    {
        firstActivation = Statics.Flag ??= new SavableBool(FirstActivationKey, false);
        _level = Service<Player>.Get()?.level;
        if (_level is null) return;
        _lastLevel = _level.Value;
        _level.ValueChanged += _handler ??= OnLevel;
    }

    protected override void Unsubscribe()
    {
        if (_level is not null && _handler is not null) _level.ValueChanged -= _handler;
        _level = null;
    }

    public void OnLevel(int level)
    {
        if (level == _lastLevel) return;
        _lastLevel = level;
        var statics = Statics;
        var frame = Engine.Current.Time.FrameCount;
        int increment;
        if (firstActivation is { Value: false } flag)
        {
            flag.Value = true;
            statics.FirstLevel = level;
            statics.FirstFrame = frame;
            increment = level;
        }
        else increment = statics.FirstLevel == level && statics.FirstFrame == frame ? level : 1;
        Raise(increment);
    }
}
