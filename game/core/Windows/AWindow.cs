using Dornak.Features.Sound;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>
/// The base of every screen opened over the island. It owns the look of opening and closing (a
/// quick fade and an overshooting scale, in unscaled time so it also plays while the game is
/// paused), the pop-up and click sounds, the window's text style and the opening and closing events.
/// A window is laid out in a template or scene (see docs/architecture.md, "Windows") whose root holds
/// the window component, a <see cref="CanvasGroup"/> and, usually, a <see cref="WindowProvider"/>.
/// </summary>
public abstract class AWindow : Behaviour
{
    /// <summary>The transform whose local scale is animated (the window's own when not authored).</summary>
    [Authored] public RectTransform? rectTransform;
    /// <summary>The alpha tween of the last open or close.</summary>
    public Tween tween;
    /// <summary>The scale tween of the last open or close.</summary>
    public Tween tween2;
    /// <summary>Title text, for windows that show one.</summary>
    [Authored] public string name = "";
    [Authored] public CanvasGroup? canvasGroup;
    [Authored] public GraphicRaycaster? graphicRaycaster;
    [Authored] public bool withRaycaster;
    /// <summary>The window's text style; may be empty.</summary>
    [Authored] public StyleContext? style;
    /// <summary>Variables substituted into the window's texts ("time", "status"...); the style's own context when not authored.</summary>
    [Authored] public StyleContext? styleContext;
    /// <summary>The style applied on every open.</summary>
    [Authored] public string styleValue = "Default";
    /// <summary>The scale of the open window.</summary>
    [Authored] public float startSize = 2f;
    /// <summary>The scale of the closed window, and where an opening window starts from.</summary>
    [Authored] public float finalSize = 1.8f;
    public bool isVisible;
    /// <summary>Optional: a button that closes the window directly (request windows use a <see cref="WindowButtonProvider"/> instead).</summary>
    [Authored] public Button? closeButton;

    public event Action? OpeningEvent;
    public event Action? ClosingEvent;

    // Bound once: the completion callbacks of every open and close, dispatched to the overrides.
    private Action? _onOpened;
    private Action? _onClosed;

    public bool IsVisible => isVisible;

    protected sealed override void Awake()
    {
        OnEditorValidate();
        styleContext ??= style;
        _onOpened = OnOpened;
        _onClosed = OnClosed;
        closeButton?.onClick.AddListener(CloseByCross);
        OnCreate();
    }

    // Through the window system when it counts the window as opened, as Escape does; a direct Close would leave the
    // window counted, and the next single-mode window would close it a second time.
    private void CloseByCross() => WindowOrder.Close(this);

    /// <summary>Fills the references an author may leave empty from the window's own object.</summary>
    public virtual void OnEditorValidate()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        rectTransform ??= GetComponent<RectTransform>();
    }

    /// <summary>The creation hook. Overrides call it first, then (for windows called directly) register as a service.</summary>
    public virtual void OnCreate() { }

    /// <summary>Visible windows of the running engine, last opened last (<see cref="WindowOrder"/> picks the one on top).</summary>
    internal static List<AWindow> Shown => Engine.Current.GetOrAddModule(static _ => new ShownWindows()).List;

    private sealed class ShownWindows
    {
        public readonly List<AWindow> List = new();
    }

    /// <summary>Whether the element is part of a window (not of the HUD under the windows).</summary>
    public static bool InWindow(Component c) => c.GetComponentInParent<AWindow>(includeInactive: true) is not null;

    /// <summary>Every visible window, last opened last.</summary>
    public static IReadOnlyList<AWindow> Visible => Shown;

    public virtual void Open()
    {
        isVisible = true;
        Shown.Remove(this);
        Shown.Add(this);
        // The window opened last draws above its sibling windows, so what is on top is what closes first.
        Transform.SetAsLastSibling();
        WindowExtension.SetActiveWithAnimation(canvasGroup!, this, true, startSize, finalSize, rectTransform!, _onOpened ??= OnOpened);
        if (withRaycaster && graphicRaycaster is not null) graphicRaycaster.Enabled = true;
        PlaySound(SoundsConstants.UI_Popup);
        if (style is not null) style.ApplyStyle(styleValue);
        OpeningEvent?.Invoke();
    }

    public virtual void Close()
    {
        isVisible = false;
        Shown.Remove(this);
        WindowExtension.SetActiveWithAnimation(canvasGroup!, this, false, startSize, finalSize, rectTransform!, _onClosed ??= OnClosed);
        if (withRaycaster && graphicRaycaster is not null) graphicRaycaster.Enabled = false;
        PlaySound(SoundsConstants.UI_Click);
        ClosingEvent?.Invoke();
    }

    /// <summary>The window's sounds go through the sound manager.</summary>
    protected virtual void PlaySound(SoundsConstants key) => SoundManager.Play(key);

    /// <summary>Redraws the window's content.</summary>
    public virtual void RefreshView() { }

    /// <summary>When the opening scale animation has finished (never for an interrupted one).</summary>
    public virtual void OnOpened() { }

    /// <summary>When the closing scale animation has finished (never for an interrupted one).</summary>
    public virtual void OnClosed() { }
}
