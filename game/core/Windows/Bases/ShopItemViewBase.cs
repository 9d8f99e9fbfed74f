using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Windows;

/// <summary>One row of an item shop.</summary>
public class ShopItemViewBase<TItem> : Behaviour where TItem : Item
{
    public TItem? item;

    public virtual void Refresh() { }
}
