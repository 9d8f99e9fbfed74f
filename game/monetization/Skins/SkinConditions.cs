using Dornak.Platform;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skins;

/// <summary>Whether an unbought skin is listed in the shop.</summary>
[ContentType]
public interface IShowCondition
{
    bool Result();
}

/// <summary>The text that tells the player how a locked skin is had.</summary>
[ContentType]
public interface IUnlockDescription
{
    string GetText();
}

/// <summary>Listed always.</summary>
public sealed class AlwaysShowCondition : IShowCondition
{
    public bool Result() => true;
}

/// <summary>A fixed text: a localization key shown in the player's language (the key itself where no row has it).</summary>
public sealed class TextUnlockDescription : IUnlockDescription
{
    public string text = "";

    public string GetText() => string.IsNullOrEmpty(text) ? "" : LocalizeTextStyle.GetLocalizedString(text);
}
