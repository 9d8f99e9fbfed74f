using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>The HUD button that opens and closes the "More" menu (the menu has no window number of its own).</summary>
public class HudMenuButton : Behaviour
{
    [Authored] public Button? button;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(Toggle);
    }

    private static void Toggle()
    {
        if (Services.Service<HudMenuWindow>.Get() is not { IsAlive: true } menu) return;
        if (menu.IsVisible) menu.Close();
        else menu.Open();
    }
}
