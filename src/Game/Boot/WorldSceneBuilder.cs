using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>
/// The world: a camera behind and above the hero looking down the road, the skies, the four far
/// background groups and the clouds, and the ground drum (radius 20) whose top is where the hero
/// stands, at the world origin, with its seven ground looks, its scenery spawner and its location spawner.
/// </summary>
public static class WorldSceneBuilder
{
    public const float DrumRadius = 20f;
    public const float DrumHalfLength = 4f;
    public const float LaneHalfWidth = 0.8f;
    public const float KerbWidth = 0.1f;

    /// <summary>Nothing is scattered this close to the road's middle: the road, its kerbs and a strip of verge.</summary>
    public const float SafeHalfWidth = 1.15f;

    /// <summary>
    /// Degrees ahead of the hero, past the horizon, where location pieces appear: beyond where the road's events appear,
    /// so a stop's buildings stand behind the one the hero meets, never between him and the camera.
    /// </summary>
    public const float LocationSpawnAngle = EventRoadBuilder.SpawnAngle + 4f;
    private const int LocationPieceRoom = 6;

    /// <summary>The scenery's clearing around an encounter on the drum: half its arc (degrees) and half its width across the road.</summary>
    public const float EncounterClearArc = 26f, EncounterClearHalfWidth = 3f;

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

    /// <summary>Ground and verge shades per ground type: ground, its band, road, its band, kerb.</summary>
    private static readonly string[][] GroundPalettes =
    [
        ["#3E6E2E", "#355F27", "#7A5A3A", "#6C4F32", "#4A3422"], // Forest
        ["#7E8A6A", "#727E60", "#9C9790", "#8E8982", "#5E5A54"], // Rocks
        ["#5A4E44", "#4E443B", "#3E3834", "#34302C", "#2A2420"], // Mine
        ["#5E9244", "#50823A", "#A8A293", "#969083", "#6C675E"], // Highway
        ["#6F6A5E", "#635E53", "#8C8A86", "#7C7A76", "#4E4C48"], // TownRoad
        ["#5E9E3F", "#4C8734", "#C8A469", "#B08C58", "#8A6B3E"], // DirtRoad
        ["#78B050", "#68A044", "#D6BC84", "#C4AA72", "#9A7E52"], // VillageRoad
    ];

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
        // Things of one layer and order are drawn far to near by their distance, so the world keeps its depth.
        camGo.AddComponent<TransparencySortFixer>().sortMode = TransparencySortMode.Perspective;

        var skies = Skies(camGo.Transform);
        var switcher = Backgrounds();
        var clouds = SceneClouds();
        var drifting = DriftingClouds();

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(RoadCentre, -DrumRadius, 0f);
        ground.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // The world already turns in the menu; a level's nodes then start and stop it.
        var turner = ground.AddComponent<CylinderRotator>();
        turner.rotateOnStart = true;
        var looks = GroundLooks(ground.Transform, out var firstDrum);

        var culling = ground.AddComponent<MobileFrustumCulling>();
        culling.targetCamera = camera;
        var templates = new SceneryCatalog();
        var scenery = ground.AddComponent<CylinderObjectSpawner>();
        scenery.cylinderTransform = ground.Transform;
        scenery.groundObjects = looks;
        scenery.startingGroundType = GroundType.DirtRoad;
        scenery.templates = templates;
        scenery.targetCamera = camera;
        scenery.spawnRadius = DrumRadius;
        // From the meeting back past the camera (the hero stops three units short of it, the camera five behind him), and across the road to the first metre of the verges.
        scenery.encounterClearArc = EncounterClearArc;
        scenery.encounterClearHalfWidth = EncounterClearHalfWidth;
        scenery.minHeight = -DrumHalfLength;
        scenery.maxHeight = DrumHalfLength;
        scenery.safeZoneMinHeight = -SafeHalfWidth;
        scenery.safeZoneMaxHeight = SafeHalfWidth;
        scenery.rareObjectZoneThickness = 0.6f;
        scenery.locationZoneThickness = 1.7f;
        // About a tenth of the drum faces the camera at a time; enough objects all round for a dozen in view.
        scenery.maxActiveObjects = 150;
        scenery.maxRareSpawnAttempts = 300;
        scenery.minimumSpawnDistance = 0.9f;
        scenery.recycleDistance = 1f;
        scenery.poolReserve = 16;
        // The world is drawn in true depth order; height orders would put a far tree over a near one.
        scenery.useHeightBasedSorting = false;

        var spawnPoint = new GameObject("LocationSpawnPoint");
        float a = LocationSpawnAngle * MathF.PI / 180f;
        spawnPoint.Transform.Position = new Vector3(RoadCentre, -DrumRadius + DrumRadius * MathF.Cos(a), DrumRadius * MathF.Sin(a));
        var locations = ground.AddComponent<LocationSpawner>();
        locations.cylinderTransform = ground.Transform;
        locations.cylinderObjectSpawner = scenery;
        locations.cylinderRotator = turner;
        locations.spawnPoint = spawnPoint.Transform;
        locations.mainCamera = camera;
        locations.templates = templates;
        locations.useHeightBasedSorting = false;
        locations.minimumLocationDistance = 2.5f;
        locations.clearanceRadius = 2.2f;
        // More than a node's pieces standing at once: the levels' first stops copy no template.
        locations.ReservePieces(LocationPieceRoom);

        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;

        var weather = new GameObject(nameof(WeatherManager)).AddComponent<WeatherManager>();
        weather.skies = skies;
        weather.clouds = clouds;
        weather.backgroundSwitchers = [switcher];
        weather.cloudSpawner = drifting;

        return new WorldParts(camera, ground.Transform, firstDrum)
        {
            Scenery = scenery, Locations = locations, Weather = weather, Templates = templates, Culling = culling,
        };
    }

    // The skies hang on the camera so they always fill the view behind everything; the weather shows one.
    private static GameObject?[] Skies(Transform camera)
    {
        var skies = new GameObject?[6];
        for (int i = 0; i < skies.Length; i++)
        {
            var sky = Sprite(camera, "Sky" + i, "World/Sky" + i, "Sky", 0);
            sky.Transform.LocalPosition = new Vector3(0f, 6f, 120f);
            sky.Transform.LocalScale = new Vector3(1000f, 56f, 1f);
            sky.GameObject.SetActive(i == 0);
            skies[i] = sky.GameObject;
        }
        return skies;
    }

    /// <summary>Four groups of far scenery on the horizon, a far band and a nearer one each.</summary>
    private static BackgroundSwitcher Backgrounds()
    {
        var root = new GameObject("Backgrounds");
        GameObject Group(string name, string far, string near)
        {
            var group = new GameObject(name);
            group.Transform.SetParent(root.Transform, false);
            var back = Sprite(group.Transform, "Far", far, "Background", 0);
            back.Transform.Position = new Vector3(0f, -24f, 95f);
            back.Transform.LocalScale = new Vector3(1.6f, 1.5f, 1f);
            var front = Sprite(group.Transform, "Near", near, "Background", 1);
            front.Transform.Position = new Vector3(6f, -20f, 70f);
            front.Transform.LocalScale = new Vector3(1.3f, 1.1f, 1f);
            group.SetActive(false);
            return group;
        }
        var mountains = Group("Mountains", "World/FarMountains", "World/Hills");
        var trees = Group("Trees", "World/FarForest", "World/NearForest");
        var rocks = Group("Rocks", "World/FarCrags", "World/NearCrags");
        var city = Group("City", "World/FarCity", "World/NearCity");
        var switcher = root.AddComponent<BackgroundSwitcher>();
        switcher.backMountains = mountains;
        switcher.backTrees = trees;
        switcher.backRocks = rocks;
        switcher.backCity = city;
        return switcher;
    }

    /// <summary>High far clouds placed in the scene, tinted by the weather, drifting slowly across.</summary>
    private static SpriteRenderer?[] SceneClouds()
    {
        float[] cloudX = [-14f, 5f, 18f, -4f];
        float[] cloudY = [13f, 17f, 11f, 22f];
        var clouds = new SpriteRenderer?[cloudX.Length];
        for (int i = 0; i < cloudX.Length; i++)
        {
            var cloud = Sprite(null, "Cloud", "World/Cloud", "Background", 2);
            cloud.Transform.Position = new Vector3(cloudX[i], cloudY[i], 60f + i * 6f);
            cloud.Transform.LocalScale = Vector3.One * (1.2f + 0.25f * (i % 2));
            cloud.ReceivesFog = false;
            var drift = cloud.GameObject.AddComponent<CloudScroller>();
            drift.moveSpeed = 0.4f + 0.15f * i;
            drift.leftBoundary = -40f;
            drift.rightSpawnPosition = 40f;
            drift.minY = 11f;
            drift.maxY = 22f;
            clouds[i] = cloud;
        }
        return clouds;
    }

    /// <summary>Small clouds nearer the hero, made and recycled at run time; the far ones pale into the haze.</summary>
    private static CloudSpawner DriftingClouds()
    {
        var templates = new GameObject("CloudTemplates");
        templates.SetActive(false);
        var template = Sprite(templates.Transform, "DriftingCloud", "World/DriftCloud", "Background", 3);
        template.ReceivesFog = false;
        var fog = template.GameObject.AddComponent<SpriteFog>();
        fog.fogColor = Color.FromHex("#E6EEF4");
        fog.fogStart = 10f;
        fog.fogEnd = 40f;
        var spawner = new GameObject("DriftingClouds").AddComponent<CloudSpawner>();
        spawner.cloudPrefabs = [template.GameObject];
        spawner.initialCloudCount = 6;
        spawner.minY = 4f;
        spawner.maxY = 8f;
        spawner.minZ = 10f;
        spawner.maxZ = 24f;
        spawner.minSpeed = 0.4f;
        spawner.maxSpeed = 1.2f;
        return spawner;
    }

    /// <summary>One drum renderer per ground type; the scenery spawner shows exactly one.</summary>
    private static GameObject?[] GroundLooks(Transform ground, out GroundCylinderRenderer first)
    {
        var looks = new GameObject?[GroundPalettes.Length];
        first = null!;
        for (int i = 0; i < looks.Length; i++)
        {
            var go = new GameObject("Ground " + (GroundType)i);
            go.Transform.SetParent(ground, false);
            var drum = go.AddComponent<GroundCylinderRenderer>();
            drum.Radius = DrumRadius;
            drum.HalfLength = DrumHalfLength;
            drum.LaneHalfWidth = LaneHalfWidth;
            drum.KerbWidth = KerbWidth;
            drum.StepDegrees = 1f;
            drum.StripeDegrees = 3f;
            drum.ReceivesFog = true;
            var p = GroundPalettes[i];
            drum.GroundColor = Color.FromHex(p[0]);
            drum.GroundAltColor = Color.FromHex(p[1]);
            drum.RoadColor = Color.FromHex(p[2]);
            drum.RoadAltColor = Color.FromHex(p[3]);
            drum.KerbColor = Color.FromHex(p[4]);
            go.SetActive((GroundType)i == GroundType.DirtRoad);
            looks[i] = go;
            first ??= drum;
        }
        return looks;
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
