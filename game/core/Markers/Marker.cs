using System.Numerics;
using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Markers;

/// <summary>An edge arrow: a pooled screen-space element pointing at an off-screen place, its icon upright inside.</summary>
public class Marker : Behaviour, IPoolable
{
    [Authored] public RectTransform? transform;
    [Authored] public Image? mainImage;
    [Authored] public Image? markerIcon;
    [Authored] public RectTransform? iconTransform;
    public bool isActive;
    public Transform? target;
    public IMarkable? markable;

    public MarkerType MarkerType { get; private set; }

    public RectTransform Rect => transform ??= RectTransform.Of(this);

    public void OnGet() { }
    public void OnReclaim() { }

    public void Init(IMarkable markable, Transform target, string sprite, MarkerType type)
    {
        this.markable = markable;
        this.target = target;
        MarkerType = type;
        if (markerIcon is not null) markerIcon.sprite = sprite;
    }

    /// <summary>Shows or hides the arrow; the place shows its own marker exactly while the arrow is hidden.</summary>
    public void SetState(bool value)
    {
        isActive = value;
        GameObject.SetActive(value);
        markable?.SetVisible(!value);
    }

    public void SetImageColor(Color color)
    {
        if (mainImage is not null) mainImage.color = color;
        if (markerIcon is not null) markerIcon.color = color;
    }

    public void SetRotation(Quaternion rotation)
    {
        if (iconTransform is not null) iconTransform.Transform.Rotation = rotation;
    }
}
