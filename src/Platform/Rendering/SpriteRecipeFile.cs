namespace Brakmoor.Platform.Rendering;

/// <summary>A content file of sprite recipes.</summary>
public sealed class SpriteRecipeFile
{
    public List<SpriteRecipe> Sprites { get; set; } = new();
}
