namespace Vellowick.Engine;

/// <summary>
/// Paths that data files name (a level in the world catalogue, a clip in the sound catalogue) are opened only inside
/// the folder they are relative to, so no data file can make the game read anything else.
/// </summary>
public static class DataPaths
{
    /// <summary>
    /// Why <paramref name="path"/> may not be opened, or null when it may: it must be a relative path to a file that
    /// stays inside its folder, with no root or drive and no ".." that climbs out. Both / and \ separate names.
    /// </summary>
    public static string? Refusal(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return "is empty";
        if (path.IndexOfAny(['\0', ':']) >= 0 || path.Any(char.IsControl))
            return "holds a character no file name may";
        if (path[0] is '/' or '\\' || Path.IsPathRooted(path))
            return "is an absolute path";
        var depth = 0;
        foreach (var part in path.Split('/', '\\'))
        {
            if (part == "..")
                depth--;
            else if (part is not ("" or "."))
                depth++;
            if (depth < 0)
                return "leaves its folder with '..'";
        }
        return depth == 0 ? "names no file" : null;
    }

    /// <summary>The line (from 1) of <paramref name="text"/> where <paramref name="value"/> is first written in quotes, else where it first appears; 0 when nowhere.</summary>
    public static int LineOf(string text, string value)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(value);
        var at = text.IndexOf($"\"{value}\"", StringComparison.Ordinal);
        if (at < 0)
            at = text.IndexOf($"'{value}'", StringComparison.Ordinal);
        if (at < 0 && value.Length > 0)
            at = text.IndexOf(value, StringComparison.Ordinal);
        return at < 0 ? 0 : 1 + text.AsSpan(0, at).Count('\n');
    }
}
