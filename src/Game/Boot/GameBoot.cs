using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Boot;

/// <summary>
/// Builds the game's one scene: each part of the game adds its own builder here, called in the
/// scene's order, then the links that cross them.
/// </summary>
public static class GameBoot
{
    public const string Title = "Brakmoor";

    /// <summary>The content folder beside the game's files.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Loads the art recipes; false (with a log line) when there is no art to draw.</summary>
    public static bool LoadArt(string contentFolder)
    {
        SpriteLibrary.Clear();
        int n = SpriteLibrary.LoadFolder(Path.Combine(contentFolder, "art"));
        if (n > 0) return true;
        Log.Error($"[Boot] No sprites found under {Path.Combine(contentFolder, "art")}; the game cannot start.");
        return false;
    }

    private static EnemyContent? enemyContent;

    /// <summary>Loads the enemy content after the art; false when it has faults, each logged with its file and field.</summary>
    public static bool LoadEnemies()
    {
        var errors = new ContentErrors();
        enemyContent = EnemyContentLoader.Load(errors);
        EnemyContentLoader.CheckSprites(enemyContent, SpriteLibrary.Contains, errors);
        return errors.Report();
    }

    public static BootScene Build(GameHost host)
    {
        BootScene? scene = null;
        host.Scene.Build(() =>
        {
            var world = WorldSceneBuilder.Build();
            var hero = HeroPlaceholderBuilder.Build();
            var hud = HudSceneBuilder.Build();
            if (enemyContent is not null) EnemySceneBuilder.Build(enemyContent);
            scene = new BootScene(world, hero, hud);
        });
        return scene!;
    }
}
