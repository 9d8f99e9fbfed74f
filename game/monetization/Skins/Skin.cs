using Dornak.Features.Attack.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Store;
using Dornak.Features.Utils;

namespace Dornak.Features.Skins;

/// <summary>
/// A skin at run time: its definition, its price as a buyable, and its saved bought and worn flags
/// ("SKIN_BOUGHT_" and "SKIN_EQUIPED_" followed by the type's name). The owner disposes it, so a store price stops
/// listening to purchases.
/// </summary>
public sealed class Skin : IDisposable
{
    public const string BoughtPrefix = "SKIN_BOUGHT_";
    public const string EquippedPrefix = "SKIN_EQUIPED_";

    public readonly SkinType type;
    public readonly string name, icon, anim;
    public readonly bool isDefault, isUnlocked;
    private readonly SkinInfo _info;
    private readonly IBuyable _buyable;
    private readonly SavableBool _isBought, _isEquiped;

    /// <summary>Raised by <see cref="Equip"/> and <see cref="Dequip"/> with the type.</summary>
    public event Action<SkinType> Equped = static _ => { }, Dequped = static _ => { };
    /// <summary>Raised when the flag turns from unbought to bought.</summary>
    public event Action<Skin> BoughtChanged = static _ => { };

    public Skin(SkinType type, bool isDefault, SkinInfo info, ResourcesData? wallet)
    {
        this.type = type;
        this.isDefault = isDefault;
        _info = info;
        name = info.name;
        icon = info.icon;
        anim = info.animName;
        isUnlocked = info.isUnlocked;
        _buyable = info.isIAP
            ? new IAPBuyable(info.iap ?? new IAPCost())
            : new ResourceBuyable(info.cost ?? new Cost(), wallet ?? ResourcesData.Current ?? new ResourcesData());
        var typeName = type.ToString();
        _isBought = new SavableBool(BoughtPrefix + typeName, false);
        _isEquiped = new SavableBool(EquippedPrefix + typeName, false);
    }

    public SkinType Type => type;
    public string Icon => icon;
    public string Anim => anim;
    public bool IsUnlocked => isUnlocked;
    public bool IsDefault => isDefault;
    public bool IsBought => _isBought.Value;
    public bool IsEquiped => _isEquiped.Value;
    /// <summary>Listed: bought, or else when its show condition holds.</summary>
    public bool IsShow => IsBought || (_info.showCondition?.Result ?? true);
    /// <summary>The unlock text as the rules give it (English).</summary>
    public string UnlockDescription => _info.unlockDescription?.GetText() ?? "";
    /// <summary>The unlock text in the player's language, as the window shows it.</summary>
    public string LocalizedUnlockDescription => _info.unlockDescription?.GetLocalizedText() ?? "";
    public IBuyable Buyable => _buyable;
    public bool IsStorePriced => _info.isIAP;
    public IReadOnlyList<StatModifier> Modifiers => _info.modifiers;
    public IReadOnlyList<IModifier> AttackModifiers => _info.attackModifiers;

    public void Buy()
    {
        if (_isBought.Value) return;
        _isBought.Value = true;
        BoughtChanged(this);
    }

    public void Equip()
    {
        _isEquiped.Value = true;
        Equped(type);
    }

    public void Dequip()
    {
        _isEquiped.Value = false;
        Dequped(type);
    }

    public void Dispose() => _buyable.Dispose();
}
