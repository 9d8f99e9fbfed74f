using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Features.Skins;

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
