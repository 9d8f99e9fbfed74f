using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.UI;

/// <summary>Per-rarity look of items: background sprite, frame and text tint, light tint, border sprite.</summary>
[ContentType]
public struct RarityData
{
    public string sprite;
    public Color color;
    public Color lightColor;
    public string mercBorderSprite;
}

/// <summary>
/// The shared UI configuration: per-rarity colours and sprites and the shared icons. One asset
/// (content/assets/UiData.asset.json), registered as a service at start-up; every window takes its
/// rarity frames and shared icons from it, so all screens look like one game.
/// </summary>
public class UiData : Asset
{
    public sealed class ItemsBackground : Utils.SerializedMap<Rarity, RarityData> { }

    [Authored] public ItemsBackground itemsBackgrounds = new();
    [Authored] public string notDefinedClass = "";
    [Authored] public string locked = "";
    [Authored] public string addRewardBtn = "";
    [Authored] public string addWheelBtn = "";
    [Authored] public string iconOnPiggyBank = "";
    [Authored] public string iconOffPiggyBank = "";
    [Authored] public string defaultRarityBorder = "";
    [Authored] public string expIcon = "";

    public RarityData GetRarity(Rarity rarity) => itemsBackgrounds.TryGetValue(rarity, out var d) ? d : default;
}
