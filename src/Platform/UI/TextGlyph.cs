using System.Numerics;

namespace Brakmoor.Platform.UI;

/// <summary>One laid-out letter: its top left from the text rectangle's top left (canvas units, y down), size and colour.</summary>
public readonly record struct TextGlyph(int Codepoint, Vector2 Offset, float Size, Color? Color);
