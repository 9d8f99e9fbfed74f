/*
 * Draws the dialogs that the local services put before the player and hands the answers back
 * through callbacks. A dialog method wraps its building code in a lambda for Enqueue, which runs
 * it at once or keeps it while another dialog is up; Notify skips that queue. The lambda calls
 * Modal first, since this sets _open and _escape, then adds texts and buttons. An answer by
 * button, by Escape or by the end of a DialogTicker countdown goes through Close, which also shows
 * the next waiting dialog, before the caller's callback runs. The shared state has no lock, so
 * calls belong on the main thread.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Services;

/// <summary>
/// The stand-ins' dialogs in the window, built with the UI toolkit: an ad card with a countdown,
/// the purchase confirmation, the account chooser, the review sheet, the rewards panel, a video
/// card and notification toasts. One modal dialog shows at a time; later ones wait their turn.
/// Escape presses a dialog's way out (Cancel, Not now, Close, Skip), as a click on it would.
/// </summary>
public sealed class UiServiceDialogs : IServiceDialogs
{
    private static readonly Color Panel = new(0.11f, 0.15f, 0.22f, 0.97f);
    /// <summary>
    /// Accept colours the buttons that agree (buy, sign in); Neutral colours the way out that
    /// AddCancel adds.
    /// </summary>
    private static readonly Color Accept = new(0.2f, 0.62f, 0.32f);
    private static readonly Color Neutral = new(0.33f, 0.38f, 0.47f);
    private static readonly Color Ink = new(0.93f, 0.95f, 0.98f);

    /// <summary>
    /// Builders of the dialogs that wait, oldest first. A builder looks up its texts when it runs,
    /// so a waiting dialog gets them at its turn and not when it was asked for.
    /// </summary>
    private readonly Queue<Action> _waiting = new();
    /// <summary>
    /// Root object of the dialog that is up: Modal sets it, Close clears it.
    /// </summary>
    private GameObject? _open;
    /// <summary>
    /// The Escape handler of the dialog built last. Close leaves it in place, so AddCancel must
    /// follow the Modal call of its own dialog, or it would set the handler of the one before.
    /// </summary>
    private DialogEscape? _escape;

    /// <summary>Whether a modal dialog is up (tests and the debug console read it).</summary>
    public bool IsShowing => _open is not null && _open.IsAlive;
    /// <summary>
    /// The name given to Modal, such as "Purchase" or "SignIn", and null when nothing is up; it is
    /// not the translated title.
    /// </summary>
    public string? ShowingName => IsShowing ? _open!.Name : null;

    /// <summary>
    /// The builder passed in has to call Modal, because only that makes IsShowing true for the next
    /// caller. When LocalStore starts with three products wanted, the first question shows at once
    /// and the other two wait for Close.
    /// </summary>
    private void Enqueue(Action show)
    {
        if (IsShowing) _waiting.Enqueue(show);
        else show();
    }

    private void Close()
    {
        if (_open is not null && _open.IsAlive) EngineObject.Destroy(_open);
        // Cleared before the next builder runs, so that no state of the old dialog counts as
        // showing.
        _open = null;
        // The next dialog is built inside this call. When the caller's callback runs after Close,
        // that dialog may already be up, and any dialog the callback asks for then joins the end
        // of the queue.
        if (_waiting.Count > 0) _waiting.Dequeue()();
    }

    /// <summary>A full-screen dimmer with a centred panel on a canvas above the game and its windows; <paramref name="title"/> is plain text.</summary>
    private RectTransform Modal(string name, Vector2 size, string title)
    {
        var go = new GameObject(name);
        // A scene load must not remove the dialog: its callback would never run, and the waiting
        // ones depend on its Close.
        GameObject.DontDestroyOnLoad(go);
        var root = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 29000;
        go.AddComponent<GraphicRaycaster>();
        _escape = go.AddComponent<DialogEscape>();
        var dim = UiFactory.Stretch(root.Transform, "Dimmer");
        var shade = dim.GameObject.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.6f);
        shade.DimsScreen = true;
        var panel = UiFactory.Element(root.Transform, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        var bg = panel.GameObject.AddComponent<Image>();
        bg.color = Panel;
        bg.sprite = "ui_panel";
        // Slicing keeps the 24-unit edges at their size while the middle stretches, so one picture
        // fits panels from 820 x 420 to 1100 x 640.
        bg.type = ImageType.Sliced;
        bg.border = new Vector4(24, 24, 24, 24);
        // Escaped here because the bold tags make this label markup; a caller that escapes the
        // title too would show the escapes as text.
        var t = UiFactory.Label(panel.Transform, "Title", "<b>" + RichText.Escape(title) + "</b>", 38, Ink, TextAnchor.MiddleCenter);
        t.RectTransform.anchorMin = new Vector2(0, 1);
        t.RectTransform.anchorMax = new Vector2(1, 1);
        t.RectTransform.pivot = new Vector2(0.5f, 1);
        t.RectTransform.anchoredPosition = new Vector2(0, -24);
        // The anchors span the panel's width, so -48 leaves 24 units free on each side. With the
        // offset of 24 the title covers 24 to 80 from the top, and body texts start at 96 or
        // lower.
        t.RectTransform.sizeDelta = new Vector2(-48, 56);
        _open = go;
        return panel;
    }

    /// <summary>
    /// Places a wrapped text a distance of top below the panel's upper edge. Unlike Modal's title,
    /// the text is taken as markup, so callers escape their own parts and can add bold tags.
    /// </summary>
    private static Text Body(RectTransform panel, string text, float top, float height, float size = 28)
    {
        var t = UiFactory.Label(panel.Transform, "Body", text, size, Ink, TextAnchor.MiddleCenter);
        t.RectTransform.anchorMin = new Vector2(0, 1);
        t.RectTransform.anchorMax = new Vector2(1, 1);
        t.RectTransform.pivot = new Vector2(0.5f, 1);
        t.RectTransform.anchoredPosition = new Vector2(0, -top);
        t.RectTransform.sizeDelta = new Vector2(-64, height);
        t.wrap = true;
        return t;
    }

    /// <summary>A row of buttons along the bottom of the panel.</summary>
    private static RectTransform ButtonRow(RectTransform panel)
    {
        var row = UiFactory.Element(panel.Transform, "Buttons", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 28), new(-48, 80));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 24;
        h.childAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    /// <summary>A button captioned with a key's text; its object keeps the English text as its name, in every language.</summary>
    private Button AddButton(RectTransform row, string key, Color color, Action onClick, float width = 260, params string[] variables)
    {
        // The variables alternate name and value, as in "price", q.Price. They come after width,
        // so a caller that passes them must give a width as well.
        var b = UiFactory.Button(row.Transform, DialogTexts.EnglishOf(key, variables), RichText.Escape(DialogTexts.Get(key, variables)), new Vector2(width, 72), color, 28);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The dialog's way out: a button that Escape presses too.</summary>
    private Button AddCancel(RectTransform row, string key, Action onClick)
    {
        if (_escape is not null) _escape.cancel = onClick;
        return AddButton(row, key, Neutral, onClick);
    }

    /// <summary>Writes the whole seconds left into a label, only when they change.</summary>
    private static Action<float> Countdown(Text label, string key)
    {
        // No count of a running dialog is -1, so the first call writes the label. The variable
        // belongs to the returned delegate, so each countdown keeps its own.
        var shown = -1;
        return left =>
        {
            // Rounded up: 5 shows 5, 4.98 still shows 5, and 3.99 shows 4. The last fraction of a
            // second therefore reads 1, not 0.
            var whole = (int)MathF.Ceiling(left);
            if (whole == shown) return;
            shown = whole;
            label.text = RichText.Escape(DialogTexts.Get(key, "seconds", DialogTexts.Seconds(left)));
        };
    }

    /// <summary>
    /// Answers true only when the whole time has run; Close or Escape before that answers false.
    /// The format changes the countdown's wording, not the result.
    /// </summary>
    public void ShowAd(string adUnit, string format, float seconds, Action<bool> done) => Enqueue(() =>
    {
        var panel = Modal("Ad", new Vector2(1100, 640), DialogTexts.Get("dialog_ad_title"));
        var art = UiFactory.Element(panel.Transform, "Art", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 30), new(900, 300));
        var artImage = art.GameObject.AddComponent<Image>();
        artImage.color = new Color(0.98f, 0.73f, 0.22f);
        var slogan = UiFactory.Label(art.Transform, "Slogan", "<b>" + RichText.Escape(DialogTexts.Get("dialog_ad_brand")) + "</b>\n" + RichText.Escape(DialogTexts.Get("dialog_ad_slogan")), 44, new Color(0.2f, 0.12f, 0.05f), TextAnchor.MiddleCenter);
        slogan.wrap = true;
        // Covers 470 to 520 from the top. The button row starts at 640 - 28 - 80 = 532, which
        // leaves 12 units between them.
        var countdown = Body(panel, "", 470, 50, 30);
        var row = ButtonRow(panel);
        var finished = false;
        void Finish(bool watched)
        {
            // The button, Escape and the ticker all lead here. A second pass would answer twice,
            // and its Close would destroy the next dialog, which the first pass may have opened.
            if (finished) return;
            finished = true;
            Close();
            done(watched);
        }
        AddCancel(row, "close", () => Finish(false));
        var ticker = panel.GameObject.AddComponent<DialogTicker>();
        var key = format == "Rewarded" ? "dialog_ad_reward_in" : "dialog_seconds";
        ticker.Run(seconds, Countdown(countdown, key), () => Finish(true));
    });

    /// <summary>
    /// LocalStore grants the product on true and reports UserCancelled on false, inside the click
    /// itself.
    /// </summary>
    public void ConfirmPurchase(PurchaseQuestion q, Action<bool> done) => Enqueue(() =>
    {
        var panel = Modal("Purchase", new Vector2(900, 460), DialogTexts.Get("dialog_purchase_title"));
        Body(panel, "<b>" + RichText.Escape(DialogTexts.Data(q.Title)) + "</b>\n" + RichText.Escape(DialogTexts.Data(q.Description)) + "\n\n"
            + RichText.Escape(DialogTexts.Get("dialog_purchase_local")), 100, 220);
        var row = ButtonRow(panel);
        AddButton(row, "dialog_buy_for", Accept, () => { Close(); done(true); }, 320, "price", q.Price);
        AddCancel(row, "cancel", () => { Close(); done(false); });
    });

    /// <summary>
    /// Answers with a listed account or a typed name, which the caller cannot tell apart, or with
    /// null on cancel.
    /// </summary>
    public void SignIn(SignInQuestion q, Action<string?> done) => Enqueue(() =>
    {
        var panel = Modal("SignIn", new Vector2(900, 640), DialogTexts.Get("dialog_signin_title", "provider", q.Provider));
        Body(panel, RichText.Escape(DialogTexts.Get(q.Accounts.Count > 0 ? "dialog_signin_choose" : "dialog_signin_make")), 96, 60);
        var list = UiFactory.Element(panel.Transform, "Accounts", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -170), new(-120, 200));
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10;
        v.childAlignment = TextAnchor.UpperCenter;
        // Three buttons need 3 x 56 + 2 x 10 = 188 of the list's 200 units; a fourth would need
        // 254.
        foreach (var account in q.Accounts.Take(3))
        {
            var name = account;
            var b = UiFactory.Button(list.Transform, "Account " + name, RichText.Escape(name), new Vector2(600, 56), new Color(0.25f, 0.45f, 0.85f), 26);
            b.onClick.AddListener(() => { Close(); done(name); });
        }
        var field = UiFactory.Element(panel.Transform, "NewName", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 130), new(600, 60));
        field.GameObject.AddComponent<Image>().color = new Color(0.95f, 0.96f, 0.98f);
        var input = field.GameObject.AddComponent<InputField>();
        input.characterLimit = 24;
        var text = UiFactory.Label(field.Transform, "Text", "", 26, new Color(0.1f, 0.12f, 0.16f));
        text.RectTransform.Stretch(12, 0, 12, 0);
        input.textComponent = text;
        var hint = UiFactory.Label(field.Transform, "Hint", RichText.Escape(DialogTexts.Get("dialog_signin_new_name")), 24, new Color(0.45f, 0.5f, 0.58f));
        hint.RectTransform.Stretch(12, 0, 12, 0);
        input.onValueChanged.AddListener(s => hint.GameObject.SetActive(s.Length == 0));
        var row = ButtonRow(panel);
        AddButton(row, "dialog_signin", Accept, () =>
        {
            var name = input.text.Trim();
            // An empty name keeps the dialog open and gives no answer; the hint now asks for a
            // name.
            if (name.Length == 0) { hint.text = RichText.Escape(DialogTexts.Get("dialog_signin_type_name")); return; }
            Close();
            done(name);
        });
        AddCancel(row, "cancel", () => { Close(); done(null); });
    });

    /// <summary>
    /// Any star answers true and its number is not passed on; only the way out answers false.
    /// </summary>
    public void Review(Action<bool> done) => Enqueue(() =>
    {
        var panel = Modal("Review", new Vector2(820, 420), DialogTexts.Get("dialog_review_title"));
        Body(panel, RichText.Escape(DialogTexts.Get("dialog_review_tap")), 100, 60);
        var stars = UiFactory.Element(panel.Transform, "Stars", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(560, 90));
        var h = stars.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 16;
        h.childAlignment = TextAnchor.MiddleCenter;
        for (var i = 1; i <= 5; i++)
        {
            // The sprite tag is left unescaped on purpose, since it has to be read as markup to
            // draw the star.
            var b = UiFactory.Button(stars.Transform, "Star" + i, i.ToString(CultureInfo.InvariantCulture) + " <sprite name=\"star\">", new Vector2(96, 80), new Color(0.95f, 0.7f, 0.15f), 26);
            b.onClick.AddListener(() => { Close(); done(true); });
        }
        var row = ButtonRow(panel);
        AddCancel(row, "dialog_not_now", () => { Close(); done(false); });
    });

    public void Overlay(string placement, Action done) => Enqueue(() =>
    {
        var panel = Modal("RewardsOverlay", new Vector2(900, 520), DialogTexts.Get("dialog_overlay_title"));
        Body(panel, RichText.Escape(DialogTexts.Get("dialog_overlay_body")), 110, 200);
        var row = ButtonRow(panel);
        AddCancel(row, "close", () => { Close(); done(); });
    });

    /// <summary>
    /// Skip, Escape and the end of the time give the same answer, so the caller cannot tell whether
    /// the clip was watched.
    /// </summary>
    public void Video(string clip, float seconds, Action done) => Enqueue(() =>
    {
        // The title is plain text: Modal escapes it, once.
        var panel = Modal("Video", new Vector2(1000, 600), DialogTexts.Get("dialog_video_title", "clip", DialogTexts.Data(clip)));
        var finished = false;
        void Finish()
        {
            if (finished) return;
            finished = true;
            Close();
            done();
        }
        var row = ButtonRow(panel);
        // The countdown sits beside Skip in the button row, never under it.
        var countdown = UiFactory.Label(row.Transform, "Countdown", "", 30, Ink, TextAnchor.MiddleCenter);
        countdown.RectTransform.sizeDelta = new Vector2(160, 72);
        // The label starts empty and its digits change; a fixed preferred size keeps the row from
        // shifting Skip around.
        var slot = countdown.GameObject.AddComponent<LayoutElement>();
        slot.preferredWidth = 160;
        slot.preferredHeight = 72;
        AddCancel(row, "dialog_skip", Finish);
        panel.GameObject.AddComponent<DialogTicker>().Run(seconds, Countdown(countdown, "dialog_seconds"), Finish);
    });

    /// <summary>
    /// Does not touch _open or the queue, so a toast can show while a dialog is up and IsShowing
    /// ignores it.
    /// </summary>
    public void Notify(string title, string text)
    {
        var go = new GameObject("Notification");
        GameObject.DontDestroyOnLoad(go);
        var root = go.AddComponent<RectTransform>();
        // Higher than the 29000 of Modal, so a toast is drawn over an open dialog. There is no
        // raycaster on this canvas, so it takes no clicks.
        go.AddComponent<Canvas>().sortingOrder = 29500;
        // Bottom centre: the top of the screen holds the wallet counters and the island panel, which a toast must not hide.
        var box = UiFactory.Element(root.Transform, "Toast", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 24), new(760, 110));
        box.GameObject.AddComponent<Image>().color = Panel;
        var label = UiFactory.Label(box.Transform, "Text", "<b>" + RichText.Escape(DialogTexts.Data(title)) + "</b>\n" + RichText.Escape(DialogTexts.Data(text)), 26, Ink, TextAnchor.MiddleCenter);
        label.wrap = true;
        go.AddComponent<DialogTicker>().Run(4f, null, () => EngineObject.Destroy(go));
    }
}

/// <summary>
/// Escape on a dialog presses its way out. The press is taken, so the game's window under the dialog
/// stays open; while a text field is being edited, Escape belongs to the field.
/// </summary>
public sealed class DialogEscape : Behaviour
{
    /// <summary>
    /// Set by AddCancel. While it is null, Escape is left untouched for others to read.
    /// </summary>
    public Action? cancel;

    protected internal override void Update()
    {
        var input = InputState.Current;
        if (cancel is null || !input.GetKeyDown(Key.Escape) || input.KeyboardCaptured) return;
        // Taken before the action runs, because that action can open the next waiting dialog,
        // whose own handler could otherwise react to the same press.
        input.UseKeyDown(Key.Escape);
        var c = cancel;
        // Cleared first, so one dialog's way out runs at most once from Escape.
        cancel = null;
        c();
    }
}

/// <summary>Counts a dialog's seconds in real time, since the game is often paused under it.</summary>
public sealed class DialogTicker : Behaviour
{
    private float _left;
    private Action<float>? _tick;
    /// <summary>
    /// Also the running flag: null before Run and after the end, when Update does nothing.
    /// </summary>
    private Action? _done;

    /// <summary>
    /// Reports the full time at once, so a label is filled before the first Update. The end comes
    /// only from Update, even for zero seconds, so the caller can finish building the dialog.
    /// </summary>
    public void Run(float seconds, Action<float>? tick, Action done)
    {
        _left = seconds;
        _tick = tick;
        _done = done;
        tick?.Invoke(seconds);
    }

    protected internal override void Update()
    {
        if (_done is null) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left > 0)
        {
            _tick?.Invoke(_left);
            return;
        }
        var done = _done;
        // Cleared before the call, so the end is reported once and the callback may start a new
        // Run without having it wiped.
        _done = null;
        done();
    }
}
