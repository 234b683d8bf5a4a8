/*
 * Runs small scenes through a headless host and checks what the render pipeline draws, in which
 * order, at which place and in which colours. The helpers take no host, so each test creates one
 * first, then builds a camera and sprites, steps the host to draw a frame and reads
 * RenderPipeline.Current. DrawnOrder returns renderer names, while other tests look at the quads
 * in the draw list. Expected positions come from the camera's own projection or from depths worked
 * out by hand. The projection round trip is the exception: it asks the camera directly and needs
 * no frame.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

public class RenderSortingTests
{
    /// <summary>
    /// Drawn one world unit wide and high with its pivot in the centre, so its corners lie 0.5
    /// either side of the transform; the band and bend tests rely on that.
    /// </summary>
    private static readonly Sprite Square = new("Test/Square", 100, 100, new Vector2(0.5f, 0.5f));

    private static Camera MakeCamera(Vector3 position, TransparencySortMode mode = TransparencySortMode.Default)
    {
        // The tag matters to the tests that fetch this camera again through Camera.Main.
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.TransparencySortMode = mode;
        // Set in either mode, but it is meant to count only when a test asks for CustomAxis.
        cam.TransparencySortAxis = Vector3.UnitY;
        return cam;
    }

    private static SpriteRenderer MakeSprite(string name, string layer, int order, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Square;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    private static List<string> DrawnOrder(HeadlessHost host)
    {
        // Reading the order costs a frame: the host advances once per call, so a caller that has
        // already stepped draws the scene again.
        host.Step();
        var p = RenderPipeline.Current!;
        var names = new List<string>();
        for (int i = 0; i < p.RendererCount; i++) names.Add(p.GetDrawnRenderer(i).Name);
        return names;
    }

    [Fact]
    public void Layer_comes_first_then_order_in_layer_then_far_before_near()
    {
        using var host = new HeadlessHost();
        MakeCamera(new Vector3(0, 0, -10));
        // The places work against the ranking, so that a wrong priority shows. This sprite has the
        // lowest order and the greatest depth, 60, yet its layer puts it last; "order1" is deeper
        // than both order 0 sprites and still follows them.
        MakeSprite("front-layer", "Foreground", -5, new Vector3(0, 0, 50));
        MakeSprite("near-order0", "Default", 0, new Vector3(0, 0, 1));
        MakeSprite("far-order0", "Default", 0, new Vector3(0, 0, 20));
        MakeSprite("order1", "Default", 1, new Vector3(0, 0, 40));
        MakeSprite("background", "Background", 9, new Vector3(0, 0, 0));

        Assert.Equal(["background", "far-order0", "near-order0", "order1", "front-layer"], DrawnOrder(host));
    }

    [Fact]
    public void A_custom_sort_axis_draws_higher_positions_first()
    {
        using var host = new HeadlessHost();
        MakeCamera(new Vector3(0, 0, -10), TransparencySortMode.CustomAxis);
        MakeSprite("low", "Default", 0, new Vector3(0, -2, 0));
        // Depths from the camera are 10 for low, 40 for high and 5 for middle. Sorting by depth
        // would give high, low, middle, so the expected order can only come from the y axis.
        MakeSprite("high", "Default", 0, new Vector3(0, 3, 30));
        MakeSprite("middle", "Default", 0, new Vector3(0, 1, -5));

        Assert.Equal(["high", "middle", "low"], DrawnOrder(host));
    }

    [Fact]
    public void Inactive_and_disabled_renderers_are_not_drawn_and_an_unknown_layer_logs_once()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        MakeCamera(new Vector3(0, 0, -10));
        MakeSprite("off", "Default", 0, Vector3.Zero).Enabled = false;
        MakeSprite("hidden", "Default", 0, Vector3.Zero).GameObject.SetActive(false);
        // The misspelling is deliberate and must match the text looked for in the log below.
        MakeSprite("typo", "Defualt", 0, Vector3.Zero);

        // An unknown layer does not cost the sprite its place in the frame: "typo" is still drawn,
        // while the two switched-off sprites are not.
        Assert.Equal(["typo"], DrawnOrder(host));
        // A second frame meets the same unknown layer again, which would bring the count to 2 if
        // the message were logged per frame.
        host.Step();
        Assert.Equal(1, log.Count("Unknown sorting layer 'Defualt'"));
    }

    [Fact]
    public void A_sprite_projects_smaller_with_distance_and_is_dropped_behind_the_camera()
    {
        using var host = new HeadlessHost();
        MakeCamera(new Vector3(0, 0, -10));
        MakeSprite("near", "Default", 0, new Vector3(0, 0, 0));
        MakeSprite("far", "Default", 0, new Vector3(0, 0, 30));
        MakeSprite("behind", "Default", 0, new Vector3(0, 0, -20));
        host.Step();
        var list = RenderPipeline.Current!.DrawList;

        Assert.Equal(2, list.Count);
        // Corners run P0 top left, P1 bottom left, P2 bottom right, P3 top right, so P2 minus P1
        // is the width of the lower edge. Far is drawn first and therefore stands at index 0.
        float farWidth = list[0].P2.X - list[0].P1.X;
        float nearWidth = list[1].P2.X - list[1].P1.X;
        // Width on screen goes with one over depth: near is 10 from the camera and far is 40, and
        // 40 / 10 = 4.
        Assert.Equal(4f, nearWidth / farWidth, 3);
        // Centred on the screen's middle, the pivot's point.
        Assert.Equal(Screen.Width / 2f, (list[1].P0.X + list[1].P2.X) / 2f, 2);
    }

    [Fact]
    public void Things_past_the_drums_horizon_are_drawn_before_the_ground_and_near_ones_after()
    {
        using var host = new HeadlessHost();
        MakeCamera(new Vector3(0, 4, -8));
        var drumGo = new GameObject("Ground");
        drumGo.Transform.Position = new Vector3(0, -20, 0);
        // The quarter turn lays the drum on its side, its axis along x. With the axis 20 below the
        // origin and a radius of 20, the top of the curve passes through the origin.
        drumGo.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var drum = drumGo.AddComponent<GroundCylinderRenderer>();
        drum.Radius = 20f;
        drum.HalfLength = 4f;
        // On the top of the drum (visible) and far round its back (hidden by its curve).
        MakeSprite("on-top", "Default", 0, new Vector3(0, 0, 0));
        // A point 1.2 radians round from the top, about y = -12.8 and z = 18.6. Seen from the
        // camera, 25.3 from the axis, the surface drops out of sight about 0.34 radians past the
        // top, so this point is well beyond the horizon.
        MakeSprite("far-side", "Default", 0, new Vector3(0, 20f * MathF.Cos(1.2f) - 20f, 20f * MathF.Sin(1.2f)));
        host.Step();
        var list = RenderPipeline.Current!.DrawList;

        int firstGround = -1, farIndex = -1, topIndex = -1;
        for (int i = 0; i < list.Count; i++)
        {
            // Ground strips carry no sprite, which is how they are told from the two sprites.
            if (list[i].Sprite is null && firstGround < 0) firstGround = i;
            // The first Square met is taken as the far one and the last as the one on top. If only
            // one were drawn, topIndex would stay -1 and the last assertion would fail.
            if (list[i].Sprite == Square) { if (farIndex < 0) farIndex = i; else topIndex = i; }
        }
        // Zero fails here as well as -1, since something has to be drawn before the first strip.
        Assert.True(firstGround > 0, "the drum drew no strips");
        Assert.True(farIndex < firstGround, "the sprite behind the horizon should be drawn under the ground");
        Assert.True(topIndex > firstGround, "the sprite on top should be drawn over the ground");
    }

    [Theory]
    [InlineData(false, false, 1f, 1f)]
    [InlineData(true, false, -1f, 1f)]
    [InlineData(false, true, 1f, -1f)]
    public void A_flipped_sprite_mirrors_its_picture_about_its_pivot(bool flipX, bool flipY, float sideX, float sideY)
    {
        using var host = new HeadlessHost();
        MakeCamera(new Vector3(0, 0, -10));
        var r = MakeSprite("hero", "Default", 0, Vector3.Zero);
        // A corner pivot puts the whole picture on one side of the pivot, so a flip moves it
        // visibly across. With a centred pivot the outline would stay where it was.
        r.Sprite = new Sprite("Test/Corner", 100, 100, Vector2.Zero); // pivot at the bottom left
        r.FlipX = flipX;
        r.FlipY = flipY;
        host.Step();
        ref var c = ref RenderPipeline.Current!.DrawList[0];
        var pivot = Camera.Main!.WorldToScreenPoint(Vector3.Zero);

        // The picture's top right corner lies to the right of and above the pivot unless flipped (screen y runs down).
        Assert.Equal(sideX, MathF.Sign(c.P3.X - pivot.X));
        Assert.Equal(sideY, MathF.Sign(pivot.Y - c.P3.Y));
        // The texture coordinate stays that of the picture's top right in all four combinations
        // tested or not flipped: flipping moves the corners on the screen and leaves the texture
        // mapping alone.
        Assert.Equal(new Vector2(1f, 0f), c.T3);
    }

    [Fact]
    public void Fog_thickens_with_distance_an_own_fog_wins_and_the_flash_is_carried_to_the_draw()
    {
        using var host = new HeadlessHost();
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.05f;
        RenderSettings.FogColor = Color.Gray;
        MakeCamera(new Vector3(0, 0, -10));
        MakeSprite("near", "Default", 0, new Vector3(0, 0, 0));
        // Orders 0 to 3 fix each sprite's index in the list, whatever its depth.
        var far = MakeSprite("far", "Default", 1, new Vector3(0, 0, 30));
        far.FlashAmount = 0.75f;
        far.FlashColor = Color.Red;
        var own = MakeSprite("own", "Default", 2, new Vector3(0, 0, 30));
        own.FogOverride = 0.3f;
        own.FogOverrideColor = Color.Blue;
        var clear = MakeSprite("clear", "Default", 3, new Vector3(0, 0, 30));
        clear.ReceivesFog = false;
        host.Step();
        var list = RenderPipeline.Current!.DrawList;

        // Exponential fog is 1 - exp(-density x depth): at depth 10 that is 1 - exp(-0.5), about
        // 0.39, and at depth 40 it is 1 - exp(-2), about 0.86.
        Assert.Equal(1f - MathF.Exp(-0.05f * 10f), list[0].Fog.A, 4);
        Assert.Equal(1f - MathF.Exp(-0.05f * 40f), list[1].Fog.A, 4);
        Assert.Equal(Color.Red.WithAlpha(0.75f), list[1].Flash);
        // The sprite's own amount replaces the distance fog and is not added to it: it sits at
        // depth 40 like "far", yet the alpha is exactly 0.3.
        Assert.Equal(Color.Blue.WithAlpha(0.3f), list[2].Fog);
        Assert.Equal(0f, list[3].Fog.A);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 10f, 0f)]
    [InlineData(false, 2.5f, -1f, 30f, 0f)]
    [InlineData(true, -3f, 4f, 5f, 0f)]
    [InlineData(false, -4f, 1f, 12f, 0.05f)]
    [InlineData(true, 3f, -2f, 6f, 0.05f)]
    public void A_world_point_projected_to_the_screen_comes_back_from_it_for_a_turned_camera(bool orthographic, float x, float y, float z, float bend)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1f, 3f, -8f));
        cam.Orthographic = orthographic;
        cam.HorizonBend = bend;
        // Turned about two axes, so a mistake that cancels out for a camera looking straight along
        // z shows up here.
        cam.Transform.LocalEulerAngles = new Vector3(20f, -10f, 0f);
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        // The screen point's Z carries the depth, without which a pixel would stand for a whole
        // line of points. With a bend, the way back also has to undo the sinking.
        var back = cam.ScreenToWorldPoint(screen);

        Assert.True(screen.Z > 0f);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }

    [Fact]
    public void A_sprite_leaning_away_is_drawn_in_bands_whose_edges_are_true_projections()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 2, -6));
        var r = MakeSprite("lying", "Default", 0, new Vector3(0, 0, 2));
        r.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f); // its top tips away from the camera
        host.Step();
        var list = RenderPipeline.Current!.DrawList;

        // One flat quad with evenly spread texture coordinates would distort a picture that
        // recedes from the camera, so it is cut across its height into four bands, each with
        // projected edges.
        Assert.Equal(4, list.Count);
        // Where the second band starts is the quarter-height line of the picture, projected exactly.
        var quarter = r.Transform.TransformPoint(new Vector3(-0.5f, -0.5f + 0.25f, 0f));
        var expected = cam.WorldToScreenPoint(quarter);
        Assert.Equal(expected.X, list[1].P1.X, 2);
        Assert.Equal(expected.Y, list[1].P1.Y, 2);
        // Texture y runs down from the picture's top, so a quarter of the way up from the bottom
        // is 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, list[1].T1.Y, 4);
        // The bands join without gaps, bottom to top.
        for (int i = 1; i < 4; i++) Assert.Equal(list[i - 1].P0, list[i].P1);
    }

    [Fact]
    public void The_horizon_bend_sinks_the_world_at_the_sides_and_leaves_the_backdrop_and_the_middle_alone()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 0, -10));
        cam.HorizonBend = 0.05f;
        var middle = MakeSprite("middle", "Default", 0, new Vector3(0, 0, 0));
        var side = MakeSprite("side", "Default", 0, new Vector3(4, 0, 0));
        var backdrop = MakeSprite("backdrop", "Default", 0, new Vector3(-4, 0, 0));
        backdrop.BendsWithHorizon = false;
        // The same view with the bend taken out serves as the yardstick: each expected place is
        // the flat projection plus the sinking worked out by hand.
        var flat = cam.GetView().WithoutBend();
        host.Step();
        var list = RenderPipeline.Current!.DrawList;
        // This steps the host a second time. Nothing in the scene moves, and each sprite here
        // gives a single quad, so a name's place in the order is also its index in the list.
        var drawn = DrawnOrder(host);

        var sideQuad = list[drawn.IndexOf("side")];
        var flatBottomLeft = flat.Project(side.Transform.TransformPoint(new Vector3(-0.5f, -0.5f, 0f)));
        // The sprites stand at z = 0 and the camera at z = -10, hence the depth of 10. The factor
        // turns a sinking in world units into pixels, added to y because screen y runs down.
        float k = flat.PixelsPerUnitAt(10f);
        // 3.5 units aside: sunk by 0.05 x 3.5 squared, in pixels at its depth.
        Assert.Equal(flatBottomLeft.Y + 0.05f * 3.5f * 3.5f * k, sideQuad.P1.Y, 2);
        Assert.Equal(flatBottomLeft.X, sideQuad.P1.X, 2);
        var backdropQuad = list[drawn.IndexOf("backdrop")];
        Assert.Equal(flat.Project(backdrop.Transform.TransformPoint(new Vector3(-0.5f, -0.5f, 0f))).Y, backdropQuad.P1.Y, 2);
        var middleQuad = list[drawn.IndexOf("middle")];
        // Half a unit either side of the middle sinks alike, by a hair.
        Assert.Equal(middleQuad.P1.Y, middleQuad.P2.Y, 2);
        // The corner is 0.5 aside, so it sinks 0.05 x 0.25 = 0.0125 units.
        Assert.Equal(flat.Project(middle.Transform.TransformPoint(new Vector3(-0.5f, -0.5f, 0f))).Y + 0.05f * 0.25f * k, middleQuad.P1.Y, 2);
    }

    private static SpriteRenderer Part(Transform parent, string name, int order, Vector3 at)
    {
        var r = MakeSprite(name, "Default", order, Vector3.Zero);
        r.Transform.SetParent(parent, false);
        // Set after the parent, so the place is an offset from the parent and not a point in the
        // world.
        r.Transform.LocalPosition = at;
        r.ReceivesFog = false;
        return r;
    }

    [Fact]
    public void A_figure_gets_one_solid_rim_under_all_its_showing_parts_that_fades_with_each_part()
    {
        using var host = new HeadlessHost();
        MakeCamera(new Vector3(0, 0, -10));
        var figure = new GameObject("Figure");
        var rim = figure.AddComponent<OutlineRenderer>();
        var body = Part(figure.Transform, "Body", 1, Vector3.Zero);
        // Hangs under Body and not directly under Figure, so the rim has to find parts further
        // down the tree.
        var arm = Part(body.Transform, "Arm", 2, new Vector3(0.4f, 0f, 0f));
        arm.Color = Color.White.WithAlpha(0.5f);
        var hidden = Part(figure.Transform, "Hidden", 3, new Vector3(-1f, 0f, 0f));
        hidden.GameObject.SetActive(false);
        host.Step();
        var list = RenderPipeline.Current!.DrawList;

        // Eight copies of each showing part in the rim's colour, then the two parts themselves.
        Assert.Equal(18, list.Count);
        // The rim's colour travels as a full flash that covers the picture's own colours. Its
        // transparency is left out here and checked in the quad's Color.A instead.
        var solid = rim.OutlineColor.WithAlpha(1f);
        var bodyShifts = new HashSet<(float, float)>();
        for (int i = 0; i < 16; i++)
        {
            Assert.Equal(solid, list[i].Flash);
            Assert.Equal(0f, list[i].Fog.A);
            // Indices 0 to 7 are the body's copies, 8 to 15 the arm's, 16 the body and 17 the arm.
            // The rims come before both parts, so the arm's rim never covers the body.
            bool ofArm = i >= 8;
            Assert.Equal(rim.OutlineColor.A * (ofArm ? 0.5f : 1f), list[i].Color.A, 4);
            if (ofArm) continue;
            var d = list[i].P0 - list[16].P0;
            Assert.Equal(rim.Width, d.Length(), 2);
            // Rounded to a tenth of a pixel so that float noise cannot make one direction count as
            // two; eight entries mean eight different directions.
            bodyShifts.Add((MathF.Round(d.X, 1), MathF.Round(d.Y, 1)));
        }
        Assert.Equal(8, bodyShifts.Count);
        Assert.Equal(0f, list[16].Flash.A);
        Assert.Equal(0.5f, list[17].Color.A, 4);
        // The first copy is shifted straight left by the rim's width, in screen pixels.
        Assert.Equal(list[17].P0 + new Vector2(-rim.Width, 0f), list[8].P0);
    }

    [Fact]
    public void A_world_particle_system_draws_each_live_particle_as_a_square_at_its_place_in_its_colour_and_sprite()
    {
        using var host = new HeadlessHost();
        MakeCamera(new Vector3(0, 0, -10));
        var go = new GameObject("Motes");
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        var system = go.AddComponent<Brakmoor.Platform.Particles.ParticleSystem>();
        // Play is called by hand once the settings below are in place.
        system.PlayOnAwake = false;
        // Equal minimum and maximum take the chance out of each setting, and speed 0 keeps the
        // particles at the emitter, so place and size can be worked out exactly.
        system.StartSpeedMin = system.StartSpeedMax = 0f;
        system.StartSizeMin = system.StartSizeMax = 0.5f;
        system.StartLifetimeMin = system.StartLifetimeMax = 1f;
        system.StartColor = Color.Red;
        system.Sprite = Square;
        system.Bursts.Add(new Brakmoor.Platform.Particles.ParticleBurst(0f, 3));
        system.Play();
        host.Step();
        host.Step();
        Assert.Equal(3, system.ParticleCount);

        var list = RenderPipeline.Current!.DrawList;
        var quads = list.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Quad && ReferenceEquals(c.Sprite, Square)).ToArray();
        Assert.Equal(3, quads.Length);
        var view = Camera.Main!.GetView();
        var centre = view.Project(go.Transform.Position);
        float side = 0.5f * view.PixelsPerUnitAt(centre.Z);
        Assert.All(quads, q =>
        {
            Assert.Equal(Color.Red, q.Color);
            Assert.Equal(centre.X, (q.P0.X + q.P2.X) / 2f, 2);
            Assert.Equal(centre.Y, (q.P0.Y + q.P2.Y) / 2f, 2);
            // The diagonal of a square is its side times the root of 2 however the square is
            // turned, so the check does not depend on a particle's rotation.
            Assert.Equal(side * MathF.Sqrt(2f), Vector2.Distance(q.P0, q.P2), 2);
        });

        // Once the particles have died nothing is drawn for them.
        host.AdvanceGameSeconds(1.5f);
        Assert.DoesNotContain(RenderPipeline.Current!.DrawList.Commands.ToArray(), c => ReferenceEquals(c.Sprite, Square));
    }
}
