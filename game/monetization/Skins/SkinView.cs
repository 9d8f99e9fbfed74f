/*
 * Paints one tile from the skin given to SetData and hands button clicks on through Selected.
 * Select, Deselect, Equip and Dequip change only this tile's flags and colours, never the skin's
 * saved state, so a caller that changes a skin must also update its tile. Clicking does not select
 * by itself; a listener of Selected has to call Select.
 */
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skins;

/// <summary>One skin's tile in the skins window: the background marks the selection, the border the worn skin, a marker the bought one.</summary>
public class SkinView : Behaviour
{
    public const string NameVariable = "name";

    [Authored] public Image? iconImage;
    [Authored] public Button? selectButton;
    [Authored] public Image? backImage;
    [Authored] public Color backDefaultColor = Color.White, backSelectedColor = Color.White;
    [Authored] public Image? borderImage;
    [Authored] public Color borderDefaultColor = Color.White, borderSelectedColor = Color.White;
    [Authored] public GameObject? boughtMarker;
    [Authored] public Text? nameText;
    [Authored] public StyleContext? style;
    [Authored] public string styleContext = "Default";

    private Skin? _skin;
    private Action? _click;

    public Skin? Skin => _skin;

    /// <summary>The tile's select button was clicked.</summary>
    public event Action<SkinView> Selected = static _ => { };

    public bool IsSelected { get; private set; }
    public bool IsMarkedEquipped { get; private set; }
    /// <summary>
    /// Read from the marker itself, not from the skin: false when the marker is missing or no
    /// longer alive.
    /// </summary>
    public bool ShowsBought => boughtMarker is { IsAlive: true } m && m.ActiveSelf;

    /// <summary>
    /// Can be called again to refresh or reuse the tile; the selection is left as it was.
    /// </summary>
    public void SetData(Skin skin)
    {
        _skin = skin;
        // Both branches paint, so a reused tile loses the previous skin's border.
        if (skin.IsEquiped) Equip(); else Dequip();
        boughtMarker?.SetActive(skin.IsBought);
        if (iconImage is not null) iconImage.sprite = skin.Icon;
        if (style is not null)
        {
            // Set before ApplyStyle, so the style is applied with this skin's name.
            if (style.HasVariable(NameVariable)) style.SetVariable(NameVariable, skin.name);
            style.ApplyStyle(styleContext);
        }
    }

    public void Select()
    {
        IsSelected = true;
        if (backImage is not null) backImage.color = backSelectedColor;
    }

    public void Deselect()
    {
        IsSelected = false;
        if (backImage is not null) backImage.color = backDefaultColor;
    }

    public void Equip()
    {
        IsMarkedEquipped = true;
        if (borderImage is not null) borderImage.color = borderSelectedColor;
    }

    public void Dequip()
    {
        IsMarkedEquipped = false;
        if (borderImage is not null) borderImage.color = borderDefaultColor;
    }

    /// <summary>Shows the marker of a skin that is bought.</summary>
    public void Buy() => boughtMarker?.SetActive(true);

    public void Click() => Selected(this);

    protected override void OnEnable()
    {
        // Kept in a field so OnDisable removes the same delegate that was added here.
        _click ??= Click;
        selectButton?.onClick.AddListener(_click);
    }

    protected override void OnDisable()
    {
        if (_click is not null) selectButton?.onClick.RemoveListener(_click);
    }
}
