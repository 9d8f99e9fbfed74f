/*
 * Sends pooled icons across the HUD canvas to the resource panel. Awake builds the pool and
 * records the panel's resting scale, and Start looks up the player whose wallet supplies the
 * sprites. Animate takes icons from the pool and tweens each through AnchoredPosition; when a
 * tween completes, Arrive shakes the panel and gives the icon back.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>
/// Resource icons that fly from a point of the island to the HUD's resource panel when a mine pays
/// out; the panel shakes as each arrives. Icons move in the HUD canvas: the world point is taken to
/// the screen through the main camera.
/// </summary>
public class FlyingResourceViews : Behaviour
{
    [Authored] public RectTransform? resourcePanel;
    [Authored] public RectTransform? source;
    [Authored] public FlyingResourceView? particleTemplate;
    public Pool<FlyingResourceView>? imagePool;
    [Authored] public int amount = 5;
    [Authored] public float minAnimDuration = 0.5f;
    [Authored] public float maxAnimDuration = 0.9f;
    [Authored] public Ease easeType = Ease.InQuad;
    [Authored] public float spread = 40f;
    public Player? player;

    /// <summary>
    /// Read once in Awake, before any shake, because a scale read during a shake would be a
    /// distorted one.
    /// </summary>
    private Vector3 _panelRestScale = Vector3.One;
    private Action? _panelRest;

    protected override void Awake()
    {
        Service<FlyingResourceViews>.Set(this);
        if (particleTemplate is not null) imagePool = new Pool<FlyingResourceView>(particleTemplate);
        if (resourcePanel is not null) _panelRestScale = resourcePanel.Transform.LocalScale;
    }

    protected override void Start() => player = Service<Player>.Get();

    /// <summary>Sends <see cref="amount"/> icons of the type from a world position to the resource panel.</summary>
    public void Animate(ResourceType type, Vector3 position)
    {
        if (imagePool is null || resourcePanel is null) return;
        var parent = Transform.Parent ?? Transform;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        // Screen pixels divided by this give canvas units: at a factor of 2, pixel 960 becomes
        // 480. A missing canvas or a factor of zero or less counts as 1, so the division stays
        // valid.
        var scale = canvas is null || canvas.ScaleFactor <= 0f ? 1f : canvas.ScaleFactor;
        var camera = Camera.Main;
        var screen = camera is null ? Vector3.Zero : camera.WorldToScreenPoint(position);
        var from = new Vector2(screen.X, screen.Y) / scale;
        var to = resourcePanel.ScreenRect.center / scale;
        var wallet = ResourcesData.Of(player);
        var random = Engine.Current.Random;
        for (var i = 0; i < amount; i++)
        {
            var icon = imagePool.Get(parent);
            if (icon.image is not null && wallet is not null) icon.image.sprite = wallet.GetIcon(type);
            var rt = RectTransform.Of(icon);
            // Both anchors at zero make anchoredPosition an offset from the parent's corner,
            // matching the screen-based start and end points.
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.anchoredPosition = from + new Vector2(random.Range(-spread, spread), 0f);
            // Each icon draws its own duration, so icons sent together arrive at different
            // moments.
            var duration = random.Range(minAnimDuration, maxAnimDuration);
            Tweens.To(rt, AnchoredPosition.Instance, to, duration).SetEase(easeType).OnComplete(() => Arrive(icon));
        }
    }

    private void Arrive(FlyingResourceView icon)
    {
        if (resourcePanel is not null && resourcePanel.IsAlive)
        {
            var t = resourcePanel.Transform;
            // Icons can land within the 0.1 seconds of an earlier shake. Stopping that one and
            // restoring the scale keeps distortions from adding up.
            t.DOKill();
            t.LocalScale = _panelRestScale;
            _panelRest ??= () => { if (resourcePanel.IsAlive) resourcePanel.Transform.LocalScale = _panelRestScale; };
            t.DOShakeScale(0.1f, 0.1f, 10, 90f, true).OnComplete(_panelRest);
        }
        // Outside the panel check, so the icon returns to the pool even when the panel is gone.
        imagePool?.Reclaim(icon);
    }
}

/// <summary>Tweens a UI element's anchored position.</summary>
public sealed class AnchoredPosition : Vector2Property<RectTransform>
{
    public static readonly AnchoredPosition Instance = new();
    public override Vector2 GetValue(RectTransform target) => target.anchoredPosition;
    public override void SetValue(RectTransform target, Vector2 value) => target.anchoredPosition = value;
}
