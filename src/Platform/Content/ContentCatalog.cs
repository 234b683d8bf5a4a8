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
        foreach (var (file, rule, required) in files)
        {
            if (which is not null && !which(file)) continue;
            try
            {
                CheckFile(root, file, rule, required, errors);
            }
            catch (Exception e)
            {
                // A rule that trips over a value is a fault of the content all the same.
                errors.Add(file, "", $"could not be checked: {e.Message}");
            }
        }
        return errors.Errors.Count == before;
    }

    private static void CheckFile(string root, string file, ContentRule rule, bool required, ContentErrors errors)
    {
        string path = Path.Combine(root, file);
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                errors.Add(file, "", "is a folder, not a file");
                return;
            }
            if (!File.Exists(path))
            {
                if (required) errors.Add(file, "", $"is missing from {root}");
                return;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            errors.Add(file, "", $"cannot be read: {e.Message}");
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Authored);
        }
        catch (JsonException e)
        {
            errors.Add(file, "", $"is not valid JSON: {Json.Describe(e)}");
            return;
        }
        using (doc) rule.Check(doc.RootElement, new ContentPath(file), errors);
    }
}
