using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Skins;

/// <summary>One skin's look on a figure: the tunic's colour and the parts only this skin shows (helmet, cape...).</summary>
[Serializable]
public sealed class SkinLook
{
    public Color color = Color.White;
    /// <summary>The tunic's darker trim (the sleeves).</summary>
    public Color trim = Color.White;
    public List<GameObject> parts = new();
}

/// <summary>Switches a figure (the hero, the preview's copy) to a skin's look: its parts shown, every other look's hidden.</summary>
public class SkinController : Behaviour
{
    public sealed class LooksMap : SerializedMap<SkinType, SkinLook> { }

    [Authored] public LooksMap map = new();
    /// <summary>The parts of the figure every skin tints (the tunic).</summary>
    [Authored] public List<MeshRenderer> tinted = new();
    /// <summary>The parts every skin gives its trim colour (the sleeves).</summary>
    [Authored] public List<MeshRenderer> trimmed = new();

    /// <summary>The first part of the shown look that has a mesh; none for a look of colour only.</summary>
    public MeshRenderer? CurrentRenderer { get; private set; }

    public SkinType? Shown { get; private set; }

    /// <summary>A type without a look leaves the figure as it is.</summary>
    public void Set(SkinType type)
    {
        if (!map.TryGetValue(type, out var look) || look is null) return;
        foreach (var (_, other) in map)
            if (other is not null && !ReferenceEquals(other, look))
                foreach (var part in other.parts)
                    if (part is { IsAlive: true }) part.SetActive(false);
        CurrentRenderer = null;
        foreach (var part in look.parts)
        {
            if (part is not { IsAlive: true }) continue;
            part.SetActive(true);
            CurrentRenderer ??= part.GetComponentInChildren<MeshRenderer>(true);
        }
        foreach (var r in tinted)
            if (r is { IsAlive: true }) r.color = look.color;
        foreach (var r in trimmed)
            if (r is { IsAlive: true }) r.color = look.trim;
        Shown = type;
    }

    /// <summary>The tunic's colour of a type's look, if it has one.</summary>
    public Color? ColorOf(SkinType type) => map.TryGetValue(type, out var look) && look is not null ? look.color : null;
}
