using System.Text.Json;

namespace Brakmoor.Platform.Content;

/// <summary>
/// Every content file the game reads, each with the rule of its whole JSON. One pass over the files
/// checks them all before any record is read, naming the file and field of each fault and throwing
/// nothing, so the game refuses to start on broken content instead of playing on defaults.
/// A content kind adds its files in one place (its rules class); the boot lists the kinds.
/// </summary>
public sealed class ContentCatalog
{
    private static readonly JsonDocumentOptions Authored = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly List<(string File, ContentRule Rule, bool Required)> files = new();

    /// <summary>The files, relative to the content folder ("items/items.json"), in the order they were added.</summary>
    public IEnumerable<string> Files
    {
        get { foreach (var f in files) yield return f.File; }
    }

    /// <summary>A file that must be there, checked against <paramref name="rule"/>.</summary>
    public ContentCatalog Add(string file, ContentRule rule) => Add(file, rule, required: true);

    /// <summary>A file the game does without; when it is there it must follow <paramref name="rule"/>.</summary>
    public ContentCatalog AddOptional(string file, ContentRule rule) => Add(file, rule, required: false);

    private ContentCatalog Add(string file, ContentRule rule, bool required)
    {
        if (files.Exists(f => f.File == file)) throw new InvalidOperationException($"The content file {file} has rules already.");
        files.Add((file, rule, required));
        return this;
    }

    /// <summary>
    /// Checks every file under <paramref name="root"/> that <paramref name="which"/> takes (all when null);
    /// faults go into <paramref name="errors"/>. True when the files checked have none.
    /// </summary>
    public bool Validate(string root, ContentErrors errors, Func<string, bool>? which = null)
    {
        int before = errors.Errors.Count;
        foreach (var (file, _, _) in files)
            if (which is null || which(file)) Check(root, file, errors);
        return errors.Errors.Count == before;
    }

    /// <summary>
    /// Checks one file under <paramref name="root"/> (one of <see cref="Files"/>), faults into
    /// <paramref name="errors"/>; what was read of it, for its records to be read from the same reading,
    /// or null when it could not be read. <paramref name="read"/> hears the reading before it is checked.
    /// </summary>
    public ContentText? Check(string root, string file, ContentErrors errors, Action<ContentText>? read = null)
    {
        int at = files.FindIndex(f => f.File == file);
        if (at < 0) throw new ArgumentException($"The content file {file} has no rules.", nameof(file));
        var (_, rule, required) = files[at];
        try
        {
            return CheckFile(root, file, rule, required, errors, read);
        }
        catch (Exception e)
        {
            // A rule that trips over a value is a fault of the content all the same.
            errors.Add(file, "", $"could not be checked: {e.Message}");
            return null;
        }
    }

    private static ContentText? CheckFile(string root, string file, ContentRule rule, bool required, ContentErrors errors, Action<ContentText>? read)
    {
        string path = Path.Combine(root, file);
        ContentText text;
        try
        {
            if (Directory.Exists(path))
            {
                errors.Add(file, "", "is a folder, not a file");
                return null;
            }
            if (!File.Exists(path))
            {
                if (required) errors.Add(file, "", $"is missing from {root}");
                return null;
            }
            text = ContentText.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            errors.Add(file, "", $"cannot be read: {e.Message}");
            return null;
        }
        read?.Invoke(text);
        JsonDocument doc;
        try
        {
            doc = text.Parse(Authored);
        }
        catch (JsonException e)
        {
            errors.Add(file, "", $"is not valid JSON: {Json.Describe(e)}");
            return text;
        }
        using (doc) rule.Check(doc.RootElement, new ContentPath(file), errors);
        return text;
    }
}
