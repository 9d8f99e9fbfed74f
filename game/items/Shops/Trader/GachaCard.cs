using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>One card of the gacha reveal: its highlight, the amount and the coin icon.</summary>
public class GachaCard : Behaviour
{
    [Authored] public Image? border;
    [Authored] public Text? amount;
    [Authored] public Text? icon;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public void Label(string text)
    {
        if (amount is not null) amount.text = text;
        if (icon is not null) icon.text = "<sprite=\"LuckyCoin\" index=0>";
    }

    public void Light(bool on) => border?.GameObject.SetActive(on);
}
