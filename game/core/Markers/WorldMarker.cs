/*
 * Setup binds the click action and icon, and SetActive switches the scene object together with its
 * raycaster; an authored reference left empty just skips its step.
 */
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Markers;

/// <summary>The clickable icon above a marked place.</summary>
public class WorldMarker : Behaviour
{
    [Authored] public GameObject? sceneObject;
    [Authored] public Button? button;
    [Authored] public Image? icon;
    [Authored] public GraphicRaycaster? graphicRaycaster;

    public void Setup(Action action, string iconSprite)
    {
        if (button is not null)
        {
            // Clearing first keeps a repeated Setup from stacking actions, so a click runs only
            // the latest one.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(action);
        }
        if (icon is not null) icon.sprite = iconSprite;
    }

    public void SetActive(bool value)
    {
        sceneObject?.SetActive(value);
        if (graphicRaycaster is not null) graphicRaycaster.Enabled = value;
    }
}
