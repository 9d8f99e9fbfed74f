using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Loot;

/// <summary>A pooled reward cell: icon, background, name.</summary>
public class LootableView : APoolable
{
    [Authored] public Image? icon;
    [Authored] public Image? background;
    [Authored] public Text? name;
    public IChestLootable? lootable;

    public void SetData(IChestLootable lootable, Player? hero)
    {
        this.lootable = lootable;
        var (title, sprite) = lootable.GetData(hero);
        Fill(sprite, title, lootable.GetAdditionalData(hero));
    }

    /// <summary>A reward of the ground or a window: its icon, its amount, its tint.</summary>
    public void SetData(ILootable lootable, Player? hero)
    {
        this.lootable = lootable as IChestLootable;
        var data = lootable.GetData(hero);
        Fill(data.icon, data.amount.Format(), data.color);
    }

    /// <summary>The amount's colour on a light plate (white, pale rarities): the authored light text would not show on it.</summary>
    public static readonly Color DarkText = new(0.114f, 0.165f, 0.235f);

    private Color? _authoredText;

    private void Fill(string sprite, string title, Color tint)
    {
        if (icon is not null) icon.sprite = sprite;
        if (name is not null)
        {
            name.text = title;
            _authoredText ??= name.color;
            var light = 0.299f * tint.R + 0.587f * tint.G + 0.114f * tint.B > 0.6f;
            name.color = light && background is not null ? DarkText : _authoredText.Value;
        }
        if (background is not null)
        {
            background.Enabled = true;
            background.color = tint;
        }
    }

    /// <summary>Shows a bare amount with no plate, in the authored text colour.</summary>
    public void SetPlain(string sprite, string title)
    {
        if (icon is not null) icon.sprite = sprite;
        if (background is not null) background.Enabled = false;
        if (name is not null)
        {
            _authoredText ??= name.color;
            name.text = title;
            name.color = _authoredText.Value;
        }
        lootable = null;
    }
}
