using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>Marks a card face's picture with the body part it shows.</summary>
public sealed class BodyPartHolder : Component
{
    public BodyPartType type;
}
