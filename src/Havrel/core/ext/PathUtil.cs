using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>
/// Asset paths as text. Project paths use '/' and start with "Assets/", which stands for the content folder; system
/// paths use the platform's separator.
/// </summary>
public static class PathUtil
{
    public const char ProjectDirSeparator = '/';
    public const string AssetFolderName = "Assets";
    public const string AssetFolderPrefix = "Assets/";
    public const string EmptyString = "";

    /// <summary>The folder "Assets" stands for: the game's content folder.</summary>
    public static string DataFolder => UseProjectPathSeparator(ContentFolder.Root);

    public static string? GetFileName(string? path) => Path.GetFileName(path);

    public static string? GetExtension(string? path) => Path.GetExtension(path);

    public static string? ChangeExtension(string? path, string? extension) => Path.ChangeExtension(path, extension);

    public static string UseProjectPathSeparator(string path) => path.Replace('\\', ProjectDirSeparator);

    public static string UseSystemPathSeparator(string path) => path.Replace(ProjectDirSeparator, Path.DirectorySeparatorChar);

    /// <summary>The directory part with '/' separators and exactly one trailing '/'; empty when there is none.</summary>
    public static string GetDirectoryName(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (string.IsNullOrWhiteSpace(dir))
            return EmptyString;
        return UseProjectPathSeparator(dir).TrimEnd(ProjectDirSeparator) + ProjectDirSeparator;
    }

    public static string RemoveAssetFolderPrefix(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path is AssetFolderPrefix or AssetFolderName)
            return EmptyString;
        return path.StartsWith(AssetFolderPrefix, StringComparison.Ordinal) ? path[AssetFolderPrefix.Length..] : path;
    }

    public static string PrefixAssetFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return AssetFolderPrefix;
        path = UseProjectPathSeparator(path);
        if (path.StartsWith(AssetFolderPrefix, StringComparison.Ordinal))
            return path;
        if (path == AssetFolderName)
            return AssetFolderPrefix;
        return path.StartsWith(ProjectDirSeparator) ? AssetFolderName + path : AssetFolderPrefix + path;
    }

    /// <summary>A fully qualified path with system separators; a project path under the content folder.</summary>
    public static string GetSystemPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Path.IsPathFullyQualified(path))
            return UseSystemPathSeparator(path);
        return UseSystemPathSeparator(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}{2}", DataFolder, ProjectDirSeparator, RemoveAssetFolderPrefix(path)));
    }

    /// <summary>The system path with '/' separators and the content folder written "Assets".</summary>
    public static string GetRelativeAssetPath(string systemPath) =>
        UseProjectPathSeparator(GetSystemPath(systemPath)).Replace(DataFolder, AssetFolderName, StringComparison.Ordinal);

    /// <summary>Creates the folder a file at this path would go in, with any missing parents.</summary>
    public static void CreateDirectory(string path)
    {
        var dir = Path.GetDirectoryName(GetSystemPath(path));
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            Directory.CreateDirectory(dir);
    }

    /// <summary>The path with its file named <paramref name="newName"/>, the old extension kept.</summary>
    public static string ChangeName(string path, string newName)
    {
        if (string.IsNullOrWhiteSpace(path))
            return newName;
        return GetDirectoryName(path) + newName + Path.GetExtension(path);
    }

    /// <summary>The path with the file moved into <paramref name="subfolder"/> of its folder.</summary>
    public static string AddSubfolderToPath(string path, string subfolder)
    {
        if (string.IsNullOrWhiteSpace(path))
            return subfolder;
        return string.Concat(GetDirectoryName(path), subfolder, ProjectDirSeparator.ToString(), Path.GetFileName(path));
    }

    public static string Combine(string? dir, string name) => DirWithSeparator(dir) + name;

    public static string Combine(string? dir, string name, string? ext) => DirWithSeparator(dir) + name + DotExtension(ext);

    internal static string DirWithSeparator(string? dir) =>
        string.IsNullOrEmpty(dir) ? EmptyString : dir.EndsWith(ProjectDirSeparator) ? dir : dir + ProjectDirSeparator;

    internal static string DotExtension(string? ext) =>
        string.IsNullOrEmpty(ext) ? EmptyString : ext.StartsWith('.') ? ext : "." + ext;
}
