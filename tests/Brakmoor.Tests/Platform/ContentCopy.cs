using System.Text.Json;
using System.Text.Json.Nodes;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;

namespace Brakmoor.Tests.Platform;

/// <summary>A copy of the shipped content that the loader reads while the test runs.</summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly JsonDocumentOptions Authored = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly TempFolder folder = new();
    private readonly string previousRoot = ContentLoader.Root;

    public ContentCopy()
    {
        string from = ContentLoader.Root;
        foreach (var f in Directory.GetFiles(from, "*.json", SearchOption.AllDirectories))
        {
            string to = folder.File(Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            System.IO.File.Copy(f, to);
        }
        ContentLoader.Root = folder.Path;
    }

    public void Delete(string file) => System.IO.File.Delete(folder.File(file));

    /// <summary>Writes a file of the copy, creating its folder.</summary>
    public void Write(string file, string text)
    {
        string p = folder.File(file);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        System.IO.File.WriteAllText(p, text);
    }

    public void Edit(string file, Action<JsonNode> edit)
    {
        string p = folder.File(file);
        var node = JsonNode.Parse(System.IO.File.ReadAllText(p), documentOptions: Authored)!;
        edit(node);
        System.IO.File.WriteAllText(p, node.ToJsonString());
    }

    /// <summary>Breaks one file of a fresh copy and checks that loading reports and logs a fault starting with <paramref name="expected"/>.</summary>
    public static void AssertFaultIsNamed(string file, Action<JsonNode> breakIt, string expected, Func<ContentErrors> load)
    {
        using var dir = new ContentCopy();
        dir.Edit(file, breakIt);
        using var log = new LogCapture();

        var errors = load();

        Assert.True(errors.HasErrors);
        Assert.Contains(errors.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.True(log.Contains(expected, LogLevel.Error));
    }

    /// <summary>Deletes one file of a fresh copy and checks that loading names it as missing.</summary>
    public static void AssertMissingFileIsNamed(string file, Func<ContentErrors, ContentErrors> load)
    {
        using var dir = new ContentCopy();
        dir.Delete(file);

        var errors = load(new ContentErrors());

        Assert.Contains(errors.Errors, e => e.StartsWith(file + ": is missing", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        ContentLoader.Root = previousRoot;
        folder.Dispose();
    }
}
