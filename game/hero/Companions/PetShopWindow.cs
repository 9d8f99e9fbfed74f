using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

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
