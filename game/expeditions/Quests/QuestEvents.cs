using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Tweens;

namespace KorvelGames.Expeditions;

/// <summary>Something a quest aim does to the zone when it starts or stops. Each kind may run again on every zone load and ends in the same state.</summary>
[ContentType]
public interface IQuestEvent
{
    void Execute();
}

/// <summary>Tweens the zone's sun to a colour; a change still running is stopped where it stands and the new one goes on from there.</summary>
public sealed class ChangeLightColorQuestEvent : IQuestEvent
{
    [Authored] public Color targetColor = Color.White;
    [Authored] public float changeDuration = 1f;

    public void Execute()
    {
        if (Service<MainLight>.Get() is not { IsAlive: true } main || main.light is not { } light) return;
        main.colorChange.Kill();
        main.colorChange = Tweens.To(() => light.color, c => light.color = c, targetColor, changeDuration);
    }
}

/// <summary>Lifts a fog area now, unless it has lifted already or is held locked.</summary>
public sealed class ForceClearCloudQuestEvent : IQuestEvent
{
    [Authored] public Cloud? targetCloud;

    public void Execute()
    {
        if (targetCloud is { IsAlive: true } cloud) cloud.ForceClear();
    }
}

/// <summary>Queues a cut scene; a scene already played is not played again.</summary>
public sealed class StartCutScene : IQuestEvent
{
    [Authored] public CutScenePlayer? cutScenePlayer;

    public void Execute()
    {
        if (cutScenePlayer is null || !cutScenePlayer.IsAlive) return;
        if (Service<CutScenesHandler>.Get() is { IsAlive: true } handler) handler.AddPlayer(cutScenePlayer);
    }
}
