using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Sound;

/// <summary>A button that plays one sound key, drawn in turn from <see cref="sounds"/> (a sound board for trying the keys).</summary>
public sealed class SoundButton : Behaviour
{
    [Authored] public Button button = null!;
    [Authored] public List<SoundsConstants> sounds = new() { SoundsConstants.UI_NewItem };

    private readonly Action _play;
    private int _next;

    public SoundButton() => _play = PlayNext;

    protected override void OnEnable() => button.onClick.AddListener(_play);
    protected override void OnDisable() => button.onClick.RemoveListener(_play);

    public void PlayNext()
    {
        if (sounds.Count == 0) return;
        SoundManager.Play(sounds[_next % sounds.Count]);
        _next++;
    }
}
