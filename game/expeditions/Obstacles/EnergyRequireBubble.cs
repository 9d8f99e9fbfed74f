using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions;

/// <summary>The bubble over an obstacle with the energy still needed to break it: it wobbles on a strike and flashes red when a strike takes nothing.</summary>
public class EnergyRequireBubble : Behaviour
{
    public static readonly Color ErrorColor = new(1f, 0.1f, 0.1f, 1f);

    [Authored] public GameObject? rootObject;
    [Authored] public Text? energyCostText;

    private Tween _wobble;
    private Tween _flash;
    private Tween _show;
    private int _shownDurability = int.MinValue;

    public int ShownDurability => _shownDurability;
    public bool IsShown => rootObject is { ActiveSelf: true };

    public void SetInitialData(Camera? playerCamera, int durability)
    {
        if (playerCamera is not null) Transform.Rotation = playerCamera.Transform.Rotation;
        ShowNumber(durability);
    }

    public void UpdateDurability(int newDurability)
    {
        ShowNumber(newDurability);
        if (rootObject is null) return;
        var t = rootObject.Transform;
        _wobble.Kill(complete: true);
        var e = t.LocalEulerAngles;
        _wobble = Tweens.Sequence()
            .Append(t.DOLocalRotate(e + new Vector3(0, 0, 10), 0.05f).SetEase(Ease.OutCubic))
            .Append(t.DOLocalRotate(e + new Vector3(0, 0, -10), 0.1f).SetEase(Ease.OutCubic))
            .Append(t.DOLocalRotate(e, 0.05f).SetEase(Ease.OutCubic));
    }

    public void DisplayError()
    {
        if (energyCostText is null) return;
        var text = energyCostText;
        _flash.Kill();
        text.color = Color.White;
        _flash = Tweens.Sequence()
            .Append(Tweens.To(() => text.color, c => text.color = c, ErrorColor, 0.05f))
            .AppendInterval(0.2f)
            .Append(Tweens.To(() => text.color, c => text.color = c, Color.White, 0.1f));
    }

    public void Show()
    {
        // A bubble shrinking away is shown again.
        if (rootObject is null || (rootObject.ActiveSelf && !_hiding)) return;
        rootObject.SetActive(true);
        var t = rootObject.Transform;
        _hiding = false;
        _show.Kill();
        t.LocalScale = Vector3.Zero;
        _show = t.DOScale(1.2f, 0.2f).SetEase(Ease.InCubic).OnComplete(() => Transform.DOScale(1f, 0.1f).SetEase(Ease.OutCubic));
    }

    // Made once: a lambda capturing a local would be allocated on every call, also when the bubble is already hidden
    // (obstacles out of range hide theirs every frame).
    private Action? _deactivateRoot;
    private bool _hiding;

    public void Hide()
    {
        if (rootObject is null || !rootObject.ActiveSelf) return;
        // Obstacles out of range ask every frame: a hide under way goes on, or its shrink would start over each frame
        // and never end, leaving the bubble counted as shown.
        if (_hiding && _show.IsActive) return;
        _hiding = true;
        _show.Kill();
        _deactivateRoot ??= () => rootObject?.SetActive(false);
        _show = rootObject.Transform.DOScale(0f, 0.1f).OnComplete(_deactivateRoot);
    }

    private void ShowNumber(int durability)
    {
        if (durability == _shownDurability) return;
        _shownDurability = durability;
        if (energyCostText is not null) energyCostText.text = Math.Max(0, durability).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        _wobble.Kill();
        _flash.Kill();
        _show.Kill();
    }
}
