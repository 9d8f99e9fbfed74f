using Dornak.Platform;

namespace Dornak.Features.Skins;

/// <summary>One skin of the skins shop.</summary>
[Serializable]
public sealed class Skin
{
    public SkinType type;
    /// <summary>The tint of the hero's model and of the preview.</summary>
    public Color color = Color.White;
    public bool isEquipped;
}
