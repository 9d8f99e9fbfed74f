/*
 * Start hooks listeners onto whichever controls the scene supplies, draws the ring texture and
 * chart, and registers console entries that act on the same controls. From then on, control events
 * run the callbacks and Show methods that rewrite the labels, while Update moves the dummy by the
 * input axes and refreshes the joystick label. The single control references may be null and are
 * checked at each use, so a scene can leave some out.
 */
using System.Globalization;
using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>Wires the controls of the UI gallery scene together, so each shows that it works (also headless, for its test).</summary>
public sealed class UiGalleryDemo : Behaviour
{
    [Authored] public Button? clickButton;
    [Authored] public Text? clickLabel;
    [Authored] public Button? iconButton;
    [Authored] public Toggle? soundToggle;
    [Authored] public Toggle? musicToggle;
    /// <summary>
    /// Kept in the order Easy, Normal, Hard, because the console's difficulty entry uses its choice
    /// as an index into this list.
    /// </summary>
    [Authored] public List<Toggle> difficulty = new();
    [Authored] public Text? toggleLabel;
    [Authored] public Slider? slider;
    [Authored] public Text? sliderLabel;
    [Authored] public List<Image> fills = new();
    [Authored] public InputField? input;
    [Authored] public Text? echoLabel;
    [Authored] public RawImage? ring;
    [Authored] public UiLine? chart;
    [Authored] public FloatingJoystick? joystick;
    [Authored] public Text? joystickLabel;
    [Authored] public ScrollRect? list;
    [Authored] public Scrollbar? scrollbar;
    [Authored] public Transform? dummy;
    [Authored] public StyleContext? styleContext;
    [Authored] public Button? styleButton;
    /// <summary>Opens the debug console at start (for pictures of it).</summary>
    [Authored] public bool openConsole;

    /// <summary>
    /// The gold variable is set to ten times this count. The console's gold action therefore adds
    /// 10 clicks: after 3 clicks gold is 30, and the action makes it 130.
    /// </summary>
    private int _clicks;
    /// <summary>
    /// A comparison with NaN is false, so the first distance test in Update fails and the joystick
    /// label gets written even when the axes are zero and the joystick is released.
    /// </summary>
    private Vector2 _shownAxes = new(float.NaN);
    private bool _shownHeld;

    protected internal override void Start()
    {
        TextVariables.Set("player", "Mira");
        styleContext?.Refresh();
        clickButton?.onClick.AddListener(() =>
        {
            _clicks++;
            if (clickLabel is not null) clickLabel.text = "Clicks: " + _clicks.ToString(CultureInfo.InvariantCulture);
            styleContext?.SetVariable("gold", (_clicks * 10).ToString(CultureInfo.InvariantCulture));
        });
        styleButton?.onClick.AddListener(() =>
        {
            if (styleContext is null) return;
            // Any style other than Normal goes back to Normal, not just Disabled.
            var next = styleContext.CurrentStyle == "Normal" ? "Disabled" : "Normal";
            styleContext.SetVariable("state", next);
            styleContext.ApplyStyle(next);
        });
        RegisterConsole();
        if (openConsole) DebugConsole.Current.Show(true);
        iconButton?.onClick.AddListener(() =>
        {
            Haptics.Play(HapticPreset.Selection);
            if (clickLabel is not null) clickLabel.text = "Gear clicked (haptic: Selection)";
        });
        soundToggle?.onValueChanged.AddListener(_ => ShowToggles());
        musicToggle?.onValueChanged.AddListener(_ => ShowToggles());
        foreach (var t in difficulty) t.onValueChanged.AddListener(_ => ShowToggles());
        // The listeners wait for a change, so this direct call writes the text for the authored
        // state. The slider gets the same treatment below.
        ShowToggles();
        slider?.onValueChanged.AddListener(ShowSlider);
        if (slider is not null) ShowSlider(slider.value);
        // Shares sliderLabel with the slider, so the label tells of whichever moved last.
        scrollbar?.onValueChanged.AddListener(v => { if (sliderLabel is not null) sliderLabel.text = "Scroll bar " + v.ToString("0.00", CultureInfo.InvariantCulture); });
        input?.onValueChanged.AddListener(v => { if (echoLabel is not null) echoLabel.text = "You typed: " + (v.Length == 0 ? "-" : v); });
        input?.onEndEdit.AddListener(v => { if (echoLabel is not null) echoLabel.text = "Done: " + (v.Length == 0 ? "-" : v); });
        if (ring is not null) ring.texture = MakeRing(128);
        if (chart is not null)
        {
            chart.points.Clear();
            // 33 points, 10 units apart, take x from -160 to 160, centred on the element's pivot.
            // The two amplitudes add up to 70, which bounds y to -70..70.
            for (var i = 0; i <= 32; i++)
            {
                var x = -160f + i * 10f;
                chart.points.Add(new Vector2(x, MathF.Sin(i * 0.45f) * 55f + MathF.Sin(i * 1.3f) * 15f));
            }
        }
    }

    private void RegisterConsole()
    {
        var console = DebugConsole.Current;
        console.AddAction("Add 100 gold", () =>
        {
            _clicks += 10;
            styleContext?.SetVariable("gold", (_clicks * 10).ToString(CultureInfo.InvariantCulture));
        }, "Gallery");
        console.AddAction("Scroll list to top", () => { if (list is not null) list.verticalNormalizedPosition = 1; }, "Gallery");
        console.AddFlag("Haptics", Haptics.Enabled, v => Haptics.Enabled = v);
        console.AddNumber("Time scale", 1, 0, 4, 0.25f, v => Time.TimeScale = v);
        // The bounds check lets the list hold fewer than three toggles; a choice past its end does
        // nothing.
        console.AddEnumeration("Difficulty", ["Easy", "Normal", "Hard"], 1, i => { if (i < difficulty.Count) difficulty[i].isOn = true; });
        console.AddText("Player name", "Mira", v =>
        {
            // Escaped so that tags in a typed name show as plain characters. The variable is set
            // before the refresh so that the refresh sees the new name.
            TextVariables.Set("player", RichText.Escape(v));
            styleContext?.Refresh();
        });
    }

    private void ShowToggles()
    {
        if (toggleLabel is null) return;
        var level = "none";
        // The last toggle that is on wins, and the label shows its object's name, so renaming the
        // object changes the text.
        foreach (var t in difficulty) if (t.isOn) level = t.GameObject.Name;
        toggleLabel.text = $"Sound {(soundToggle?.isOn == true ? "on" : "off")}, music {(musicToggle?.isOn == true ? "on" : "off")}, {level}";
    }

    private void ShowSlider(float v)
    {
        if (sliderLabel is not null) sliderLabel.text = "Value " + v.ToString("0.00", CultureInfo.InvariantCulture) + " (drives the fills)";
        foreach (var f in fills) f.fillAmount = v;
    }

    /// <summary>An anti-aliased ring, written pixel by pixel as the attack radius is.</summary>
    private static UiTexture MakeRing(int size)
    {
        var tex = new UiTexture(size, size);
        // The middle lies between pixels for an even size: 63.5 for 128, halfway from 0 to 127,
        // which keeps the ring symmetric.
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            // Opaque within 4 pixels of the ring's radius, then fading to nothing over one more.
            // At size 128 the radius is 53.76, so a pixel at distance 58.26 is 4.5 away and gets
            // an alpha of 0.5.
            var edge = 1f - Math.Clamp(MathF.Abs(d - size * 0.42f) - 4f, 0f, 1f);
            // The angle, -half to +half a turn, is shifted to 0..1. The two ends meet on the left
            // side, where the colour jumps.
            var hue = MathF.Atan2(y - c, x - c) / MathF.Tau + 0.5f;
            tex.SetPixel(x, y, new Color(1f - hue * 0.6f, 0.4f + hue * 0.5f, 0.3f + 0.7f * hue, edge));
        }
        // Raises the texture's version, without which the drawing would not know to upload the new
        // pixels.
        tex.Apply();
        return tex;
    }

    protected internal override void Update()
    {
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        if (dummy is not null)
        {
            // Moves in world space because the dummy is also spinning: in its own space the same
            // axes would steer it in a circle.
            dummy.Translate(new Vector3(h, 0, v) * (3f * Time.DeltaTime), worldSpace: true);
            dummy.Rotate(new Vector3(0, 30f * Time.DeltaTime, 0));
        }
        if (joystickLabel is null) return;
        var held = joystick?.IsHeld == true;
        var axes = new Vector2(h, v);
        // The limit is on the squared distance, so 1e-4 means a move of 0.01, one step of the two
        // decimals shown. The compared axes are those last shown, so slow drift adds up until it
        // is written.
        if (held == _shownHeld && Vector2.DistanceSquared(axes, _shownAxes) < 1e-4f) return;
        _shownHeld = held;
        _shownAxes = axes;
        joystickLabel.text = string.Create(CultureInfo.InvariantCulture,
            $"Press on empty space and drag: floating joystick {(held ? "held" : "released")}   Horizontal {h:0.00}  Vertical {v:0.00}   (WASD and arrows too; {ConsoleHint()})");
    }

    /// <summary>What the backquote does in this build: the console is a developer tool, off in Release unless turned on.</summary>
    public static string ConsoleHint() => DebugConsole.Current.IsAvailable
        ? "` opens the console"
        : "the console is off in this build: start with --debug-console";
}
