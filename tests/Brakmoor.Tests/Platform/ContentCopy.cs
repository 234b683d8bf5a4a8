using System.Text.Json;
using System.Text.Json.Nodes;
using Brakmoor.Platform.Content;

namespace Brakmoor.Tests.Platform;

/// <summary>A copy of the shipped content that the loader reads while the test runs.</summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly JsonDocumentOptions Authored = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly TempFolder folder = new();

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

    public void Edit(string file, Action<JsonNode> edit)
    {
        string p = folder.File(file);
        var node = JsonNode.Parse(System.IO.File.ReadAllText(p), documentOptions: Authored)!;
        edit(node);
        System.IO.File.WriteAllText(p, node.ToJsonString());
    }

    public void Dispose()
    {
        ContentLoader.ResetRoot();
        folder.Dispose();
    }
}
