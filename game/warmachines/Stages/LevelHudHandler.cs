using System.Numerics;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The stage's part of the war-machine HUD: the mode's objective line (its text key and current number as the
/// style variables "details" and "value"), the icons of the level bonuses chosen in this stage, and the progress bar
/// the modes set up and step.
/// </summary>
public class LevelHudHandler : Behaviour
{
    public const string DetailsVariable = "details";
    public const string ValueVariable = "value";
    public const float PushSeconds = 4f;
    public const float PushScale = 1.15f;

    [Authored] public Transform? statusContainer;
    [Authored] public BonusStatusView? viewPrefab;
    [Authored] public Transform? objectiveText;
    [Authored] public WmProgressBar? progressBar;
    [Authored] public StyleContext? styleContext;

    public ChooseBonusWindow? chooseBonusWindow;
    public readonly List<BonusStatusView> views = new();

    private Action? _updateView;
    private string? _details, _value;
    private Vector3 _pushedFrom;
    private float _pushLeft = -1f;

    public bool TextShown => objectiveText is { } t && t.GameObject.ActiveSelf;

    protected override void Awake() => Service<LevelHudHandler>.Set(this);

    protected override void Start()
    {
        chooseBonusWindow = Service<ChooseBonusWindow>.Get() is { IsAlive: true } w ? w : null;
        if (chooseBonusWindow is not null) chooseBonusWindow.BonusesUpdated += _updateView = UpdateView;
        objectiveText?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (chooseBonusWindow is not null && _updateView is not null) chooseBonusWindow.BonusesUpdated -= _updateView;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame, <paramref name="dt"/> being game time: the objective follows the stage, a pushed line grows and goes.</summary>
    public void Step(float dt)
    {
        if (Service<LevelController>.Get() is { IsAlive: true, IsPlaying: true } c) ShowObjective(c);
        if (_pushLeft < 0f || objectiveText is not { } t) return;
        _pushLeft -= dt;
        if (_pushLeft <= 0f)
        {
            _pushLeft = -1f;
            t.LocalScale = _pushedFrom;
            t.GameObject.SetActive(false);
            return;
        }
        t.LocalScale = _pushedFrom * (1f + (PushScale - 1f) * (1f - _pushLeft / PushSeconds));
    }

    /// <summary>Shows the objective line for <see cref="PushSeconds"/> of game time (a paused game holds it).</summary>
    public void PushText()
    {
        if (Service<LevelController>.Get() is { IsAlive: true, IsPlaying: true } c) ShowObjective(c);
        if (objectiveText is not { } t) return;
        // A line pushed again while it shows grows from where it started, not from its grown size.
        if (_pushLeft < 0f) _pushedFrom = t.LocalScale;
        else t.LocalScale = _pushedFrom;
        _pushLeft = PushSeconds;
        t.GameObject.SetActive(true);
    }

    // Only a changed line is styled again: the texts are the modes' cached ones, so a steady frame does nothing.
    private void ShowObjective(LevelController c)
    {
        var details = c.Details;
        var value = c.Value;
        if (ReferenceEquals(details, _details) && ReferenceEquals(value, _value) || styleContext is null) return;
        _details = details;
        _value = value;
        if (styleContext.HasVariable(DetailsVariable)) styleContext.SetVariable(DetailsVariable, details);
        if (styleContext.HasVariable(ValueVariable)) styleContext.SetVariable(ValueVariable, value);
        styleContext.ApplyStyle("Default");
    }

    /// <summary>One icon per bonus chosen in this stage, in the order they were taken.</summary>
    public void UpdateView()
    {
        var bonuses = chooseBonusWindow?.activeBonuses;
        var n = bonuses?.Count ?? 0;
        for (var i = views.Count - 1; i >= n; i--)
        {
            if (views[i] is { IsAlive: true } v)
            {
                v.GameObject.SetActive(false);
                Destroy(v.GameObject);
            }
            views.RemoveAt(i);
        }
        while (views.Count < n && viewPrefab is not null)
        {
            var v = Instantiate(viewPrefab, statusContainer ?? Transform);
            if (!v.GameObject.ActiveSelf) v.GameObject.SetActive(true);
            views.Add(v);
        }
        for (var i = 0; i < views.Count; i++)
        {
            var b = bonuses![i];
            views[i].SetData(b.name, b.icon, b.color);
        }
    }
}

/// <summary>Decimal texts of small counts, made once, so the HUD's per-frame objective allocates nothing.</summary>
public static class CountTexts
{
    private static readonly string[] Small = Make(1000);

    private static string[] Make(int n)
    {
        var a = new string[n];
        for (var i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    public static string Of(int n) => n >= 0 && n < Small.Length ? Small[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
