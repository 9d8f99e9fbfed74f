using System.Globalization;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>
/// Keeps a style variable (the island panel's "level") at the hero's level, so every text that shows
/// the level through its style reads the same number as the HUD's badge.
/// </summary>
public class LevelVariable : Behaviour
{
    [Authored] public StyleContext? context;
    [Authored] public string variable = "level";
    public Player? player;

    private Action? _refresh;
    private int _shown = int.MinValue;

    protected override void Start()
    {
        context ??= GetComponent<StyleContext>();
        player = Service<Player>.Get();
        if (player is null || !player.IsAlive) return;
        _refresh ??= Refresh;
        player.OnExpChanged += _refresh;
        Refresh();
    }

    public void Refresh()
    {
        if (player is null || context is null) return;
        var level = player.level.Value;
        if (level == _shown) return;
        _shown = level;
        context.SetVariable(variable, level.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        if (player is not null && _refresh is not null) player.OnExpChanged -= _refresh;
    }
}
