/*
 * Boots the shipped art into a headless host at the menu and checks the scene that results: the
 * hero's parts, the draw order and the turning ground. Boot loads the art before it builds the
 * scene, and each test then advances the host itself.
 */
using Brakmoor.Boot;
using Brakmoor.Run;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Boot;

public sealed class BootSceneTests
{
    private static BootParts Boot(HeadlessHost host)
    {
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        return GameBoot.Build(host, startAtMenu: true);
    }

    [Fact]
    public void The_hero_stands_on_the_drum_top_built_from_every_body_part_with_a_sprite()
    {
        using var host = new HeadlessHost();
        var scene = Boot(host);
        host.Step();

        Assert.Equal("Player", scene.Hero.Name);
        Assert.Equal(0f, scene.Hero.Transform.Position.Y, 3);
        var renderers = scene.Hero.GetComponentsInChildren<SpriteRenderer>();
        var parts = renderers.Select(r => r.Name).Order().ToArray();
        Assert.Equal(["Chest", "Crotch", "Head", "LeftArm", "LeftEye", "LeftLeg", "RightArm", "RightEye", "RightLeg", "Stomach"], parts);
        Assert.All(renderers, r => Assert.NotNull(r.Sprite));
        // The drum's top is at the hero's feet.
        var top = scene.World.Ground.TransformPoint(scene.World.Drum.LocalPoint(-scene.World.Ground.LocalEulerAngles.X, 0f));
        // The drum point is asked for at the angle that cancels the ground's present turn, so it
        // stays the topmost one however far the ground has rotated.
        Assert.Equal(0f, top.Y, 2);
    }

    [Fact]
    public void A_frame_draws_sky_ground_strips_hero_and_title_text_in_that_order()
    {
        using var host = new HeadlessHost();
        var scene = Boot(host);
        host.Step(2);
        var list = RenderPipeline.Current!.DrawList;

        // Sky, strip and glyph keep their first index, but the chest keeps its last. The -1 start
        // values need no checks of their own: sky must be at least 0 and each later index greater
        // than the one before, so anything not found fails.
        int sky = -1, firstStrip = -1, chest = -1, firstGlyph = -1;
        var chestSprite = SpriteLibrary.Get("Body/Chest");
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (sky < 0 && c.Sprite?.Name.StartsWith("World/Sky", StringComparison.Ordinal) == true) sky = i;
            if (firstStrip < 0 && c.Kind == DrawCommandKind.Quad && c.Sprite is null) firstStrip = i;
            if (c.Sprite == chestSprite) chest = i;
            if (firstGlyph < 0 && c.Kind == DrawCommandKind.Glyph) firstGlyph = i;
        }
        Assert.True(sky >= 0 && sky < firstStrip, "the sky comes first");
        Assert.True(firstStrip < chest, "the hero stands over the ground");
        Assert.True(chest < firstGlyph, "the title is drawn over the world");
        Assert.Equal("BRAKMOOR", scene.Hud.Title.Text);
    }

    [Fact]
    public void The_ground_turns_with_game_time_and_stops_when_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var scene = Boot(host);
        var turner = scene.World.Ground.GameObject.GetComponent<Brakmoor.Run.CylinderRotator>()!;
        host.AdvanceGameSeconds(1f);
        float after1 = turner.Angle;
        // The ground turns about ten degrees per game second, in the negative direction.
        Assert.Equal(-10f, after1, 0);

        Brakmoor.Platform.Timing.Time.TimeScale = 0f;
        // Real time passes while game time stands still. The scale is static, so it is restored
        // even on failure, or it would leak into other tests.
        try { host.AdvanceRealSeconds(1f); }
        finally { Brakmoor.Platform.Timing.Time.TimeScale = 1f; }
        Assert.Equal(after1, turner.Angle);
    }
}
