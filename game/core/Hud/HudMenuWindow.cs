using Dornak.Features.Localization;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.UI.Scripts;

/// <summary>The window the HUD's "More" button opens: one button per registered entry.</summary>
public class HudMenuWindow : AWindow
{
    public const string EmptyKey = "hud_menu_empty";
    [Authored] public RectTransform? body;
    /// <summary>Where the entry buttons go (the scrolling list of the template).</summary>
    [Authored] public RectTransform? list;
    /// <summary>One entry's button.</summary>
    [Authored] public Template? row;

    /// <summary>The buttons shown, in entry order (for the player and for tests).</summary>
    public readonly List<(Button button, Text caption, HudMenu.Entry entry)> rows = new();
    [Authored] public Text? emptyText;
    private int _builtVersion = -1;
    private Action<SystemLanguage>? _onLanguage;

    public override void OnCreate()
    {
        base.OnCreate();
        Services.Service<HudMenuWindow>.Set(this);
    }

    protected override void Start()
    {
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
        DebugConsole.Current.AddAction("More menu", () => { if (!IsVisible) Open(); }, Dornak.Features.Hud.HudDebugActions.Group);
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Services.Service<HudMenuWindow>.Get(), this)) Services.Service<HudMenuWindow>.Set(null);
    }

    protected override void Update()
    {
        if (IsVisible && _builtVersion != HudMenu.Version) Rebuild();
        if (Input.KeyboardCaptured || !Input.GetKeyDown(Key.M)) return;
        if (IsVisible) Close();
        else Open();
    }

    public override void Open()
    {
        Rebuild();
        base.Open();
    }

    /// <summary>Runs the entry as a click on its button does: the menu closes first, so the chosen window is on top.</summary>
    public void Choose(HudMenu.Entry entry)
    {
        if (IsVisible) Close();
        entry.Open();
    }

    private void Rebuild()
    {
        _builtVersion = HudMenu.Version;
        foreach (var (button, _, _) in rows) EngineObject.Destroy(button.GameObject);
        rows.Clear();
        foreach (var entry in HudMenu.Entries)
        {
            if (row is null || list is null) break;
            var button = row.Instantiate<Button>(list.Transform);
            button.GameObject.Name = entry.Id;
            var caption = button.GetComponentInChildren<Text>(true)!;
            var chosen = entry;
            button.onClick.AddListener(() => Choose(chosen));
            rows.Add((button, caption, entry));
        }
        emptyText?.GameObject.SetActive(rows.Count == 0);
        Relabel();
    }

    private void Relabel()
    {
        foreach (var (_, caption, entry) in rows) caption.text = LocalizeTextStyle.GetLocalizedString(entry.LabelKey);
        if (emptyText is not null) emptyText.text = LocalizeTextStyle.GetLocalizedString(EmptyKey);
    }
}
