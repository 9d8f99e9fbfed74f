namespace Dornak.Desktop.Tests;

/// <summary>The shipped content with some files replaced: links to every other entry, so nothing big is copied.</summary>
public static class ContentCopy
{
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Makes <paramref name="dir"/> a content folder where <paramref name="relative"/> holds <paramref name="text"/>
    /// (null deletes it) and everything else is the shipped content.</summary>
    public static string With(string dir, string relative, string? text)
    {
        Link(Shipped, dir, relative.Replace('\\', '/').Split('/'));
        var target = Path.Combine(dir, relative);
        if (File.Exists(target)) File.Delete(target);
        if (text is not null) File.WriteAllText(target, text);
        return dir;
    }

    // Links every entry of source into dir, except along the path to the replaced file, which becomes real folders.
    private static void Link(string source, string dir, string[] path)
    {
        Directory.CreateDirectory(dir);
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(dir, name);
            if (name == path[0])
            {
                if (path.Length > 1) { Link(entry, target, path[1..]); continue; }
                File.Copy(entry, target);
                continue;
            }
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
    }
}
