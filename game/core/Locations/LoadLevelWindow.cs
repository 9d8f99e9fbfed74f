using System.Globalization;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Locations;

/// <summary>
/// The loading screen: a progress bar drawn by its fill amount and one text that shows either the
/// percentage or the current start-up step. It is not a window of the window framework: it sits above
/// every window while a location loads and before the first one has.
/// </summary>
public sealed class LoadLevelWindow : Behaviour
{
    [Authored] public Image? image;
    [Authored] public Text? text;
    /// <summary>Shown instead of the bar when the game cannot start; its text names the log file.</summary>
    [Authored] public GameObject? errorPanel;
    [Authored] public Text? errorText;
    [Authored] public Button? quitButton;

    /// <summary>Raised with every text written, also one replaced within the same frame (a step that finishes at once).</summary>
    public event Action<string>? TextWritten;

    protected override void Awake()
    {
        Service<LoadLevelWindow>.Set(this);
        if (errorPanel is not null) errorPanel.SetActive(false);
        quitButton?.onClick.AddListener(() => Engine.Current.Quit(1));
    }

    /// <summary>Fills the bar to <paramref name="value"/> (0 to 1) and shows it as a whole percentage.</summary>
    public void Refresh(float value)
    {
        if (image is not null) image.fillAmount = value;
        if (text is null) return;
        text.text = (value * 100f).ToString("F0", CultureInfo.CurrentCulture) + "%";
        TextWritten?.Invoke(text.text);
    }

    /// <summary>Writes a label into the text, as the start-up steps do.</summary>
    public void SetText(string label)
    {
        if (text is null) return;
        text.text = label;
        TextWritten?.Invoke(label);
    }

    /// <summary>Replaces the bar by the error panel: what went wrong, where the log is, and a way out.</summary>
    public void ShowError(string? logPath)
    {
        GameObject.SetActive(true);
        if (image is not null) image.GameObject.SetActive(false);
        if (text is not null) text.GameObject.SetActive(false);
        if (errorPanel is null) return;
        errorPanel.SetActive(true);
        if (errorText is null) return;
        var message = LocalizeTextStyle.GetLocalizedString("startup_error");
        errorText.text = StringUtils.Replace(message, ["log", logPath ?? LocalizeTextStyle.GetLocalizedString("startup_error_no_log")]);
    }
}
