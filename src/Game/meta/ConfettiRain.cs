/*
 * Drops a fixed set of coloured paper bits down the screen whenever the component is enabled. The
 * first OnEnable builds the bits once, and each OnEnable then draws new motion values and puts the
 * bits back above the top edge. Update moves them from those values, with motion[i] belonging to
 * bits[i] throughout. A bit that has left the bottom keeps falling until the next OnEnable.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Meta;

/// <summary>Confetti over the whole screen: paper bits that fall, sway and turn from the top each time it is shown.</summary>
public sealed class ConfettiRain : Component
{
    public const int Pieces = 48;
    public const float FallSeconds = 3.2f;
    private static readonly Color[] Colours =
        [Color.FromHex("#F1BF37"), Color.FromHex("#E0453A"), Color.FromHex("#5FB85A"), Color.FromHex("#3F8FE0"), Color.FromHex("#F4E9D8"), Color.FromHex("#A65BE0")];

    private readonly RectTransform[] bits = new RectTransform[Pieces];
    private readonly Vector4[] motion = new Vector4[Pieces];
    private readonly SeededRandom random = new(36);
    private bool built;

    protected override void OnEnable()
    {
        if (!built) Build();
        var root = (RectTransform)Transform;
        float width = root.Rect.Width, height = root.Rect.Height;
        for (int i = 0; i < Pieces; i++)
        {
            // x, fall speed, sway phase, spin speed
            motion[i] = new Vector4((float)random.NextDouble() * width - width / 2f, 380f + (float)random.NextDouble() * 420f,
                (float)random.NextDouble() * 6.28f, 120f + (float)random.NextDouble() * 360f);
            // Start heights are spread from 40 to 40 plus 0.6 of the height above the top edge, so
            // the bits arrive staggered rather than in one row.
            bits[i].AnchoredPosition = new Vector2(motion[i].X, height / 2f + 40f + (float)random.NextDouble() * height * 0.6f);
        }
    }

    private void Build()
    {
        built = true;
        for (int i = 0; i < Pieces; i++)
        {
            var bit = Rect(Transform, "Bit", new Vector2(i % 3 == 0 ? 22f : 30f, i % 2 == 0 ? 14f : 36f));
            Image(bit, "UI/White", Colours[i % Colours.Length]).RaycastTarget = false;
            bits[i] = bit;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime, t = Time.Seconds;
        for (int i = 0; i < Pieces; i++)
        {
            var m = motion[i];
            var at = bits[i].AnchoredPosition;
            // X is worked out afresh around the drawn column, at most 40 to either side, so the
            // sway can't drift; Y builds on the last position and depends on the frame time.
            bits[i].AnchoredPosition = new Vector2(m.X + MathF.Sin(t * 2.2f + m.Z) * 40f, at.Y - m.Y * dt);
            bits[i].LocalEulerAngles = new Vector3(0f, 0f, t * m.W + m.Z * 57f);
        }
    }
}
