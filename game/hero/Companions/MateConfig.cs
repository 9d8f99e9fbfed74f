using Dornak.Features.Enemies;
using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Features.Mate.Scripts;

/// <summary>
/// One companion of the collection: its card picture and name, its hand cost, its template, and whether the
/// player has collected it and at which level (saved under the asset's name followed by "_isOpened" and
/// "_level", made by <see cref="Init"/>). Not yet made, or never saved, an entry reads as not collected, level 0.
/// </summary>
public sealed class MateConfig : Asset
{
    [Authored] public string icon = "";
    /// <summary>Localization key of the companion's name.</summary>
    [Authored] public string nameKey = "";
    [Authored] public LootResources handCost = new();
    [Authored] public Template? mate;
    public SavableBool? isOpened;
    public SavableInt? level;

    /// <summary>Makes the entry's saved values (once).</summary>
    public void Init()
    {
        isOpened ??= new SavableBool(Name + "_isOpened");
        level ??= new SavableInt(Name + "_level");
    }

    public bool IsOpened => isOpened?.Value ?? false;
    public int Level => level is null ? 0 : Math.Max(0, level.Value);

    /// <summary>Collects the companion, or raises a collected one by a level; saved at once.</summary>
    public void Grant()
    {
        Init();
        isOpened!.Value = true;
        level!.Value = Math.Max(0, level.Value) + 1;
    }
}
