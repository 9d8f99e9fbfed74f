namespace Dornak.Features.Savables;

public static class ASavableUtils
{
    /// <summary>The characters a persisted key never keeps; each becomes '_'.</summary>
    public static readonly char[] SpecialChars = ['/', '.', ',', '#', '$', '[', ']', '(', ')'];

    /// <summary>The key with each special character replaced by '_'; the same text when it has none.</summary>
    public static string FixSpecialChars(string str)
    {
        if (str.IndexOfAny(SpecialChars) < 0) return str;
        return string.Create(str.Length, str, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
            {
                var c = s[i];
                span[i] = Array.IndexOf(SpecialChars, c) >= 0 ? '_' : c;
            }
        });
    }
}
