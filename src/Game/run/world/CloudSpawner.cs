/*
 * Fills activeClouds in Start with copies of randomly drawn prefabs, then moves the recorded
 * objects from its own Update, so a cloud needs no moving component. Start is the only step here
 * that adds clouds; afterwards the same copies circulate, and each record carries its cloud's
 * current speed from one wrap to the next.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// Clouds drifting across the sky in a box of the world, each at its own speed; one that leaves on
/// the left comes back on the right at a new height, depth and speed. They move on even frames only,
/// by twice the step.
/// </summary>
public sealed class CloudSpawner : Component
{
    public GameObject?[] cloudPrefabs = [];
    public int initialCloudCount = 5;
    public float spawnAreaWidth = 30f;
    public float minY = 3f, maxY = 8f;
    public float minZ = 5f, maxZ = 20f;
    public float minSpeed = 1f, maxSpeed = 3f;
    public Vector3 moveDirection = new(-1f, 0f, 0f);
    public float leftBoundary = -15f;
    public float rightSpawnPosition = 15f;
    public bool randomizeScale = true;
    public float minScale = 0.8f, maxScale = 1.5f;
    public readonly List<CloudData> activeClouds = new();

    protected override void Start()
    {
        if (cloudPrefabs.Length == 0)
        {
            Log.Warning("CloudSpawner: No cloud prefabs assigned!");
            return;
        }
        for (int i = 0; i < initialCloudCount; i++)
        {
            // With the default width of 30 this draws x between -15 and 15, so clouds already fill
            // the sky at the start instead of all entering from the right.
            float x = GameRandom.LooksRange(-spawnAreaWidth / 2f, spawnAreaWidth / 2f);
            float y = GameRandom.LooksRange(minY, maxY);
            float z = GameRandom.LooksRange(minZ, maxZ);
            SpawnCloud(new Vector3(x, y, z));
        }
    }

    private void SpawnCloud(Vector3 at)
    {
        var prefab = cloudPrefabs[GameRandom.LooksRange(0, cloudPrefabs.Length)];
        // An empty slot uses up its turn without another draw, so fewer than initialCloudCount
        // clouds can appear.
        if (prefab == null) return;
        var cloud = Instantiate(prefab, Transform, false);
        cloud.Transform.Position = at;
        cloud.Transform.Rotation = Quaternion.Identity;
        if (randomizeScale) cloud.Transform.LocalScale = Vector3.One * GameRandom.LooksRange(minScale, maxScale);
        cloud.SetActive(true);
        activeClouds.Add(new CloudData { cloudObject = cloud, speed = GameRandom.LooksRange(minSpeed, maxSpeed) });
    }

    protected override void Update()
    {
        if (Time.FrameCount % 2 != 0 || moveDirection == Vector3.Zero) return;
        var direction = Vector3.Normalize(moveDirection);
        // This frame's time, doubled, stands in for the skipped odd frame: at 60 frames a second
        // the step is 1/30 s, and a cloud of speed 3 moves 0.1 units.
        float step = Time.DeltaTime * 2f;
        for (int i = 0; i < activeClouds.Count; i++)
        {
            var data = activeClouds[i];
            // A destroyed cloud keeps its record in the list and is passed over here.
            if (!data.cloudObject) continue;
            var t = data.cloudObject!.Transform;
            var p = t.Position + direction * data.speed * step;
            if (p.X <= leftBoundary)
            {
                p = new Vector3(rightSpawnPosition, GameRandom.LooksRange(minY, maxY), GameRandom.LooksRange(minZ, maxZ));
                data.speed = GameRandom.LooksRange(minSpeed, maxSpeed);
                // The scale is set afresh, not multiplied, so it stays between minScale and
                // maxScale however many laps a cloud makes.
                if (randomizeScale) t.LocalScale = Vector3.One * GameRandom.LooksRange(minScale, maxScale);
            }
            t.Position = p;
        }
    }
}
