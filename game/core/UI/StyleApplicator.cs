using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI;

/// <summary>Applies a named style to its context on its first frame.</summary>
public class StyleApplicator : Behaviour
{
    [Authored] public StyleContext? style;
    [Authored] public string styleValue = "Default";

    protected override void Start() => (style ?? GetComponent<StyleContext>())?.ApplyStyle(styleValue);
}
