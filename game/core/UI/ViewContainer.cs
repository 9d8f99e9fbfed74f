using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI;

/// <summary>
/// A window section (header and body) shown only while it holds views; hidden it takes no room in
/// its layout. Sections start hidden whatever the scene says.
/// </summary>
public class ViewContainer : Behaviour
{
    [Authored] public RectTransform? root;
    [Authored] public CanvasGroup? headerCanvasGroup;
    [Authored] public CanvasGroup? canvasGroup;
    [Authored] public LayoutElement? headerElement;
    [Authored] public LayoutElement? element;
    public bool isActive;
    public int viewNums;

    protected override void Awake()
    {
        isActive = true;
        SetActive(false);
    }

    public void SetActive(bool active)
    {
        var show = active && viewNums != 0;
        if (show == isActive) return;
        if (headerElement is not null) headerElement.ignoreLayout = !show;
        if (element is not null) element.ignoreLayout = !show;
        headerCanvasGroup?.SetActive(show);
        canvasGroup?.SetActive(show);
        isActive = show;
    }

    public void AddView()
    {
        viewNums += 1;
        if (viewNums > 0) SetActive(true);
    }

    /// <summary>One view fewer; the count never drops below 0, so an extra removal cannot make later adds fail to show the section.</summary>
    public void RemoveView()
    {
        if (viewNums <= 0) return;
        viewNums -= 1;
        if (viewNums == 0) SetActive(false);
    }

    public void Reset()
    {
        viewNums = 0;
        SetActive(false);
    }
}
