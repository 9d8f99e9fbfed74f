using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>
/// One upgrade row: icon, upgrade button and price. The view system keeps the button's state in step
/// with the wallet every frame (<see cref="UpdateButtonState"/>), so a row turns off the moment the
/// player can no longer pay.
/// </summary>
public abstract class AUpgradeView<T> : Behaviour
{
    [Authored] public Image? icon;
    [Authored] public Button? upgradeButton;
    [Authored] public Text? costView;
    [Authored] public Image? iconBackground;
    public T? data;
    [Authored] public StyleContext? style;
    [Authored] public StyleContext? styleContext;

    public abstract void Init(T data);

    public abstract void RefreshView();

    /// <summary>The button is interactable exactly when the row's upgrade is affordable with <paramref name="money"/>.</summary>
    public void UpdateButtonState(ResourcesData money)
    {
        if (upgradeButton is null) return;
        upgradeButton.interactable = data is IUpgradable u && u.CanUpgrade(money);
    }
}
