using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Features.Store;

/// <summary>A control that opens its configured address (a store page or the web) with the platform, which refuses anything else.</summary>
public sealed class OpenURL : Behaviour
{
    [Authored] public string urlToOpenIOS = "";
    [Authored] public string urlToOpenAndroid = "";
    [Authored] public Button? button;

    private Action? _open;

    protected override void Start()
    {
        _open ??= Open;
        button?.onClick.AddListener(_open);
    }

    protected override void OnDestroy()
    {
        if (_open is not null) button?.onClick.RemoveListener(_open);
    }

    public void Open()
    {
        if (string.IsNullOrEmpty(urlToOpenAndroid)) return;
        Engine.Current.GetModule<OutsideServices>()?.Links.OpenUrl(urlToOpenAndroid);
    }
}
