using System.Numerics;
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
    private static readonly Vector2 RowSize = new(144, 26);

    [Authored] public RectTransform? body;

    /// <summary>The buttons shown, in entry order (for the player and for tests).</summary>
    public readonly List<(Button button, Text caption, HudMenu.Entry entry)> rows = new();
    public Text? emptyText;
    private RectTransform? _list;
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
        var parent = (body ?? GetComponent<RectTransform>())!.Transform;
        if (_list is null)
        {
            // The body is the frame below its title; the list scrolls when more entries than fit are added.
            var area = UiFactory.Element(parent, "List Area", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, -16), new(-28, -76));
            _list = UiFactory.ScrollList(area.Transform, "Entries", 5, out _);
            // Two columns, so a dozen windows fit without scrolling.
            EngineObject.DestroyImmediate(_list.GameObject.GetComponent<VerticalLayoutGroup>()!);
            var grid = _list.GameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = RowSize;
            grid.spacing = new Vector2(6, 5);
            grid.padding = new Padding(8, 8, 8, 8);
            grid.constraint = GridConstraint.FixedColumnCount;
            grid.constraintCount = 2;
            emptyText = UiFactory.Label(area.Transform, "Empty", "", 13, new Color(0.93f, 0.9f, 0.82f, 1f), TextAnchor.MiddleCenter);
        }
        foreach (var (button, _, _) in rows) EngineObject.Destroy(button.GameObject);
        rows.Clear();
        foreach (var entry in HudMenu.Entries)
        {
            var button = UiFactory.Button(_list.Transform, entry.Id, "", RowSize, new Color(0.11f, 0.16f, 0.24f, 1f), 13);
            var caption = button.GetComponentInChildren<Text>(true)!;
            var chosen = entry;
            button.onClick.AddListener(() => Choose(chosen));
            rows.Add((button, caption, entry));
        }
        emptyText!.GameObject.SetActive(rows.Count == 0);
        Relabel();
    }

    private void Relabel()
    {
        foreach (var (_, caption, entry) in rows) caption.text = LocalizeTextStyle.GetLocalizedString(entry.LabelKey);
        if (emptyText is not null) emptyText.text = LocalizeTextStyle.GetLocalizedString(EmptyKey);
    }
}
