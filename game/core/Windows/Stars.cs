/*
 * Shows a rating by recolouring star images according to their list position.
 */
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>Colours the first <c>count</c> star images active, the rest disabled.</summary>
public class Stars : Behaviour
{
    [Authored] public List<Image> stars = new();
    [Authored] public Color activeColor = Color.White;
    [Authored] public Color disabledColor = Color.Gray;

    public void SetStars(int count)
    {
        // With five images, count 3 makes indexes 0 to 2 active; a null entry is skipped but still
        // uses up its position.
        for (var i = 0; i < stars.Count; i++)
            if (stars[i] is not null) stars[i].color = i < count ? activeColor : disabledColor;
    }
}
