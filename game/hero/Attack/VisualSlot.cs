using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>One place on the hero's figure where the model of an item of one kind hangs.</summary>
[ContentType]
public sealed class VisualSlot
{
    /// <summary>Show <see cref="defaultItem"/> while the slot is empty.</summary>
    public bool returnDefault;
    public GameObject? defaultItem;
    public ItemType itemType;
    public Transform? root;
    /// <summary>Where the second model of a doubled item hangs.</summary>
    public Transform? subRoot;
    public GameObject? currentObject;
    public GameObject? currentSubObject;
}
