using Dornak.Platform;

namespace Dornak.Features.Medals;

/// <summary>What a tier looks like: the colour of its rows and of its popup.</summary>
public sealed class MedalData
{
    public Color color = new(1f, 1f, 1f, 1f);
}
