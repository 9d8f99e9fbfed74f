using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>The notice pop-up: one text. Called directly: <c>Service&lt;NoticeWindow&gt;.Get().Open("Already learning")</c>.</summary>
public class NoticeWindow : AWindow
{
    /// <summary>The style variable the notice's label shows.</summary>
    public const string TextVariable = "text";

    public string text = "";
    /// <summary>Optional: the button that acknowledges the notice.</summary>
    [Authored] public Button? okButton;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<NoticeWindow>.Set(this);
        okButton?.onClick.AddListener(Close);
    }

    public void Open(string text)
    {
        this.text = text ?? "";
        if (styleContext is not null && styleContext.HasVariable(TextVariable)) styleContext.SetVariable(TextVariable, this.text);
        base.Open();
    }
}
