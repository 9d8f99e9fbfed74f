using Dornak.Features.Hud;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Mate.Scripts;

/// <summary>
/// The companion collection: one card per configured companion (picture, name, level or "not collected"),
/// each opening the companion's page. It opens from the HUD's "More" menu.
/// </summary>
public class PetShopWindow : AWindow
{
    public const string MenuId = "companions";
    public const string TitleKey = "window_companions";

    [Authored] public PetView? petViewPrefab;
    [Authored] public List<MateConfig> configs = new();
    [Authored] public RectTransform? mateRoot;
    public PetPage? petPage;
    public readonly List<PetView> cards = new();
    private bool _built;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<PetShopWindow>.Set(this);
    }

    protected override void Start()
    {
        Build();
        HudMenu.Add(MenuId, TitleKey, OpenFromMenu);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<PetShopWindow>.Get(), this)) Service<PetShopWindow>.Set(null);
    }

    /// <summary>Asks the window system to open the collection, alone on screen.</summary>
    public static void OpenFromMenu() =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.PetShop, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    /// <summary>Makes the cards once, in the order of the configured entries.</summary>
    public void Build()
    {
        if (_built || petViewPrefab is null || mateRoot is null) return;
        _built = true;
        petPage ??= Service<PetPage>.Get();
        foreach (var config in configs)
        {
            if (config is null) continue;
            config.Init();
            var card = Component.Instantiate(petViewPrefab, mateRoot.Transform);
            card.GameObject.SetActive(true);
            card.Init(config);
            card.onOpen += OpenPage;
            cards.Add(card);
        }
    }

    private void OpenPage(MateConfig config) => (petPage ??= Service<PetPage>.Get())?.Open(config);

    public override void Open()
    {
        Build();
        RefreshView();
        base.Open();
    }

    /// <summary>Shows each card's level as it stands now (a companion granted meanwhile shows at once).</summary>
    public override void RefreshView()
    {
        foreach (var card in cards) card.Show();
    }
}

/// <summary>A card of the collection: the companion's picture, name and level; its button opens the companion's page.</summary>
public class PetView : Behaviour
{
    public const string LevelKey = "companion_level";
    public const string NotCollectedKey = "companion_not_collected";

    [Authored] public Image? icon;
    [Authored] public Text? level;
    [Authored] public Text? title;
    [Authored] public Button? open;
    public MateConfig? mateConfig;

    public event Action<MateConfig> onOpen = static _ => { };

    private Action<SystemLanguage>? _onLanguage;

    public void Init(MateConfig config)
    {
        mateConfig = config;
        if (icon is not null) icon.sprite = config.icon;
        if (open is not null)
        {
            open.onClick.RemoveAllListeners();
            open.onClick.AddListener(() => { if (mateConfig is { } c) onOpen(c); });
        }
        if (_onLanguage is null)
        {
            _onLanguage = _ => Show();
            LocalizationDataTable.LanguageChanged += _onLanguage;
        }
        Show();
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
    }

    /// <summary>The name and the level; an entry not collected yet (no level saved) reads "not collected".</summary>
    public void Show()
    {
        if (mateConfig is not { } c) return;
        if (title is not null) title.text = LocalizeTextStyle.GetLocalizedString(c.nameKey);
        if (level is not null) level.text = LevelText(c);
    }

    public static string LevelText(MateConfig c) => c.Level > 0
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizeTextStyle.GetLocalizedString(LevelKey), c.Level)
        : LocalizeTextStyle.GetLocalizedString(NotCollectedKey);
}

/// <summary>The page of one companion: its picture, name, level, and whether it fights beside the hero.</summary>
public class PetPage : AWindow
{
    public const string CollectedKey = "companion_collected";
    public const string MissingKey = "companion_missing";

    [Authored] public Image? icon;
    [Authored] public Text? title;
    [Authored] public Text? level;
    [Authored] public Text? status;
    public MateConfig? shown;
    private Action<SystemLanguage>? _onLanguage;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<PetPage>.Set(this);
    }

    protected override void Start()
    {
        _onLanguage = _ => RefreshView();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<PetPage>.Get(), this)) Service<PetPage>.Set(null);
    }

    /// <summary>Opens the page for <paramref name="config"/>, over the collection.</summary>
    public void Open(MateConfig config)
    {
        shown = config;
        config.Init();
        RefreshView();
        Open();
    }

    public override void RefreshView()
    {
        if (shown is not { } c) return;
        if (icon is not null) icon.sprite = c.icon;
        if (title is not null) title.text = LocalizeTextStyle.GetLocalizedString(c.nameKey);
        if (level is not null) level.text = PetView.LevelText(c);
        if (status is not null) status.text = LocalizeTextStyle.GetLocalizedString(c.IsOpened ? CollectedKey : MissingKey);
    }
}
