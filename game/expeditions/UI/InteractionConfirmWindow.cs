using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// The one window through which a zone's interactive things are used: their name, what they do, the question, the
/// price if any, and the confirm button (or Enter). It does not close itself after a confirmation: the thing closes
/// it when the avatar walks away.
/// </summary>
public class InteractionConfirmWindow : AWindow
{
    [Authored] public Text? nameText;
    [Authored] public Text? infoText;
    [Authored] public Text? confirmationText;
    [Authored] public Text? costText;
    [Authored] public Button? button;
    /// <summary>Enter presses the button while the window is on top.</summary>
    [Authored] public WindowEnterKey? enterKey;

    public readonly InteractionConfirmation offer = new();

    public ICost? cost => offer.Cost;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<InteractionConfirmWindow>.Set(this);
        button?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<InteractionConfirmWindow>.Get(), this)) Service<InteractionConfirmWindow>.Set(null);
    }

    /// <summary>Opens for a thing: its texts, what confirming runs and an optional price. Every opening replaces the last offer.</summary>
    public void Open(string name, string info, string confirmation, Action callback, ICost? price)
    {
        base.Open();
        if (nameText is not null) nameText.text = name ?? "";
        if (infoText is not null) infoText.text = info ?? "";
        if (confirmationText is not null) confirmationText.text = confirmation ?? "";
        offer.Offer(callback, price);
        if (costText is not null)
        {
            costText.GameObject.SetActive(offer.Cost is not null);
            if (offer.Cost is { } c) costText.text = c.ToString() ?? "";
        }
        if (button is not null) button.interactable = offer.CanConfirm;
        if (enterKey is not null) enterKey.Enabled = true;
    }

    /// <summary>A window request opens it bare: no thing, nothing to confirm.</summary>
    public override void Open() => Open("", "", "", null!, null);

    /// <summary>The confirm button: pays and runs the offer once; nothing when the price can no longer be paid.</summary>
    public void OnClick()
    {
        if (!isVisible) return;
        offer.Confirm();
    }

    public override void Close()
    {
        base.Close();
        if (enterKey is not null) enterKey.Enabled = false;
    }
}
