namespace Dornak.Features.Attribution;

/// <summary>
/// The sent list's next texts, made while the game starts: the list as it will read after each level token still
/// unsent, in level order. A level-up then saves a text made already instead of building one in play. A token in
/// any other order, or a list that changed meanwhile (a milestone sent between two levels, a cloud restore), builds
/// its text as before; the text is the same either way.
/// </summary>
internal sealed class SentListAhead
{
    private string _from = "";
    private string[] _tokens = [];
    private string[] _texts = [];

    /// <summary>Makes the texts that follow <paramref name="list"/> for <paramref name="tokens"/> in turn, leaving out those sent already.</summary>
    public void Prepare(string list, IEnumerable<string?> tokens)
    {
        var ordered = new List<string>();
        foreach (var token in tokens)
            if (!string.IsNullOrEmpty(token) && !AttributionExtraEvents.Contains(list, token) && !ordered.Contains(token)) ordered.Add(token);
        _from = list;
        _tokens = ordered.ToArray();
        _texts = new string[_tokens.Length];
        var text = list;
        for (var i = 0; i < _tokens.Length; i++) _texts[i] = text = Grow(text, _tokens[i]);
    }

    /// <summary><paramref name="list"/> followed by <paramref name="token"/> and ";": the text made ahead when it is the one that follows.</summary>
    public string Append(string list, string token)
    {
        for (var i = 0; i < _tokens.Length; i++)
        {
            if (!string.Equals(_tokens[i], token, StringComparison.Ordinal)) continue;
            return string.Equals(i == 0 ? _from : _texts[i - 1], list, StringComparison.Ordinal) ? _texts[i] : Grow(list, token);
        }
        return Grow(list, token);
    }

    private static string Grow(string list, string token) => list + token + ";";
}
