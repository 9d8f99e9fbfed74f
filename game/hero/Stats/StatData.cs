using Dornak.Platform;

namespace Dornak.Features.Hero;

/// <summary>How one stat is shown: its icon, colour and description. Its name comes from the localization key "Stat_" + the stat's name.</summary>
[ContentType]
public sealed class StatData
{
    public string icon = "";
    public Color color = Color.White;
    public string description = "";
}
