/*
 * Carries the place of a content fault both as separate properties and as one readable message,
 * which the constructor has Compose build before passing it to the base Exception.
 */
namespace Dornak.Platform;

/// <summary>Bad content: names the file, the object path inside it and the field, so an author can find it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, int line = 0, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem, line), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
        Line = line;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Problem { get; }
    public int Line { get; }

    private static string Compose(string file, string? path, string? field, string problem, int line)
    {
        var where = file + (line > 0 ? "(" + line + ")" : "");
        if (!string.IsNullOrEmpty(path)) where += ": " + path;
        if (!string.IsNullOrEmpty(field)) where += ": field '" + field + "'";
        return "Content error in " + where + ": " + problem;
    }
}
