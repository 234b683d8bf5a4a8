using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The turning ground: a drum around its local Y axis (radius 0.5, heights -1 to 1 before its
/// scale), drawn as strips across the axis with a road lane in the middle. Only the strips that
/// face the camera are drawn, so the drum's far edge is the horizon. Alternate bands of the
/// drum's own angle get a second shade, which shows the ground moving as it turns.
/// </summary>
public sealed class GroundCylinderRenderer : Renderer
{
    public GroundCylinderRenderer() => SortingLayerName = "Ground";

    public float Radius { get; set; } = 0.5f;
    public float HalfLength { get; set; } = 1f;
    /// <summary>Half the road's width in drum heights.</summary>
    public float LaneHalfWidth { get; set; } = 0.3f;
    public float KerbWidth { get; set; } = 0.04f;
    /// <summary>Angle of one drawn strip; smaller is smoother.</summary>
    public float StepDegrees { get; set; } = 2f;
    /// <summary>Angle of one shaded band.</summary>
    public float StripeDegrees { get; set; } = 6f;
    public Color GroundColor { get; set; } = Color.FromHex("#5E9E3F");
    public Color GroundAltColor { get; set; } = Color.FromHex("#578F3A");
    public Color RoadColor { get; set; } = Color.FromHex("#C8A469");
    public Color RoadAltColor { get; set; } = Color.FromHex("#BE9A60");
    public Color KerbColor { get; set; } = Color.FromHex("#8A6B3E");

    /// <summary>Drum-local point at an angle (degrees) around the axis and a height along it.</summary>
    public Vector3 LocalPoint(float angleDegrees, float height)
    {
        float a = angleDegrees * MathF.PI / 180f;
        return new Vector3(Radius * MathF.Cos(a), height, Radius * MathF.Sin(a));
    }

    internal override Vector3 SortPoint => Transform.Position;

    internal override GroundCylinderRenderer? AsGround => this;

    private Matrix4x4 worldToLocal;
    private Vector3 eyeLocal;

    /// <summary>Readies <see cref="Hides"/> for one frame's camera.</summary>
    internal void BeginOcclusion(Vector3 eye)
    {
        worldToLocal = Transform.WorldToLocalMatrix;
        eyeLocal = Vector3.Transform(eye, worldToLocal);
    }

    /// <summary>
    /// True when the drum stands between the eye and a world point: the point is on the far side,
    /// past the horizon, so it is drawn before the ground and only what rises above the horizon shows.
    /// </summary>
    internal bool Hides(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToLocal);
        var e = eyeLocal;
        float dx = p.X - e.X, dz = p.Z - e.Z;
        float a = dx * dx + dz * dz;
        if (a < 1e-8f) return false;
        float b = 2f * (e.X * dx + e.Z * dz);
        float c = e.X * e.X + e.Z * e.Z - Radius * Radius;
        if (c <= 0f) return false; // the eye is inside the drum: nothing to hide behind
        float disc = b * b - 4f * a * c;
        if (disc <= 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / (2f * a);
        if (t <= 0f || t >= 0.999f) return false;
        float y = e.Y + (p.Y - e.Y) * t;
        return y >= -HalfLength && y <= HalfLength;
    }

    internal override void Draw(DrawList list, in CameraView view)
    {
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        float step = Math.Clamp(StepDegrees, 0.25f, 30f);
        int strips = (int)MathF.Ceiling(360f / step);
        float lane = Math.Clamp(LaneHalfWidth, 0f, HalfLength);
        float kerb = Math.Clamp(KerbWidth, 0f, HalfLength - lane);
        // Across the axis: the verges in several pieces and the road in two, so that a camera that
        // bends the picture sideways bends the ground's edges and bands with it.
        const int verge = 4;
        Span<float> heights = stackalloc float[2 * verge + 5];
        float edge = lane + kerb;
        for (int v = 0; v <= verge; v++) heights[v] = -HalfLength + (HalfLength - edge) * v / verge;
        heights[verge + 1] = -lane;
        heights[verge + 2] = 0f;
        heights[verge + 3] = lane;
        for (int v = 0; v <= verge; v++) heights[verge + 4 + v] = edge + (HalfLength - edge) * v / verge;
        int points = heights.Length;
        Span<Vector3> near = stackalloc Vector3[points];
        Span<Vector3> far = stackalloc Vector3[points];
        for (int i = 0; i < strips; i++)
        {
            float a0 = i * step, a1 = MathF.Min(360f, a0 + step), am = (a0 + a1) / 2f;
            float rad = am * MathF.PI / 180f;
            var mid = Vector3.Transform(LocalPoint(am, 0f), m);
            var normal = Vector3.Transform(new Vector3(MathF.Cos(rad), 0f, MathF.Sin(rad)), rot);
            if (Vector3.Dot(normal, view.Position - mid) <= 0f) continue;
            bool behind = false;
            for (int h = 0; h < points && !behind; h++)
            {
                near[h] = view.Project(Vector3.Transform(LocalPoint(a0, heights[h]), m));
                far[h] = view.Project(Vector3.Transform(LocalPoint(a1, heights[h]), m));
                behind = near[h].Z < view.Near || far[h].Z < view.Near;
            }
            if (behind) continue;
            bool alt = ((int)MathF.Floor(am / MathF.Max(StripeDegrees, 0.5f)) & 1) == 1;
            var fog = FogAt(view, mid);
            for (int band = 0; band < points - 1; band++)
            {
                float across = MathF.Abs(heights[band] + heights[band + 1]) / 2f;
                var colour = across < lane ? (alt ? RoadAltColor : RoadColor)
                    : across < edge ? KerbColor
                    : alt ? GroundAltColor : GroundColor;
                if (fog.A > 0f) colour = Color.Lerp(colour, fog.WithAlpha(colour.A), fog.A);
                list.AddQuad(Flat(near[band]), Flat(far[band]), Flat(far[band + 1]), Flat(near[band + 1]), colour);
            }
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
