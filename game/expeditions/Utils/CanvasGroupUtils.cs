using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.Utils;

/// <summary>Shows or hides a canvas group: seen and taking clicks, or transparent and deaf.</summary>
public static class CanvasGroupUtils
{
    public static void Show(CanvasGroup canvasGroup) => SetEnableState(canvasGroup, true);

    public static void Hide(CanvasGroup canvasGroup) => SetEnableState(canvasGroup, false);

    public static void SetEnableState(CanvasGroup canvasGroup, bool isEnabled)
    {
        canvasGroup.alpha = isEnabled ? 1f : 0f;
        canvasGroup.interactable = isEnabled;
        canvasGroup.blocksRaycasts = isEnabled;
    }
}
