using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The new-item pop-up: shows a given item cell over spinning rays until the player closes it.</summary>
public class NewItem : AWindow
{
    /// <summary>The template of an equipable item cell.</summary>
    [Authored] public Template? equipableItemView;
    /// <summary>The template of a reward cell (a <c>LootableView</c>).</summary>
    [Authored] public Template? lootableView;
    /// <summary>The template of a war-machine item cell.</summary>
    [Authored] public Template? tankItemView;
    [Authored] public RectTransform? root;
    [Authored] public RectTransform? rays;
    [Authored] public Button? button;

    private GameObject? _shown;
    private Tween _spin;
    private Action? _onDismiss;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<NewItem>.Set(this);
    }

    /// <summary>
    /// Shows <paramref name="view"/>; the button runs <paramref name="onClose"/>. <paramref name="onDismiss"/> runs when
    /// the pop-up is closed any other way (Escape, the dim layer, another window) before the button was pressed:
    /// a chest chain credits the rewards it did not show yet.
    /// </summary>
    public void Open(GameObject view, Action onClose, Action? onDismiss = null)
    {
        _onDismiss = onDismiss;
        if (_shown is not null && _shown.IsAlive) Destroy(_shown);
        _shown = view;
        view.Transform.SetParent(root?.Transform ?? Transform, false);
        view.Transform.LocalScale = System.Numerics.Vector3.One;
        _spin.Kill();
        if (rays is not null)
            _spin = rays.Transform.DORotate(new System.Numerics.Vector3(0, 0, 360), 5f, RotateMode.LocalAxisAdd)
                .SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() =>
            {
                _onDismiss = null;
                onClose();
            });
        }
        SoundManager.Play(SoundsConstants.UI_NewItem);
        Open();
    }

    public override void Close()
    {
        var dismissed = _onDismiss;
        _onDismiss = null;
        base.Close();
        _spin.Kill();
        if (_shown is not null && _shown.IsAlive) Destroy(_shown);
        _shown = null;
        dismissed?.Invoke();
    }
}
