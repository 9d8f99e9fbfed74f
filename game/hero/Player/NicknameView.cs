using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hero;

/// <summary>The label over the hero that shows the player's saved nickname; empty while none was saved.</summary>
public sealed class NicknameView : Behaviour
{
    public const string NicknameKey = "nickname";

    [Authored] public Text? nicknameText;

    private SavableString? _nickname;

    protected override void Awake() => _nickname = new SavableString(NicknameKey, "");

    protected override void Start() => SetNickname();

    /// <summary>Shows the saved nickname; the nickname window calls it when it starts and when it closes.</summary>
    public void SetNickname()
    {
        nicknameText ??= GetComponentInChildren<Text>();
        if (nicknameText is null) return;
        // Read from the store each time: the nickname window keeps its own persisted value of the key.
        // A name from a cloud save is outside text: no tag inside it is read as rich text.
        var name = (_nickname ??= new SavableString(NicknameKey, "")).ReadStored() ?? "";
        nicknameText.text = name.Contains('<') ? RichText.Escape(name) : name;
    }
}
