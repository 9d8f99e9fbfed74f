using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The pet-jewellery window; the item buy pages fetch it for their derived pages.</summary>
public class PetJewelryWindow : AWindow
{
    public override void OnCreate()
    {
        base.OnCreate();
        Service<PetJewelryWindow>.Set(this);
    }
}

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

    public override void OnCreate()
    {
        base.OnCreate();
        Service<NewItem>.Set(this);
    }

    public void Open(GameObject view, Action onClose)
    {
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
            button.onClick.AddListener(onClose);
        }
        SoundManager.Play(SoundsConstants.UI_NewItem);
        Open();
    }

    public override void Close()
    {
        base.Close();
        _spin.Kill();
        if (_shown is not null && _shown.IsAlive) Destroy(_shown);
        _shown = null;
    }
}
