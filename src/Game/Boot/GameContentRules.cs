using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// Every content file of the game with its rules: each content kind registers its own files here,
/// and the art folder's recipe files share one rule. Checked in one pass before anything is read.
/// </summary>
public static class GameContentRules
{
    public const string ArtFolder = "art";

    /// <summary>The art files the game draws from; a missing one would leave the hero or the HUD undrawn.</summary>
    public static readonly string[] ArtFiles = ["body", "enemies", "items", "scenery", "ui", "world"];

    public static ContentCatalog Create(string contentFolder)
    {
        var catalog = new ContentCatalog();
        foreach (var name in ArtFiles) catalog.Add($"{ArtFolder}/{name}.json", SpriteRecipeRules.File);
        // Any further recipe file in the art folder is painted too, so it follows the same rule.
        foreach (var file in ExtraArtFiles(contentFolder)) catalog.AddOptional(file, SpriteRecipeRules.File);

        EnemyContentRules.Register(catalog);
        ItemContentRules.Register(catalog);
        PlayerContentRules.Register(catalog);
        ChapterContentRules.Register(catalog);
        AbilityContentRules.Register(catalog);
        AdsContentRules.Register(catalog);
        VillageContentRules.Register(catalog);
        catalog.Add(RigAnimation.File, AnimationContentRules.ForRig(HeroPlaceholderBuilder.BonePaths));
        return catalog;
    }

    public static bool IsArt(string file) => file.StartsWith(ArtFolder + "/", StringComparison.Ordinal);

    private static IEnumerable<string> ExtraArtFiles(string contentFolder)
    {
        string folder = Path.Combine(contentFolder, ArtFolder);
        string[] found;
        try { found = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { found = []; }
        Array.Sort(found, StringComparer.Ordinal);
        foreach (var path in found)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (Array.IndexOf(ArtFiles, name) < 0) yield return $"{ArtFolder}/{name}.json";
        }
    }
}
