using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Particles;

namespace Dornak.Features.Effects;

public sealed class FxClassTypes : SerializedMap<ItemClassType, Template>;

public sealed class AddFx : SerializedMap<AddFxType, Template>;

/// <summary>The particle and line effects combat attaches to characters; the hero holds it.</summary>
public sealed class FXConfig : Asset
{
    /// <summary>One effect per item class (templates rooted by a <see cref="ParticleSetter"/>).</summary>
    [Authored] public FxClassTypes fxClassTypes = new();
    /// <summary>One extra effect per kind of special enemy (templates rooted by a <see cref="ParticleSetter"/>).</summary>
    [Authored] public AddFx addFx = new();
    [Authored] public Template? lightning;
    [Authored] public Template? splash;
    [Authored] public Template? thunderStrike;
    [Authored] public Template? healOnCrit;
    /// <summary>A template with a <see cref="LineRenderer"/>.</summary>
    [Authored] public Template? chainLighting;

    /// <summary>The extra effect of a kind; none for <see cref="AddFxType.None"/> or a kind without an entry.</summary>
    public Template? GetAddFx(AddFxType type) =>
        type != AddFxType.None && addFx.TryGetValue(type, out var t) ? t : null;

    public Template? GetClassFx(ItemClassType type) => fxClassTypes.TryGetValue(type, out var t) ? t : null;
}
