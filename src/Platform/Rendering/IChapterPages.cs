namespace Brakmoor.Platform.Rendering;

/// <summary>The window's side of <see cref="ChapterArt"/>: where a chapter's packed page goes.</summary>
public interface IChapterPages
{
    /// <summary>The canvas scale the window's sprites are painted for (see <see cref="PaintScale"/>).</summary>
    float CanvasScale { get; }

    /// <summary>The pages painted at start; a chapter's pages are numbered after them.</summary>
    int SharedPageCount { get; }

    /// <summary>
    /// Puts a chapter's pages (numbered from <see cref="SharedPageCount"/>) in place of the previous
    /// chapter's, whose textures go, before the next frame is drawn; null leaves no chapter page.
    /// </summary>
    void Replace(SpriteAtlas? pages);

    /// <summary>
    /// Puts a building's inside's pages (numbered after the chapter's) in place of the previous inside's
    /// before the next frame is drawn; a chapter's <see cref="Replace"/> lets the inside's go as well.
    /// </summary>
    void ReplaceRoom(SpriteAtlas? pages);
}
