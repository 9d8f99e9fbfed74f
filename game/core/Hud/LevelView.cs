/*
 * Mirrors the hero's level and experience into two texts and a fill image, driven by the player's
 * experience event. Start subscribes and paints once, Refresh compares the figures with those last
 * shown, and OnDestroy unsubscribes.
 */
using System.Globalization;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>The hero's level and experience bar in the HUD.</summary>
public class LevelView : Behaviour
{
    [Authored] public Text? levelText;
    [Authored] public Text? expText;
    [Authored] public Image? expImage;
    [Authored] public StyleContext? style;
    public Player? player;

    private Action? _refresh;
    private int _shownLevel = int.MinValue;
    /// <summary>
    /// NaN equals nothing, itself included, so the first Refresh counts the experience as changed.
    /// </summary>
    private float _shownExp = float.NaN;
    private float _shownNeed = float.NaN;

    protected override void Start()
    {
        player = Service<Player>.Get();
        if (player is null || !player.IsAlive) return;
        // Stays null when Start returns early, which tells OnDestroy that nothing was subscribed.
        _refresh ??= Refresh;
        player.OnExpChanged += _refresh;
        Refresh();
        style?.ApplyStyle("Default");
    }

    public void Refresh()
    {
        if (player is null) return;
        var level = player.level.Value;
        var exp = player.exp.Value;
        var need = player.needExp;
        // Texts are rebuilt only when a figure changed: experience events come with every kill.
        if (level != _shownLevel && levelText is not null) levelText.text = level.ToString(CultureInfo.CurrentCulture);
        if ((exp != _shownExp || need != _shownNeed) && expText is not null) expText.SetCompact(exp, need);
        // A need of 0 gives an empty bar instead of a division; 30 of 120 fills 0.25, and 150 of
        // 120 stops at 1.
        if (expImage is not null) expImage.fillAmount = need > 0f ? Math.Clamp(exp / need, 0f, 1f) : 0f;
        _shownLevel = level;
        _shownExp = exp;
        _shownNeed = need;
    }

    protected override void OnDestroy()
    {
        if (player is not null && _refresh is not null) player.OnExpChanged -= _refresh;
    }
}
