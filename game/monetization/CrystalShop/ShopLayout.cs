using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.CrystalShop;

/// <summary>A piece of the shop laid out again on every opening of the shop.</summary>
public abstract class ShopOpeningLayout : Behaviour
{
    private Action? _layOut;
    private AWindow? _shop;

    protected override void Start()
    {
        _shop = Service<IAPShopUIManager>.Get();
        _layOut = LayOut;
        if (_shop is not null) _shop.OpeningEvent += _layOut;
    }

    protected override void OnDestroy()
    {
        if (_shop is not null && _layOut is not null) _shop.OpeningEvent -= _layOut;
    }

    protected abstract void LayOut();
}

/// <summary>
/// Stacks the shop's rows by hand (for a list laid out without a layout group): each shown row below the last,
/// hidden rows taking no room, and the holder as tall as what it holds. Runs on every opening of the shop.
/// </summary>
public sealed class IAPShopHolderHeightController : ShopOpeningLayout
{
    /// <summary>Room left below the last row.</summary>
    public const float BottomRoom = 30f;

    [Authored] public RectTransform? topFrame;
    [Authored] public float spacing;
    [Authored] public List<RectTransform> children = new();

    public RectTransform? holder;
    public float topPadding;

    protected override void Awake() => holder = GetComponent<RectTransform>();

    protected override void LayOut() => UpdateHeight();

    public void UpdateHeight()
    {
        if (holder is null || children.Count == 0) return;
        topPadding = (topFrame?.rect.height ?? 0f) + spacing;
        var total = topPadding;
        var y = children[0].anchoredPosition.Y;
        foreach (var child in children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            child.anchoredPosition = new Vector2(0f, y);
            var step = child.rect.height + spacing;
            y -= step;
            total += step;
        }
        holder.sizeDelta = new Vector2(holder.sizeDelta.X, total + BottomRoom);
    }
}

/// <summary>Keeps a shop panel just below the panel above it, <see cref="padding"/> apart; placed again on every opening.</summary>
public sealed class AnchoredPositionController : ShopOpeningLayout
{
    [Authored] public RectTransform? previousElement;
    [Authored] public float padding;

    public RectTransform? thisElement;

    protected override void Awake() => thisElement = GetComponent<RectTransform>();

    protected override void LayOut() => ChangePosition();

    public void ChangePosition()
    {
        if (thisElement is null || previousElement is null) return;
        thisElement.anchoredPosition = new Vector2(thisElement.anchoredPosition.X,
            previousElement.anchoredPosition.Y - previousElement.rect.height - padding);
    }
}
