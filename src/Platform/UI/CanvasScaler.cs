using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>Scales a canvas laid out for a reference resolution to the screen, matching width, height or between.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The canvas size the game's screens are laid out for.</summary>
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;
    /// <summary>0 matches the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>The factor used in ConstantPixelSize mode.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(0.01f, ConstantScaleFactor);
            var r = ReferenceResolution;
            if (r.X <= 0f || r.Y <= 0f) return 1f;
            float w = MathF.Log2(Screen.Width / r.X), h = MathF.Log2(Screen.Height / r.Y);
            return MathF.Pow(2f, w + (h - w) * Mathf.Clamp01(MatchWidthOrHeight));
        }
    }
}
