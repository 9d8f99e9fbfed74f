using Dornak.Features.Localization;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Hud;

/// <summary>
/// The whole wallet, bottom left above the window buttons (F4 shows and hides it): the main currencies and every other resource
/// held, each with its icon, its name in the player's language and its amount. F6 runs the debug credit
/// (<see cref="HudDebugActions.AddResources"/>) where the debug console is on. Rows are made once per type and rewritten only when an
/// amount or the language changed, so an unchanged wallet costs nothing a frame.
/// </summary>
public sealed class WalletPanel : Behaviour
{
    public const string CheatHintKey = "wallet_panel_cheat_hint";

    private static readonly ResourceType[] AlwaysShown = [ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.Crystal];
    private static readonly ResourceType[] AllTypes = Enum.GetValues<ResourceType>();

    private sealed class Row
    {
        public required GameObject Root;
        public required Image Icon;
        public required Text Name;
        public required Text Amount;
        public float Shown = float.NaN;
    }

    // Written with the HUD's template (tools/scenes/make_hud.py).
    [Authored] public RectTransform? panel;
    [Authored] public Text? hint;
    /// <summary>One resource's row: icon (with its tip), name and amount.</summary>
    [Authored] public Template? row;

    private readonly Dictionary<ResourceType, Row> _rows = new();
    private RectTransform? _panel;
    private RectTransform? _list;
    private Text? _hint;
    private ResourcesData? _wallet;
    private Action? _markDirty;
    private Action<SystemLanguage>? _onLanguage;
    private bool _dirty = true;
    private bool _namesDirty = true;

    public bool Shown => _panel is not null && _panel.GameObject.ActiveSelf;

    /// <summary>The rows on screen, top to bottom: type, shown name and shown amount.</summary>
    public IEnumerable<(ResourceType Type, string Name, string Amount, string? Icon)> Lines =>
        _list is null ? [] : _list.Transform.Children
            .Select(c => _rows.FirstOrDefault(r => ReferenceEquals(r.Value.Root, c.GameObject)))
            .Where(r => r.Value is not null && r.Value.Root.ActiveSelf)
            .Select(r => (r.Key, r.Value.Name.text, r.Value.Amount.text, r.Value.Icon.sprite));

    public string Hint => _hint?.text ?? "";

    protected override void Awake()
    {
        _markDirty = () => _dirty = true;
        _onLanguage = _ => { _namesDirty = true; _dirty = true; };
        LocalizationDataTable.LanguageChanged += _onLanguage;
        Build();
        _panel?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        Follow(null);
    }

    public void Toggle() => _panel?.GameObject.SetActive(!Shown);

    protected override void Start() => DebugConsole.Current.AddAction("Wallet panel", Toggle, HudDebugActions.Group);

    protected override void Update()
    {
        if (!Input.KeyboardCaptured)
        {
            if (Input.GetKeyDown(Key.F4)) Toggle();
            // A cheat: only where the developer tools are on (see the debug console).
            if (Input.GetKeyDown(Key.F6) && DebugConsole.Current.IsAvailable) HudDebugActions.AddResources();
        }
        Follow(ResourcesData.Current);
        if (Shown && _dirty && _wallet is not null) Refresh(_wallet);
    }

    private void Build()
    {
        // Rows sit straight in the panel's column, the hint last: the panel's fitter sizes it to them.
        _panel = panel;
        _list = panel;
        _hint = hint;
    }

    private Row RowOf(ResourceType type)
    {
        if (_rows.TryGetValue(type, out var row)) return row;
        var rt = this.row!.Instantiate(_list!.Transform);
        rt.Name = type.ToString();
        var icon = rt.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        ResourceTip.For(icon.GameObject, type);
        var name = rt.Transform.Find("Name")!.GameObject.GetComponent<Text>()!;
        var amount = rt.Transform.Find("Amount")!.GameObject.GetComponent<Text>()!;
        row = new Row { Root = rt, Icon = icon, Name = name, Amount = amount };
        _rows[type] = row;
        return row;
    }

    // The wallet can be replaced (a scene holding its initializer loads again): listen to the current one.
    private void Follow(ResourcesData? wallet)
    {
        if (ReferenceEquals(wallet, _wallet)) return;
        if (_wallet is not null && _markDirty is not null) foreach (var r in _wallet) r.ValueChanged -= _markDirty;
        _wallet = wallet;
        if (wallet is not null && _markDirty is not null) foreach (var r in wallet) r.ValueChanged += _markDirty;
        _dirty = true;
    }

    private void Refresh(ResourcesData wallet)
    {
        _dirty = false;
        var names = _namesDirty;
        _namesDirty = false;
        var index = 0;
        foreach (var type in AllTypes)
        {
            if (!wallet.resources.TryGetValue(type, out var entry)) continue;
            var amount = entry.GetAmount();
            var show = amount != 0f || Array.IndexOf(AlwaysShown, type) >= 0;
            if (!show)
            {
                if (_rows.TryGetValue(type, out var hidden)) hidden.Root.SetActive(false);
                continue;
            }
            var isNew = !_rows.ContainsKey(type);
            var row = RowOf(type);
            row.Root.SetActive(true);
            row.Root.Transform.SetSiblingIndex(index++);
            if (isNew || names) row.Name.text = ResourceTypes.LocalizedName(type);
            if (isNew) row.Icon.sprite = wallet.GetIcon(type);
            if (isNew || amount != row.Shown)
            {
                row.Shown = amount;
                row.Amount.SetCompact(amount);
            }
        }
        if (_hint is not null)
        {
            _hint.Transform.SetAsLastSibling();
            var cheats = DebugConsole.Current.IsAvailable;
            _hint.GameObject.SetActive(cheats);
            if (cheats && (names || _hint.text.Length == 0)) _hint.text = LocalizeTextStyle.GetLocalizedString(CheatHintKey);
        }
    }
}
