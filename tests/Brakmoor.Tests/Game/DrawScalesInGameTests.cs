using Brakmoor.Boot;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Tests.Game;

/// <summary>
/// The art's draw scales against what the game draws: the bot plays the menu, levels, fights, loot
/// and encounters, and no sprite is drawn larger than its recipe says (it would be painted too small
/// for it and show soft in the window).
/// </summary>
public sealed class DrawScalesInGameTests
{
    [Fact]
    public void No_sprite_is_drawn_larger_than_its_recipes_draw_scale_in_play()
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        using var game = new BootedGame(seed: 7);
        game.host.FrameSeconds = 0.1f;
        var scales = DrawScales.Watch(game.host);
        using var watch = new LevelStallWatch(levelBound: 600f);
        var bot = new AutoPlayer(seed: 7);

        Assert.True(AutoplayRun.Play(game.host, bot, watch, levels: 3), watch.Stall ?? bot.LastDecision);

        // The world, the rig, the panels and the loot were all drawn.
        Assert.Contains(scales.Largest.Keys, s => s.Name.StartsWith("Scenery/", StringComparison.Ordinal));
        Assert.Contains(scales.Largest.Keys, s => s.Name.StartsWith("Body/", StringComparison.Ordinal));
        Assert.Contains(scales.Largest.Keys, s => s.Name.EndsWith("/Icon", StringComparison.Ordinal));
        Assert.True(scales.Largest.Count > 100, $"{scales.Largest.Count} sprites drawn");
        Assert.Empty(scales.Beyond().Select(b => $"{b.Sprite.Name} at {b.Scale:0.00}, its drawScale {b.Sprite.Recipe?.DrawScale ?? 1f}"));
    }
}
