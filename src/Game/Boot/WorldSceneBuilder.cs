using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Boot;

/// <summary>
/// The world: a camera behind and above the hero looking down the road, the sky and far hills,
/// and the ground drum (radius 20) whose top is where the hero stands, at the world origin.
/// </summary>
public static class WorldSceneBuilder
{
    public const float DrumRadius = 20f;
    public const float DrumHalfLength = 4f;
    public const float LaneHalfWidth = 0.8f;

    /// <summary>The road runs halfway between the hero and where an opponent stands, so they face each other on it.</summary>
    public static readonly float RoadCentre = Battle.BattleSceneBuilder.OpponentPosition.X / 2f;
    /// <summary>
    /// Low and close behind the hero, over the middle of the road, so he and his opponent
    /// stand large in the middle with the sky behind their heads and the curve of the drum at their knees.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(RoadCentre, 1.75f, -4.9f);

    public const float CameraPitch = 13f;
    /// <summary>Sideways sinking of the picture that curves the horizon into an arc.</summary>
    public const float HorizonBend = 0.065f;

    public static WorldParts Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = CameraPosition;
        camGo.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = 54f;
        camera.HorizonBend = HorizonBend;
        camera.FarClipPlane = 200f;
        camera.BackgroundColor = Color.FromHex("#8CC4EC");

        // The sky hangs on the camera so it always fills the view behind everything.
        var sky = Sprite(camGo.Transform, "Sky", "World/Sky", "Sky", 0);
        sky.Transform.LocalPosition = new Vector3(0f, 6f, 120f);
        sky.Transform.LocalScale = new Vector3(1000f, 56f, 1f);

        var far = Sprite(null, "Far Mountains", "World/FarMountains", "Background", 0);
        far.Transform.Position = new Vector3(0f, -24f, 95f);
        far.Transform.LocalScale = new Vector3(1.6f, 1.5f, 1f);
        var hills = Sprite(null, "Hills", "World/Hills", "Background", 1);
        hills.Transform.Position = new Vector3(6f, -20f, 70f);
        hills.Transform.LocalScale = new Vector3(1.3f, 1.1f, 1f);
        hills.ReceivesFog = true;

        float[] cloudX = [-14f, 5f, 18f, -4f];
        float[] cloudY = [13f, 17f, 11f, 22f];
        for (int i = 0; i < cloudX.Length; i++)
        {
            var cloud = Sprite(null, "Cloud", "World/Cloud", "Background", 2);
            cloud.Transform.Position = new Vector3(cloudX[i], cloudY[i], 60f + i * 6f);
            cloud.Transform.LocalScale = Vector3.One * (1.2f + 0.25f * (i % 2));
        }

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(RoadCentre, -DrumRadius, 0f);
        ground.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var drum = ground.AddComponent<GroundCylinderRenderer>();
        drum.Radius = DrumRadius;
        drum.HalfLength = DrumHalfLength;
        drum.LaneHalfWidth = LaneHalfWidth;
        drum.KerbWidth = 0.1f;
        drum.StepDegrees = 1f;
        drum.StripeDegrees = 3f;
        drum.ReceivesFog = true;
        // Bands of clearly different shades, so the ground is seen to move under the hero.
        drum.GroundAltColor = Color.FromHex("#4C8734");
        drum.RoadAltColor = Color.FromHex("#B08C58");
        ground.AddComponent<GroundTurner>();

        AddScenery(ground.Transform);

        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogColor = Color.FromHex("#C9E0EE");
        RenderSettings.FogDensity = 0.012f;

        return new WorldParts(camera, ground.Transform, drum);
    }

    /// <summary>A few trees, bushes and rocks on both verges, all around the drum.</summary>
    private static void AddScenery(Transform ground)
    {
        string[] kinds = ["World/Tree", "World/Bush", "World/Tree", "World/Rock", "World/Tree", "World/Bush"];
        for (int i = 0; i < 72; i++)
        {
            string kind = kinds[i % kinds.Length];
            float side = i % 2 == 0 ? 1f : -1f;
            float height = side * (LaneHalfWidth + 0.6f + (i * 7 % 5) * 0.5f);
            float angle = i * 5f + (i % 3) * 2f;
            var r = Sprite(null, kind.Substring(6), kind, "Default", 0);
            DrumPlacement.Place(r.Transform, ground, DrumRadius, angle, height);
            float s = 0.8f + (i * 13 % 5) * 0.1f;
            // Mirrored on one verge so that both sides face the road.
            r.Transform.LocalScale = new Vector3(side > 0 ? s : -s, s, s);
        }
    }

    private static SpriteRenderer Sprite(Transform? parent, string name, string sprite, string layer, int order)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.SetSprite(sprite);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        r.ReceivesFog = layer != "Sky";
        // The sky and the far backdrop stand apart from the drum and do not curve with it.
        r.BendsWithHorizon = layer is not ("Sky" or "Background");
        return r;
    }
}
