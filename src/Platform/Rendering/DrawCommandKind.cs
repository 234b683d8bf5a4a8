namespace Brakmoor.Platform.Rendering;

public enum DrawCommandKind
{
    /// <summary>Four screen corners, textured by a sprite or filled with a colour.</summary>
    Quad = 0,
    /// <summary>One letter of a font at a top-left point and a pixel size.</summary>
    Glyph = 1,
    /// <summary>Clip what follows to a screen rectangle, inside the current clip.</summary>
    PushClip = 2,
    PopClip = 3,
}
