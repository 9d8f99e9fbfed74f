using Dornak.Features.Analytics;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skins;

/// <summary>
/// The skins shop: a building on the island whose visit opens the skins window once built, and the service that
/// owns the skins. Exactly one skin is worn: wearing one adds its stat modifiers and attack effects to the hero,
/// taking it off removes them and puts the default skin back on.
/// </summary>
public class SkinsShop : ABuilding
{
    public const string Reason = "Skins|";

    [Authored] public SkinsData data = new();

    public readonly List<Skin> skins = new();
    public SkinsShopWindow? window;

    /// <summary>Raised when a skin turns bought, however it was had (price, store, reward).</summary>
    public event Action<Skin> SkinBought = static _ => { };

    public IReadOnlyList<Skin> Skins => skins;

    /// <summary>The skin worn now, if any.</summary>
    public Skin? Equipped
    {
        get
        {
            foreach (var s in skins) if (s.IsEquiped) return s;
            return null;
        }
    }

    public Skin? Get(SkinType type)
    {
        foreach (var s in skins) if (s.type == type) return s;
        return null;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SkinsShop>.Set(this);
    }

    public override void OnStart()
    {
        base.OnStart();
        BuildSkins();
        window = Service<SkinsShopWindow>.Get();
        window?.SetData(this);
        Init();
        var console = DebugConsole.Current;
        console.AddAction("Skins shop", OpenForDebug, DebugGroup);
        console.AddAction("Skins shop: next tile", () => window?.SelectNextForDebug(), DebugGroup);
    }

    public const string DebugGroup = "Skins";

    /// <summary>The shop built (as a building reward builds it) and its window opened, as a visit does.</summary>
    private void OpenForDebug()
    {
        if (!isBuilded.Value) BuildFree();
        OnOpenBuilding();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var s in skins) s.Dispose();
        if (ReferenceEquals(Service<SkinsShop>.Get(), this)) Service<SkinsShop>.Set(null);
    }

    private void BuildSkins()
    {
        foreach (var s in skins) s.Dispose();
        skins.Clear();
        var wallet = Service<Player>.Get()?.resourcesData ?? ResourcesData.Current;
        skins.AddRange(data.GetSkins(wallet));
        foreach (var skin in skins)
        {
            var s = skin;
            s.Buyable.Bought += () => OnPaid(s);
            s.BoughtChanged += RaiseBought;
        }
        // The heroine is every player's from the start, whatever an older save says.
        Get(SkinType.Female)?.Buy();
    }

    private void RaiseBought(Skin skin) => SkinBought(skin);

    private void OnPaid(Skin skin)
    {
        skin.Buy();
        VardelosAnalytics.Report("Skins", new Dictionary<string, object?> { [skin.type.ToString()] = skin.Buyable.GetUIString() });
    }

    /// <summary>Wears the first skin flagged worn (a cloud restore may have flagged two); else shows the default look.</summary>
    public void Init()
    {
        foreach (var s in skins)
            if (s.IsEquiped)
            {
                Equip(s);
                return;
            }
        foreach (var s in skins)
            if (s.IsDefault)
            {
                HeroLooks()?.Set(s.type);
                return;
            }
    }

    /// <summary>
    /// Pays the price when it can be paid: a wallet price at once (the skin is bought before this returns), a store
    /// price only starts the purchase (bought when the store grants it). Never wears it.
    /// </summary>
    public void Buy(Skin skin)
    {
        if (skin.IsBought || !skin.Buyable.CanBuy()) return;
        skin.Buyable.Buy(Reason + skin.type);
    }

    /// <summary>A skin given as a reward: owned without paying; the open window shows it at once.</summary>
    public void Grant(SkinType type)
    {
        if (Get(type) is { } skin) skin.Buy();
        else new SavableBool(Skin.BoughtPrefix + type, false).Value = true;
    }

    /// <summary>
    /// Wears the skin: every skin flagged worn is taken off first, then its modifiers and effects go on the hero. What
    /// comes off the hero is what this shop put on (a flag read from the save never put anything on), so an effect
    /// is never taken off a hero that does not carry it.
    /// </summary>
    public void Equip(Skin skin)
    {
        foreach (var s in skins)
            if (s.IsEquiped) s.Dequip();
        TakeOffWorn();
        skin.Equip();
        if (Service<Player>.Get() is { IsAlive: true } hero)
        {
            foreach (var m in skin.Modifiers) hero.PlayerStats.AddModifier(m);
            foreach (var m in skin.AttackModifiers) m.Apply(hero);
            _onHero = skin;
            _hero = hero;
        }
        HeroLooks()?.Set(skin.type);
    }

    /// <summary>Takes the skin off and wears the first default skin (if the shop has one).</summary>
    public void Dequip(Skin skin)
    {
        skin.Dequip();
        if (ReferenceEquals(_onHero, skin)) TakeOffWorn();
        foreach (var s in skins)
            if (s.IsDefault)
            {
                Equip(s);
                return;
            }
    }

    private Skin? _onHero;
    private Player? _hero;

    private void TakeOffWorn()
    {
        var skin = _onHero;
        var hero = _hero;
        _onHero = null;
        _hero = null;
        if (skin is null || hero is not { IsAlive: true }) return;
        foreach (var m in skin.Modifiers) hero.PlayerStats.RemoveModifier(m);
        foreach (var m in skin.AttackModifiers) m.Remove(hero);
    }

    private static SkinController? HeroLooks() =>
        Service<Player>.Get() is { IsAlive: true } hero ? hero.GetComponentInChildren<SkinController>(true) : null;

    public override void OnOpenBuilding()
    {
        if (isBuilded.Value)
        {
            window ??= Service<SkinsShopWindow>.Get();
            window?.SetData(this);
        }
        OpenOrBuild(WindowType.SkinsShop, true);
    }

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.SkinsShop, false);
}
