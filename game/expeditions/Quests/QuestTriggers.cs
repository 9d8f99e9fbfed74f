using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>A condition a quest waits for. Once fired it stays fired until disposed with its zone.</summary>
[ContentType]
public abstract class AQuestTrigger : IDisposable
{
    protected bool isInvoked;

    public event Action? InvokingEvent;

    public bool IsInvoked => isInvoked;

    public void Invoke()
    {
        isInvoked = true;
        InvokingEvent?.Invoke();
    }

    public virtual void Initialize(string questKey) { }

    public virtual void Dispose() => isInvoked = false;
}

/// <summary>Fires as soon as its quest is initialized: the first quest of a zone starts on entry.</summary>
public sealed class OnStartQuestTrigger : AQuestTrigger
{
    public override void Initialize(string questKey) => Invoke();
}

/// <summary>
/// Fires when another quest finishes in this visit. A quest already finished does not fire it: the chained quest started
/// in that earlier visit and loads as started from its own flag.
/// </summary>
public sealed class OnQuestEndingQuestTrigger : AQuestTrigger
{
    [Authored] public QuestBlock quest;

    private Quest? observableQuest;
    private Action<Quest>? _onFinished;

    public Quest? ObservableQuest => observableQuest;

    public override void Initialize(string questKey)
    {
        if (!QuestsHandler.TryGetQuestByKey(quest.Key, out var found))
        {
            Log.Error("There is no quest with key " + quest.Key + " in the config");
            return;
        }
        observableQuest = found;
        _onFinished ??= _ => Invoke();
        found.FinishingEvent += _onFinished;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (observableQuest is null) return;
        observableQuest.FinishingEvent -= _onFinished;
        observableQuest = null;
    }
}
