using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>For a developer's picture of a room: every building is entered as soon as its card asks.</summary>
public sealed class DevBuildingEntry : Component
{
    public InteriorController? interior;

    protected override void Update()
    {
        if (interior != null && interior.card != null && interior.card.Root.GameObject.ActiveSelf) interior.ChooseEnter();
    }
}
