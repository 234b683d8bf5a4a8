namespace Brakmoor.Platform.Animation;

/// <summary>A component whose colour clips may drive (sprite renderers, images, labels).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
