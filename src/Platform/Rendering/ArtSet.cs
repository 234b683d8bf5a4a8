namespace Brakmoor.Platform.Rendering;

/// <summary>The sprites one chapter (or the challenge levels) dresses its world with, under the chapter's key.</summary>
public sealed class ArtSet(string key, IReadOnlyList<string> names)
{
    public string Key { get; } = key;

    public IReadOnlyList<string> Names { get; } = names;

    public override string ToString() => $"{Key} ({Names.Count} sprites)";
}
