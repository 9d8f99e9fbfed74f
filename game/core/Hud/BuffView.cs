using System.Numerics;
using Dornak.Features.Buffs;
using Dornak.Features.Processing;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>One buff icon whose fill drains as the stacked duration runs out, on the wall clock.</summary>
public class BuffView : Behaviour, IDiffProcessable
{
    [Authored] public RectTransform? rt;
    [Authored] public Image? icon;
    [Authored] public Image? bg;
    [Authored] public Image? fill;
    public BuffItem? item;
    public Entity entity;

    protected override void Awake() => rt ??= GetComponent<RectTransform>();

    public void Init(BuffItem buff, bool passive, bool withoutDisabling)
    {
        GameObject.SetActive(withoutDisabling);
        item = buff;
        if (icon is not null) icon.sprite = buff.icon;
        if (bg is not null) bg.color = buff.color;
        if (!passive && !entity.IsAlive)
        {
            entity = EcsWorld.Default.NewEntity();
            entity.Add(new DiffProcessableComponent { diffProcessable = this });
        }
        if (fill is not null) fill.fillAmount = 1f;
    }

    public void Activate()
    {
        GameObject.SetActive(true);
        Transform.DOPunchScale(new Vector3(0.1f), 0.25f, 10, 1f);
    }

    /// <summary>Stops the wall-clock updates (removes the timer entity).</summary>
    public void Terminate()
    {
        if (entity.IsAlive) entity.Destroy();
        entity = default;
    }

    /// <summary>The share of the stacked duration still left, 0 when nothing is running.</summary>
    public static float Remaining(long duration, int activations, long activationTime, long now)
    {
        var total = (double)duration * activations;
        // No activation (or no duration) would divide by zero: an idle buff shows empty, not NaN.
        if (total <= 0) return 0f;
        return (float)Math.Clamp((total + activationTime - now) / total, 0.0, 1.0);
    }

    public void Process(long totalSeconds)
    {
        if (item is null || fill is null) return;
        fill.fillAmount = Remaining(item.duration, item.activations.Value, item.activationTime.Value, totalSeconds);
    }

    protected override void OnDestroy() => Terminate();
}
