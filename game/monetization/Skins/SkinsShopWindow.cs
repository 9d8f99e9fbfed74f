using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skins;

/// <summary>
/// The skins shop's window: a tile per listed skin, the hero's figure in the selected skin, its price, its stat
/// rows, its attack-effect line, its unlock text, and one button that buys, wears or takes off the selected skin.
/// </summary>
public class SkinsShopWindow : AWindow
{
    public const string NameVariable = "name";
    public const string StateVariable = "state";
    /// <summary>The line of a skin with an attack effect (the skins' only effect is the katana bonus).</summary>
    public const string AttackEffectKey = "skins_katana_bonus";

    [Authored] public Button? button;
    [Authored] public Text? buttonText, nameText;
    [Authored] public Text? costText;
    [Authored] public Text? unlockDescriptionText;
    [Authored] public Text? modifierDescription;
    [Authored] public GameObject? modifierRoot;
    [Authored] public SkinView? skinViewPrefab;
    [Authored] public RectTransform? skinsContainer;
    [Authored] public StatView? statViewPrefab;
    [Authored] public RectTransform? statsContainer;
    /// <summary>Where the preview camera's picture is drawn.</summary>
    [Authored] public CameraImage? previewImage;

    /// <summary>One tile per listed skin, in the shop's order; never removed.</summary>
    public readonly Dictionary<SkinType, SkinView> skinViews = new();
    private readonly List<SkinView> _order = new();
    public readonly List<StatView> statViews = new();
    public Player? player;
    public SkinsPreview? preview;
    public SkinsShop? shop;
    public SkinView? currentView;

    private Action<SkinView>? _onSelected;
    private Action<SkinType>? _onEquiped, _onDequiped;
    private Action<Skin>? _onBought;
    private Action? _onClick;

    /// <summary>The tiles in the order they were made.</summary>
    public IReadOnlyList<SkinView> Views => _order;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SkinsShopWindow>.Set(this);
        _onSelected = OnSelected;
        _onEquiped = OnEquiped;
        _onDequiped = OnDequiped;
        _onBought = OnBought;
        _onClick = OnClick;
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        preview = Service<SkinsPreview>.Get();
        if (_onClick is not null) button?.onClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (shop is not null && _onBought is not null) shop.SkinBought -= _onBought;
        if (ReferenceEquals(Service<SkinsShopWindow>.Get(), this)) Service<SkinsShopWindow>.Set(null);
    }

    public void SetData(SkinsShop shop)
    {
        if (!ReferenceEquals(this.shop, shop))
        {
            if (this.shop is not null && _onBought is not null) this.shop.SkinBought -= _onBought;
            this.shop = shop;
            shop.SkinBought += _onBought ??= OnBought;
        }
        if (skinViewPrefab is null) return;
        // The shop may hand itself over before this window's own creation step ran.
        _onSelected ??= OnSelected;
        _onEquiped ??= OnEquiped;
        _onDequiped ??= OnDequiped;
        foreach (var skin in shop.Skins)
        {
            if (skin.IsDefault || !skin.IsShow || skinViews.ContainsKey(skin.type)) continue;
            var view = Instantiate(skinViewPrefab, skinsContainer != null ? skinsContainer.Transform : Transform);
            view.GameObject.SetActive(true);
            view.SetData(skin);
            view.Selected += _onSelected!;
            skinViews[skin.type] = view;
            _order.Add(view);
            skin.Equped += _onEquiped!;
            skin.Dequped += _onDequiped!;
        }
    }

    public override void Open()
    {
        preview ??= Service<SkinsPreview>.Get();
        if (preview is { IsAlive: true })
        {
            preview.Enable();
            if (previewImage is not null) previewImage.camera = preview.camera;
        }
        base.Open();
        SelectFirstView();
        style?.ApplyStyle("Default");
        RefreshView();
    }

    public override void Close()
    {
        if (preview is { IsAlive: true }) preview.Disable();
        base.Close();
    }

    public void SelectFirstView()
    {
        currentView?.Deselect();
        currentView = _order.Count > 0 ? _order[0] : null;
        currentView?.Select();
    }

    /// <summary>Selects the tile after the current one (the first after the last), as its click does.</summary>
    public void SelectNextForDebug()
    {
        if (_order.Count == 0) return;
        var at = currentView is null ? -1 : _order.IndexOf(currentView);
        OnSelected(_order[(at + 1) % _order.Count]);
    }

    public void OnSelected(SkinView view)
    {
        currentView?.Deselect();
        currentView = view;
        view.Select();
        preview?.Play("Default");
        RefreshView();
    }

    public void OnEquiped(SkinType type)
    {
        if (!skinViews.TryGetValue(type, out var view)) return;
        if (view.Skin is { } skin) preview?.Play(skin.Anim);
        view.Equip();
    }

    public void OnDequiped(SkinType type)
    {
        if (skinViews.TryGetValue(type, out var view)) view.Dequip();
    }

    /// <summary>However a skin became bought (its price, the store, a reward), its tile and an open window show it.</summary>
    private void OnBought(Skin skin)
    {
        if (skinViews.TryGetValue(skin.type, out var view)) view.Buy();
        if (isVisible && ReferenceEquals(currentView?.Skin, skin)) RefreshView();
    }

    public void OnClick()
    {
        if (shop is null || currentView?.Skin is not { } skin) return;
        if (skin.IsBought)
        {
            if (skin.IsEquiped) shop.Dequip(skin);
            else shop.Equip(skin);
        }
        else
        {
            shop.Buy(skin);
            // A store purchase is only started here: the marker waits for the store's grant (or stays off on a cancel).
            if (skin.IsBought) currentView.Buy();
        }
        RefreshView();
    }

    public override void RefreshView()
    {
        if (currentView?.Skin is not { } skin) return;
        var bought = skin.IsBought;
        if (costText is not null) costText.text = bought ? "" : skin.Buyable.GetUIString();
        preview?.Set(skin.type);
        if (button is not null)
        {
            button.interactable = bought || skin.Buyable.CanBuy();
            button.GameObject.SetActive(skin.IsUnlocked || bought);
        }
        if (unlockDescriptionText is not null)
        {
            var locked = !skin.IsUnlocked && !bought;
            unlockDescriptionText.GameObject.SetActive(locked);
            unlockDescriptionText.text = locked ? skin.LocalizedUnlockDescription : "";
        }
        var effect = skin.AttackModifiers.Count > 0;
        modifierRoot?.SetActive(effect);
        if (modifierDescription is not null) modifierDescription.text = effect ? LocalizeTextStyle.GetLocalizedString(AttackEffectKey) : "";
        if (style is not null)
        {
            if (style.HasVariable(NameVariable)) style.SetVariable(NameVariable, skin.name);
            if (style.HasVariable(StateVariable)) style.SetVariable(StateVariable, StateOf(skin));
            style.ApplyStyle("Default");
        }
        RefreshStats(skin);
    }

    /// <summary>What the button does for a skin: "Buy", "Dequip" or "Equip".</summary>
    public static string StateOf(Skin skin) => !skin.IsBought ? "Buy" : skin.IsEquiped ? "Dequip" : "Equip";

    private void RefreshStats(Skin skin)
    {
        var mods = skin.Modifiers;
        var count = Math.Max(statViews.Count, mods.Count);
        var data = (player ??= Service<Player>.Get())?.PlayerStats.statsData;
        for (var i = 0; i < count; i++)
        {
            if (i < mods.Count)
            {
                if (i >= statViews.Count)
                {
                    if (statViewPrefab is null) return;
                    statViews.Add(Instantiate(statViewPrefab, statsContainer != null ? statsContainer.Transform : Transform));
                }
                var row = statViews[i];
                row.GameObject.SetActive(true);
                if (data is not null) row.Init(mods[i], data);
            }
            else statViews[i].GameObject.SetActive(false);
        }
    }
}
