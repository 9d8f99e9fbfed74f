using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Quests;

/// <summary>
/// Hands out the floating messages of the scene. A message in use shows its own authored text where it was
/// authored to stand (its target plus its offset): the target and text a caller passes only pick a free message,
/// as the units that ask for one are authored together with their message. No per-frame work: the world canvas
/// follows its target by itself.
/// </summary>
public sealed class FloatingMessageSystem : IEcsInitSystem
{
    /// <summary>The message is in use.</summary>
    public struct ActiveMarker { }

    private EcsFilter _free = null!;
    private EcsFilter _active = null!;
    private EcsPool<FloatingMessageComponent> _pool = null!;

    public void Init(EcsSystems systems)
    {
        _free = systems.World.Filter<FloatingMessageComponent>().Without<ActiveMarker>().End();
        _active = systems.World.Filter<FloatingMessageComponent>().With<ActiveMarker>().End();
        _pool = systems.World.GetPool<FloatingMessageComponent>();
        Features.Services.Service<FloatingMessageSystem>.Set(this);
    }

    /// <summary>Takes the first free message and shows it; nothing when every message is in use.</summary>
    public void OpenFloatingMessage(Transform target, string message)
    {
        if (_free is null || !_free.TryGetFirst(out var e)) return;
        var m = _pool.Get(e);
        e.Add(new ActiveMarker());
        if (m.tmp is not null && !string.IsNullOrEmpty(m.message)) m.tmp.text = LocalizeTextStyle.GetLocalizedString(m.message);
        if (m.tmp?.GetComponentInParent<Canvas>(includeInactive: true) is { } canvas && m.target is not null)
        {
            canvas.follow = m.target;
            canvas.worldOffset = m.offset;
        }
        if (m.canvasGroup is not null) m.canvasGroup.alpha = 1f;
    }

    /// <summary>Every message in use whose authored text is <paramref name="message"/> turns transparent and is free again.</summary>
    public void CloseFloatingMessageByKey(string message)
    {
        if (_active is null) return;
        foreach (var e in _active)
        {
            var m = _pool.Get(e);
            if (m.message != message) continue;
            if (m.canvasGroup is not null) m.canvasGroup.alpha = 0f;
            e.Remove<ActiveMarker>();
        }
    }

    /// <summary>Messages in use now.</summary>
    public int ActiveCount => _active?.Count ?? 0;
}
