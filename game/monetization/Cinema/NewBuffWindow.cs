/*
 * Open starts the rays, resets the big icon and wires the claim button; a press runs FlyIn, which
 * moves the icon toward the buff's HUD view and then closes the window. The pending id ties these
 * steps together: Open sets it, FlyIn finds the target with it, and Close uses it to show the HUD
 * icon before clearing it.
 */
using System.Numerics;
using Dornak.Features.Buffs;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Cinema;

/// <summary>
/// Announces a bought buff: its big icon over spinning rays, which the claim button flies into the HUD's buff row.
/// Closed any other way (Escape, the dim layer) the window still shows the buff's HUD icon.
/// </summary>
public class NewBuffWindow : AWindow, INewBuffWindow
{
    [Authored] public BuffView? buffView;
    [Authored] public Button? claimButton;
    [Authored] public RectTransform? rays;
    /// <summary>
    /// The icon's resting place, read once at creation because each fly-in moves the icon away from
    /// it.
    /// </summary>
    public Vector3 position;

    private Tween _spin;
    private Tween _fly;
    private string? _pendingId;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<NewBuffWindow>.Set(this);
        Service<INewBuffWindow>.Set(this);
        if (buffView is not null) position = buffView.Transform.LocalPosition;
    }

    public override void RefreshView() { }

    public void Open(string id, BuffItem buff)
    {
        Open();
        _pendingId = id;
        // The spin loops endlessly, so a second Open without a Close must stop the old one first.
        _spin.Kill();
        if (rays is not null)
            _spin = rays.Transform.DORotate(new Vector3(0, 0, 360), 5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        claimButton?.GameObject.SetActive(true);
        if (buffView is not null)
        {
            // A finished fly-in leaves the icon moved, scaled to 0.4 and hidden; place, scale and
            // visibility are all restored here.
            buffView.Transform.LocalPosition = position;
            buffView.Transform.LocalScale = new Vector3(2f);
            buffView.Init(buff, true, false);
            buffView.GameObject.SetActive(true);
        }
        if (claimButton is null) return;
        // The button outlives each opening: without this, the second opening would run FlyIn twice
        // per press.
        claimButton.onClick.RemoveAllListeners();
        claimButton.onClick.AddListener(FlyIn);
    }

    private void FlyIn()
    {
        // Hidden first, so a second press cannot start another flight.
        claimButton?.GameObject.SetActive(false);
        var target = _pendingId is null ? null : Service<BuffsPanel>.Get()?.GetView(_pendingId);
        // With nothing to fly or nowhere to go, the window closes at once.
        if (buffView is null || target is null)
        {
            WindowOrder.Close(this);
            return;
        }
        // The target's anchored position serves as a local position; a view without a rect sends
        // the icon to the local origin.
        var to = target.rt is { } r ? new Vector3(r.anchoredPosition.X, r.anchoredPosition.Y, 0f) : Vector3.Zero;
        buffView.Transform.DOScale(0.4f, 0.25f).SetUpdate(true);
        _fly = buffView.Transform.DOLocalMove(to, 0.25f).SetUpdate(true).OnComplete(() =>
        {
            buffView.GameObject.SetActive(false);
            WindowOrder.Close(this);
        });
    }

    public override void Close()
    {
        base.Close();
        _spin.Kill();
        _fly.Kill();
        // The HUD icon waits hidden for the fly-in: however the window closes, it shows now.
        if (_pendingId is not null && Service<BuffsPanel>.Get()?.GetView(_pendingId) is { } icon) icon.Activate();
        // Cleared last, so a repeated Close activates no icon.
        _pendingId = null;
    }

    protected override void OnDestroy()
    {
        _spin.Kill();
        _fly.Kill();
        if (ReferenceEquals(Service<NewBuffWindow>.Get(), this)) Service<NewBuffWindow>.Set(null);
        if (ReferenceEquals(Service<INewBuffWindow>.Get(), this)) Service<INewBuffWindow>.Set(null);
    }
}
