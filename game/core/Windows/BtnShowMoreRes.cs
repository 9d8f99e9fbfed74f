using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>The HUD button that opens the resources window directly (not through a request).</summary>
public class BtnShowMoreRes : Behaviour
{
    [Authored] public Button? btnShow;
    public ResourcesWindow? resourcesWindow;

    protected override void Start()
    {
        btnShow ??= GetComponent<Button>();
        resourcesWindow = Service<ResourcesWindow>.Get();
        btnShow?.onClick.AddListener(Show);
    }

    private void Show() => resourcesWindow?.Open();
}
