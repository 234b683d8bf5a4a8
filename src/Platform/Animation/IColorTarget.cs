namespace Brakmoor.Platform.Animation;

/// <summary>A component whose colour clips may drive (sprite renderers, images).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
