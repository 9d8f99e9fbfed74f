using Dornak.Features.Effects;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// Debug console aids for the attack effects and the reaper equipment: "Weapons" puts any of the eight
/// effects on the weapon in the hero's hands (arming one first when the hands are empty), "Items" puts a
/// piece of reaper equipment on the hero (or takes them all off), so each ability can be watched.
/// </summary>
public sealed class EffectsDebugActions : Behaviour
{
    /// <summary>The effects the console can put on a weapon, by the name the console shows.</summary>
    public static readonly string[] EffectNames =
        ["Stun", "Stun immunity", "Chain lightning", "Heal on crit", "Katana buff", "Multishot", "Poison", "Poison stack"];

    /// <summary>The reaper pieces the console can put on, each giving one ability.</summary>
    public static readonly (string name, ItemConfigType type, ItemType slot)[] ReaperPieces =
    [
        ("boots", ItemConfigType.Boots, ItemType.Boots),
        ("armor", ItemConfigType.Armor, ItemType.Armor),
        ("wear", ItemConfigType.Wear, ItemType.Wear),
        ("gloves", ItemConfigType.Gloves, ItemType.Gloves),
    ];

    // The stun's particles are copies of one sleeping original, made once.
    private GameObject? _stunLook;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        foreach (var name in EffectNames)
            console.AddAction("Weapon effect: " + name.ToLowerInvariant(), () => PutOnWeapon(name), WeaponsDebugActions.Group);
        console.AddAction("Weapon effect: none", () => PutOnWeapon(null), WeaponsDebugActions.Group);
        foreach (var piece in ReaperPieces)
            console.AddAction("Equip reaper " + piece.name, () => EquipReaper(piece.type, piece.slot), ItemsDebugActions.Group);
        console.AddAction("Take off reaper items", TakeOffReaper, ItemsDebugActions.Group);
    }

    protected override void OnDestroy()
    {
        if (_stunLook is { IsAlive: true } s) Destroy(s);
    }

    private static Player? Hero => Service<Player>.Get() is { IsAlive: true } h ? h : null;

    /// <summary>The named effect, set up to be seen on what the weapon hits; null for an unknown name.</summary>
    public IModifier? Make(string name, EquipableItem weapon)
    {
        var fx = EffectVisuals.Config;
        return name switch
        {
            "Stun" => new EachHit(() => new BashEffect(1.5f, StunLook()), "BashEffect"),
            "Stun immunity" => new EachHit(() => new BashImmune(BashEffect.ImmunitySeconds), "BashImmune"),
            "Chain lightning" => new Electro(6f, 3, 0.2f),
            "Heal on crit" => new HealOnCritModifier(weapon, fx?.healOnCrit),
            "Katana buff" => new KatanaBuff(),
            "Multishot" => new Multishot(3, 0.3f, 6.5f, 30f, fx?.GetClassFx(ItemClassType.Fire)),
            "Poison" => new Poison { damage = 4f, duration = 3f, tickTimer = 1f, count = 2f, setter = fx?.GetClassFx(ItemClassType.Poison) },
            "Poison stack" => new EachHit(() => new PoisonEffect(4f, 3f, 1f, fx?.GetClassFx(ItemClassType.Poison)), "PoisonEffect"),
            _ => null,
        };
    }

    private GameObject? StunLook()
    {
        if (_stunLook is { IsAlive: true } s) return s;
        if (EffectVisuals.Config?.lightning is not { } t) return null;
        _stunLook = GameObject.Instantiate(t, Transform);
        _stunLook.SetActive(false);
        return _stunLook;
    }

    /// <summary>
    /// Replaces the effect of the weapon in hand by the named one (none for null). A volley needs a gun and
    /// a katana buff a katana, so those two arm one first; empty hands get a sword.
    /// </summary>
    public IModifier? PutOnWeapon(string? name)
    {
        if (Hero is not { } hero) return null;
        var arms = GameObject.FindObjectsOfType<WeaponsDebugActions>().FirstOrDefault();
        var weapon = hero.currentInstrumentItem;
        if (arms is not null && name == "Multishot" && hero.currentInstrument is not ShootingInstrument) WeaponsDebugActions.Arm(arms.Pistol());
        else if (arms is not null && (weapon is null || weapon.configType != ItemConfigType.Weapon)) WeaponsDebugActions.Arm(arms.Sword());
        weapon = hero.currentInstrumentItem;
        if (weapon is null) return null;
        if (weapon.modifier is { } old)
        {
            hero.attackModifiers.Remove(old);
            if (old is KatanaBuff katana) katana.Remove(hero);
        }
        if (name == "Katana buff") weapon.itemClassType = ItemClassType.Katana;
        var effect = name is null ? null : Make(name, weapon);
        weapon.modifier = effect;
        if (effect is not null && !weapon.isEquippedInBrokenSlot) hero.attackModifiers.Add(effect);
        Log.Info($"Weapons: {weapon.name} now carries {(effect is null ? "no effect" : effect.ToString())}");
        return effect;
    }

    /// <summary>Puts on a reaper piece of that kind, taking off whatever the hero wore of it.</summary>
    public EquipableItem? EquipReaper(ItemConfigType type, ItemType slot)
    {
        if (Hero is not { } hero) return null;
        TakeOff(hero, type);
        var item = new EquipableItem
        {
            name = "Debug reaper " + type.ToString().ToLowerInvariant(), configType = type, itemType = slot,
            itemClassType = ItemClassType.Reaper, rarity = Rarity.Common, level = 1, maxLevel = 1,
        };
        // As the inventory does it: the handler first, then the item is marked equipped.
        hero.Equip(item);
        item.isEquiped = true;
        hero.Inventory?.eItems.Add(item);
        return item;
    }

    public void TakeOffReaper()
    {
        if (Hero is not { } hero) return;
        foreach (var piece in ReaperPieces) TakeOff(hero, piece.type);
    }

    private static void TakeOff(Player hero, ItemConfigType type)
    {
        if (hero.Inventory is { } inventory)
        {
            for (var i = inventory.eItems.Count - 1; i >= 0; i--)
            {
                var item = inventory.eItems[i];
                if (!item.isEquiped || item.configType != type) continue;
                item.isEquiped = false;
                hero.Unequip(item);
                if (item.name.StartsWith("Debug reaper ", StringComparison.Ordinal)) inventory.eItems.RemoveAt(i);
            }
        }
        if (hero.IsReaperItemWorn(type)) hero.Unequip(hero.GetWornReaperItem(type));
    }

    /// <summary>
    /// A console aid: effects that live on one carrier (a stun, an immunity, a poison stack) cannot ride a
    /// weapon as one object, so every hit puts on a new one.
    /// </summary>
    public sealed class EachHit(Func<IModifier> make, string name) : IModifier
    {
        public void Attack(AInstrument currentInstrument, bool isCrit) { }
        public void Apply(IBuffable buffable) => buffable.ApplyBuff(make());
        public void Process(float deltaTime) { }
        public void Remove(IBuffable buffable) { }
        public Dictionary<string, string> GetParameterMap() => new();
        public override string ToString() => name;
    }
}
