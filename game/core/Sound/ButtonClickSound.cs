using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Sound;

/// <summary>Plays <see cref="sound"/> on every button click anywhere in the interface.</summary>
public sealed class ButtonClickSound : Behaviour
{
    [Authored] public SoundsConstants sound = SoundsConstants.UI_Click;

    private readonly Action<Button> _onClick;

    // A button whose own listener already clicked (a window's close button closing its window) stays at one click.
    public ButtonClickSound() => _onClick = _ =>
    {
        if (!SoundManager.StartedThisFrame(sound)) SoundManager.Play(sound);
    };

    protected override void OnEnable() => Button.AnyClicked += _onClick;
    protected override void OnDisable() => Button.AnyClicked -= _onClick;
}
