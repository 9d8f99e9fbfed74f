using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Parachute;

/// <summary>
/// The item a parachute carries: its icon in the rarity's frames, its class, its name and rarity, the watch button
/// (an ad for the item) and the close cross (which sends a parachute without a lifetime away). One window serves
/// the parachute the hero touched last.
/// </summary>
public sealed class DropboxWindow : AWindow
{
    // Written with the window's template (tools/scenes/make_parachute.py).
    [Authored] public Image? icon, frame, levelFrame, typeFrame, lightFrame, itemClassIcon;
    [Authored] public Button? showButton;
    [Authored] public Text? itemName, rarityName;

    public UiData? uiData;
    /// <summary>The parachute the window shows, or none (the console's look at the window).</summary>
    public Dropbox? owner;
    private Item? _item;
    private Action<SystemLanguage>? _onLanguage;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<DropboxWindow>.Set(this);
        showButton?.onClick.AddListener(Watch);
        // The cross closes the window (the base wires it); a parachute without a lifetime goes with it.
        closeButton?.onClick.AddListener(CloseOwner);
        _onLanguage = _ => WriteTexts();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<DropboxWindow>.Get(), this)) Service<DropboxWindow>.Set(null);
    }

    protected override void Start()
    {
        DebugConsole.Current.AddAction("Parachute window", ShowSample, WindowsDebugActions.Group);
    }

    private void Watch()
    {
        if (owner is { IsAlive: true } o) o.ShowRewardedAds();
        else WindowOrder.Close(this);
    }

    private void CloseOwner()
    {
        if (owner is { IsAlive: true } o) o.CloseAndDestroy();
    }

    /// <summary>Opens the window for a parachute the hero touched.</summary>
    public void Show(Dropbox box)
    {
        if (box.item is null) return;
        owner = box;
        Init(box.item.item);
        Open();
        box.OnWindowOpened();
    }

    /// <summary>Closes the window when it shows that parachute.</summary>
    public void CloseFor(Dropbox box)
    {
        if (!ReferenceEquals(owner, box)) return;
        owner = null;
        if (IsVisible) WindowOrder.Close(this);
    }

    /// <summary>Fills the window with the item: icon, rarity frames, class icon, name and rarity.</summary>
    public void Init(Item item)
    {
        _item = item;
        uiData ??= Service<UiData>.Get();
        if (icon is not null) icon.sprite = item.icon;
        var rarity = uiData?.GetRarity(item.rarity) ?? default;
        if (frame is not null) frame.color = rarity.color;
        if (typeFrame is not null) typeFrame.color = rarity.color;
        if (lightFrame is not null) lightFrame.color = rarity.lightColor;
        if (levelFrame is not null) levelFrame.color = ParachuteRules.LevelFrame(rarity.color);
        if (itemClassIcon is not null && uiData is not null) itemClassIcon.sprite = uiData.notDefinedClass;
        WriteTexts();
    }

    private void WriteTexts()
    {
        if (_item is null) return;
        if (itemName is not null) itemName.text = LocalizeTextStyle.GetLocalizedString(_item.name);
        if (rarityName is not null) rarityName.text = LocalizeTextStyle.GetLocalizedString("rarity_" + _item.rarity);
    }

    /// <summary>The window with an item of the configuration and no parachute behind it.</summary>
    private void ShowSample()
    {
        if (ItemConfig.Current is not { } config || !config.itemData.TryGetValue(ItemConfigType.Armor, out var data)) return;
        owner = null;
        Init(ParachuteRules.MakeItem(Rarity.Epic, ItemConfigType.Armor, data, ItemClassType.None));
        Open();
    }
}
