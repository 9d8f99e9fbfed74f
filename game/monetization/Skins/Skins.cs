using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skins;

/// <summary>The hero's skins. The numbers are stored: never renumber.</summary>
public enum SkinType
{
    Classic = 0,
    Female = 7,
}

/// <summary>One skin of the skins shop.</summary>
[Serializable]
public sealed class Skin
{
    public SkinType type;
    /// <summary>The tint of the hero's model and of the preview.</summary>
    public Color color = Color.White;
    public bool isEquipped;
}

/// <summary>
/// The hero-skins shop, found in the loaded scene by type. Equipping a skin dequips the one worn
/// before and keeps the choice ("skin_equipped").
/// </summary>
public class SkinsShop : Behaviour
{
    public const string EquippedKey = "skin_equipped";

    [Authored] public List<Skin> skins = new();

    private SavableInt? _equipped;

    public event Action<Skin>? SkinEquipped;

    private SavableInt Equipped => _equipped ??= new SavableInt(EquippedKey, (int)SkinType.Classic);

    public SkinType EquippedType => (SkinType)Equipped.Value;

    protected override void Awake()
    {
        var current = EquippedType;
        foreach (var s in skins) s.isEquipped = s.type == current;
    }

    public void Equip(Skin skin)
    {
        foreach (var s in skins) s.isEquipped = false;
        skin.isEquipped = true;
        Equipped.Value = (int)skin.type;
        SkinEquipped?.Invoke(skin);
    }
}

/// <summary>Shows a skin on the preview model while a window asks for one; a service.</summary>
public class SkinsPreview : Behaviour
{
    [Authored] public GameObject? previewRoot;
    [Authored] public Image? model;
    [Authored] public List<Skin> looks = new();

    public SkinType Shown { get; private set; }

    protected override void Awake() => Service<SkinsPreview>.Set(this);

    public void Enable() => (previewRoot ?? GameObject).SetActive(true);

    public void Disable() => (previewRoot ?? GameObject).SetActive(false);

    public void Set(SkinType type)
    {
        Shown = type;
        if (model is null) return;
        foreach (var look in looks)
            if (look.type == type) model.color = look.color;
    }
}
