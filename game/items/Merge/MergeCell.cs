using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One listed item of a merge board: its cell and the dark panel shown while it cannot be picked.</summary>
public sealed class MergeCell
{
    public ItemView view = null!;
    public GameObject lockPanel = null!;
    public bool locked;

    public Item item => view.item!;
}
