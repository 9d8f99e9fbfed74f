using System.Numerics;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Utils;

/// <summary>
/// A resource icon that says what it is: hovered, or clicked (a touch has no hover), it shows a small tip with the
/// resource's name in the player's language and how much of it the wallet holds. It goes wherever resource icons are
/// drawn: on a counter (the type of its <see cref="ResourceView"/>), on a single icon (<see cref="type"/>), or on a
/// price text with sprite tags (<see cref="costText"/>), where it names the entry whose icon or amount is under the pointer.
/// Every tip shows in the one <see cref="ResourceTipPopup"/>.
/// </summary>
public sealed class ResourceTip : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private static readonly ResourceType[] AllTypes = Enum.GetValues<ResourceType>();

    /// <summary>The resource of a single icon (a counter's own type wins).</summary>
    [Authored] public ResourceType type;
    /// <summary>Where the pointer is caught (made a raycast target); the object's own graphic when not set.</summary>
    [Authored] public Graphic? hitArea;
    /// <summary>A price text: the tip names the entry under the pointer.</summary>
    [Authored] public Text? costText;

    private ResourceView? _view;

    /// <summary>Puts a tip on <paramref name="go"/> (or returns the one it has) for a single icon of <paramref name="resource"/>.</summary>
    public static ResourceTip For(GameObject go, ResourceType resource, Graphic? area = null)
    {
        var tip = go.GetComponent<ResourceTip>() ?? go.AddComponent<ResourceTip>();
        tip.type = resource;
        tip.Catch(area ?? tip.hitArea ?? go.GetComponent<Graphic>());
        return tip;
    }

    /// <summary>Puts a tip on a price text: hovering an entry names its resource.</summary>
    public static ResourceTip ForCost(Text text)
    {
        var tip = text.GameObject.GetComponent<ResourceTip>() ?? text.GameObject.AddComponent<ResourceTip>();
        tip.costText = text;
        tip.Catch(text);
        return tip;
    }

    protected override void Awake()
    {
        _view = GetComponent<ResourceView>();
        Catch(hitArea ?? costText ?? GetComponent<Graphic>());
    }

    private void Catch(Graphic? area)
    {
        hitArea = area;
        if (area is not null) area.raycastTarget = true;
    }

    protected override void OnDisable() => ResourceTipPopup.Current?.Leave(this, force: true);

    protected override void OnDestroy() => ResourceTipPopup.Current?.Leave(this, force: true);

    public void OnPointerEnter(PointerEventData e) => ResourceTipPopup.Get().Hover(this, e.position);

    public void OnPointerExit(PointerEventData e) => ResourceTipPopup.Current?.Leave(this, force: false);

    public void OnPointerClick(PointerEventData e) => ResourceTipPopup.Get().Pin(this, e.position);

    /// <summary>The resource shown at a screen point (bottom-left pixels): the entry of a price text there, else the icon's own.</summary>
    public ResourceType? TypeAt(Vector2 screenPoint)
    {
        if (costText is null) return _view is { IsAlive: true } view ? view.type : type;
        return EntryAt(costText, screenPoint);
    }

    /// <summary>
    /// The resource of the price entry at a screen point: the last icon on the pointer's line that starts left of
    /// it (the amount after an icon belongs to it); null off the text's entries.
    /// </summary>
    public static ResourceType? EntryAt(Text text, Vector2 screenPoint)
    {
        var rt = text.GetComponent<RectTransform>();
        if (rt is null || string.IsNullOrEmpty(text.text)) return null;
        var local = rt.ScreenToLocal(screenPoint);
        var glyphs = text.GetGlyphs(rt.rect);
        var line = 1.2f * text.lineSpacing;
        int sprite = -1, found = -1;
        var foundX = float.NegativeInfinity;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Sprite is null) continue;
            sprite++;
            if (local.Y > g.Y || local.Y < g.Y - g.Size * line || g.X > local.X || g.X < foundX) continue;
            found = sprite;
            foundX = g.X;
        }
        return found < 0 ? null : NthTag(text.text, found);
    }

    // The resource named by the n-th sprite tag of a price text (<sprite="Gold" index=0>).
    private static ResourceType? NthTag(string text, int n)
    {
        const string open = "<sprite=\"";
        var at = 0;
        for (var k = 0; ; k++)
        {
            at = text.IndexOf(open, at, StringComparison.Ordinal);
            if (at < 0) return null;
            at += open.Length;
            if (k < n) continue;
            var end = text.IndexOf('"', at);
            if (end < 0) return null;
            var name = text.AsSpan(at, end - at);
            foreach (var t in AllTypes)
                if (name.SequenceEqual(ResourceTypes.GetName(t))) return t;
            return null;
        }
    }

    /// <summary>
    /// The debug console's look at the tip: as if clicked, the first icon of a price on screen (an open page's),
    /// else of the first counter shown.
    /// </summary>
    public static void ShowAnyForDebug()
    {
        var tips = GameObject.FindObjectsOfType<ResourceTip>().Where(t => t.IsActiveAndEnabled && t.hitArea is { IsActiveAndEnabled: true }).ToList();
        var tip = tips.FirstOrDefault(t => t.costText is { text.Length: > 0 }) ?? tips.FirstOrDefault(t => t.costText is null);
        if (tip?.hitArea?.GetComponent<RectTransform>() is not { } rt) return;
        var at = rt.ScreenRect.center;
        if (tip.costText is { } text && text.GetGlyphs(rt.rect).FirstOrDefault(g => g.Sprite is not null) is { Sprite: not null } g)
            at = Vector2.Transform(new Vector2(g.X + g.Size * 0.5f, g.Y - g.Size * 0.5f), rt.LocalToScreen);
        // Pinned a while, so the real pointer elsewhere does not take it away before a screenshot.
        ResourceTipPopup.Get().Pin(tip, at, 30f);
    }

    /// <summary>The tip's text: the resource's name and what the wallet holds.</summary>
    public static string Describe(ResourceType resource, ResourcesData? wallet)
    {
        var name = ResourceTypes.LocalizedName(resource);
        if (wallet is null) return name;
        return name + "\n" + LocalizeTextStyle.GetLocalizedString(HeldKey).Replace("<amount>", wallet[resource].Format());
    }

    public const string HeldKey = "resource_tip_held";
}

/// <summary>
/// The one small tip the resource icons share, over every window. It follows the hovered icon, or stays a few
/// seconds after a click; hidden it does no work a frame.
/// </summary>
public sealed class ResourceTipPopup : Behaviour
{
    /// <summary>How long a clicked tip stays when the pointer has left its icon (unscaled seconds).</summary>
    public const float PinSeconds = 2.5f;
    private const float Width = 260f;

    /// <summary>The popup's template (tools/scenes/make_hud.py).</summary>
    public const string Template = "ResourceTipPopup";

    // Written with the template.
    [Authored] public RectTransform? box;
    [Authored] public Text? label;

    private RectTransform? _root;
    private RectTransform? _box;
    private Text? _label;
    private ResourceTip? _source;
    private ResourceType? _shown;
    private float _pinned;
    private bool _hovered;
    private Vector2 _at;

    /// <summary>The popup of the running game, when one was made.</summary>
    public static ResourceTipPopup? Current => Service<ResourceTipPopup>.Get() is { IsAlive: true } p ? p : null;

    /// <summary>The popup of the running game, made on first use.</summary>
    public static ResourceTipPopup Get()
    {
        if (Current is { } p) return p;
        var popup = ContentDatabase.Current.GetTemplate(Template).Instantiate<ResourceTipPopup>();
        GameObject.DontDestroyOnLoad(popup.GameObject);
        Service<ResourceTipPopup>.Set(popup);
        return popup;
    }

    /// <summary>Whether the tip is on screen.</summary>
    public bool Shown => _box is not null && _box.GameObject.ActiveSelf;

    /// <summary>The text on screen, or empty while hidden.</summary>
    public string Caption => Shown && _label is not null ? _label.text : "";

    /// <summary>The resource the tip names while shown.</summary>
    public ResourceType? ShownType => Shown ? _shown : null;

    protected override void Awake()
    {
        _root = GetComponent<RectTransform>();
        _box = box;
        _label = label;
        Enabled = false;
    }

    public void Hover(ResourceTip tip, Vector2 screenPoint)
    {
        _source = tip;
        _hovered = true;
        Show(tip.TypeAt(screenPoint), screenPoint);
    }

    public void Pin(ResourceTip tip, Vector2 screenPoint, float seconds = PinSeconds)
    {
        _source = tip;
        _pinned = seconds;
        Show(tip.TypeAt(screenPoint), screenPoint);
    }

    /// <summary>The pointer left <paramref name="tip"/> (a pinned tip stays its time), or it went away (<paramref name="force"/>).</summary>
    public void Leave(ResourceTip tip, bool force)
    {
        if (!ReferenceEquals(tip, _source)) return;
        _hovered = false;
        if (force || _pinned <= 0f) Hide();
    }

    private void Show(ResourceType? resource, Vector2 screenPoint)
    {
        if (resource is not { } type || _box is null || _label is null || _root is null)
        {
            if (_pinned <= 0f) Hide();
            return;
        }
        _shown = type;
        _label.text = ResourceTip.Describe(type, ResourcesData.Current);
        _box.GameObject.SetActive(true);
        Enabled = true;
        _at = screenPoint;
        Place(screenPoint);
    }

    // Just above the pointer, kept inside the screen.
    private void Place(Vector2 screenPoint)
    {
        var local = _root!.ScreenToLocal(screenPoint) - _root.rect.min;
        var size = _root.rect.size;
        var half = Width * 0.5f + 8f;
        var x = size.X > 2 * half ? Math.Clamp(local.X, half, size.X - half) : size.X * 0.5f;
        var height = MathF.Max(_box!.rect.height, 80f);
        var y = local.Y + 28f;
        if (y + height > size.Y) y = MathF.Max(0f, local.Y - 28f - height);
        _box.anchoredPosition = new Vector2(x, y);
    }

    private void Hide()
    {
        _source = null;
        _hovered = false;
        _pinned = 0f;
        _shown = null;
        _box?.GameObject.SetActive(false);
        // Hidden, the tip has nothing to follow: no call a frame.
        Enabled = false;
    }

    protected override void Update()
    {
        if (!Shown) return;
        if (_source is not { IsAlive: true, IsActiveAndEnabled: true } source)
        {
            Hide();
            return;
        }
        if (_pinned > 0f)
        {
            _pinned -= Time.UnscaledDeltaTime;
            if (_pinned <= 0f && !_hovered)
            {
                Hide();
                return;
            }
        }
        // Over a price text the entry under the pointer changes as the pointer moves along it.
        if (_hovered && source.costText is not null)
        {
            var at = Input.MousePosition;
            var type = source.TypeAt(at);
            if (type != _shown)
            {
                Show(type, at);
                return;
            }
        }
        // Placed again while shown: the canvas is first laid out after the frame the tip was made in, and the
        // tip's own height is known once its text is.
        Place(_at);
    }
}
