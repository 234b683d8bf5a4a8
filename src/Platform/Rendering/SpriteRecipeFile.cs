namespace Brakmoor.Platform.Rendering;

/// <summary>A content file of sprite recipes.</summary>
public sealed class SpriteRecipeFile
{
    public List<SpriteRecipe> Sprites { get; set; } = new();

    /// <summary>The draw scale of the file's sprites that give none of their own.</summary>
    public float? DrawScale { get; set; }
}
