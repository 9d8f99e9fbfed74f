using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Fishing;

/// <summary>
/// Press and release of a button as events: a press on a usable button raises <see cref="onPointerDown"/> and then
/// <see cref="whilePointerPressed"/> every frame until the pointer is released or leaves; the release always raises
/// <see cref="onPointerUp"/>, also after a press the disabled button ignored.
/// </summary>
public class PointerDownUpHandler : Behaviour
{
    [Authored] public Button? button;
    public event Action? onPointerDown;
    public event Action? onPointerUp;
    public event Action? whilePointerPressed;
    public bool pressed;
    private Action? _down, _up;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        if (button is null) return;
        // The button takes the pointer itself (one handler per event): follow its press, release and exit.
        _down ??= Down;
        _up ??= Up;
        button.onPointerDown.AddListener(_down);
        button.onPointerUp.AddListener(_up);
    }

    public void Down()
    {
        if (button is { interactable: false }) return;
        pressed = true;
        whilePointerPressed?.Invoke();
        onPointerDown?.Invoke();
    }

    public void Up()
    {
        pressed = false;
        onPointerUp?.Invoke();
    }

    protected override void Update()
    {
        if (!pressed) return;
        // The button tells no release off it, nor one while it is disabled: a mouse let go anywhere ends the press.
        if (!Input.GetMouseButton(0)) Up();
        else whilePointerPressed?.Invoke();
    }

    protected override void OnDisable()
    {
        if (pressed) Up();
    }

    protected override void OnDestroy()
    {
        if (button is null) return;
        if (_down is not null) button.onPointerDown.RemoveListener(_down);
        if (_up is not null) button.onPointerUp.RemoveListener(_up);
    }
}
