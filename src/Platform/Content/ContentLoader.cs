using System.Text.Json;

namespace Brakmoor.Platform.Content;

/// <summary>
/// Reads the authored JSON files of the content folder (copied next to the game's assemblies as
/// "content/"). Resource keys such as "ItemBalanceTable" name files under "resources/". Paths stay
/// inside the content folder; a missing or bad file gives null, an error line and, when a
/// <see cref="ContentErrors"/> is passed, a fault naming the file.
/// </summary>
public static class ContentLoader
{
    public const string FolderName = "content";
    public const string ResourcesFolder = "resources";

    private static string? root;

    /// <summary>The content folder; tests point it at a folder of their own.</summary>
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, FolderName);
        set => root = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>Back to the content folder next to the assemblies.</summary>
    public static void ResetRoot() => root = null;

    /// <summary>The file a resource key stands for: "ItemBalanceTable" is resources/ItemBalanceTable.json.</summary>
    public static string ResourcePath(string key) => $"{ResourcesFolder}/{key}.json";

    public static T? LoadResource<T>(string key, ContentErrors? errors, JsonSerializerOptions options) where T : class
    {
        if (string.IsNullOrEmpty(key) || !IsSafeKey(key))
        {
            Report(errors, key ?? "", $"'{key}' is not a resource key");
            return null;
        }
        return Load<T>(ResourcePath(key), errors, options);
    }

    public static bool Exists(string relativePath) => TryResolve(relativePath, out var full) && File.Exists(full);

    public static bool ResourceExists(string key) => !string.IsNullOrEmpty(key) && IsSafeKey(key) && Exists(ResourcePath(key));

    /// <summary>Reads and parses one content file through the readers <paramref name="options"/> names (<see cref="Json.Through"/>).</summary>
    public static T? Load<T>(string relativePath, ContentErrors? errors, JsonSerializerOptions options) where T : class
    {
        var text = ReadText(relativePath, errors);
        if (text is null) return null;
        return Finish(Json.TryFromJson<T>(text, options, out var value, out var error), value, error, relativePath, errors);
    }

    /// <summary>As <see cref="Load{T}(string, ContentErrors?, JsonSerializerOptions)"/>, from the file as its check read it.</summary>
    public static T? LoadChecked<T>(string relativePath, ContentText text, ContentErrors? errors, JsonSerializerOptions options) where T : class =>
        Finish(Json.TryFromJson<T>(text, options, out var value, out var error), value, error, relativePath, errors);

    private static T? Finish<T>(bool read, T? value, string? error, string relativePath, ContentErrors? errors) where T : class
    {
        if (!read)
        {
            Report(errors, relativePath, error!);
            return null;
        }
        if (value is ILoadedContent loaded) FinishLoading(loaded, relativePath, errors);
        return value;
    }

    /// <summary>The raw text of a content file, or null with a fault.</summary>
    public static string? ReadText(string relativePath, ContentErrors? errors = null)
    {
        if (!TryResolve(relativePath, out var full))
        {
            Report(errors, relativePath, "the path leaves the content folder");
            return null;
        }
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(errors, relativePath, e is FileNotFoundException or DirectoryNotFoundException ? $"is missing from {Root}" : $"cannot be read: {e.Message}");
            return null;
        }
    }

    private static void FinishLoading(ILoadedContent loaded, string file, ContentErrors? errors)
    {
        // Without a caller's collection the record's own faults still reach the log.
        var faults = errors ?? new ContentErrors();
        try
        {
            loaded.OnLoaded(file, faults);
        }
        catch (Exception e)
        {
            faults.Add(file, "", $"could not be finished after loading: {e.Message}");
        }
        if (errors is null) faults.Report();
    }

    private static bool TryResolve(string relativePath, out string full)
    {
        full = "";
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)) return false;
        var rootFull = Path.GetFullPath(Root);
        full = Path.GetFullPath(Path.Combine(rootFull, relativePath));
        var prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }

    private static bool IsSafeKey(string key)
    {
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '/')) return false;
        return !key.StartsWith('/') && !key.Contains("//", StringComparison.Ordinal);
    }

    /// <summary>A caller's collection reports its faults itself, so each is logged once.</summary>
    private static void Report(ContentErrors? errors, string file, string message)
    {
        if (errors is null) Log.Error($"[Content] {file}: {message}");
        else errors.Add(file, "", message);
    }
}
