using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>The prop the shared event object shows for one event type.</summary>
public sealed class InteractionObjectType
{
    public SublevelEventType eventType;
    public GameObject? interactionObject;

    public InteractionObjectType()
    {
    }

    public InteractionObjectType(SublevelEventType type, GameObject prop)
    {
        eventType = type;
        interactionObject = prop;
    }
}
