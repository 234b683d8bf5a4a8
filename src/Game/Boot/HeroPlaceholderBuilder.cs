using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Boot;

/// <summary>
/// The hero standing on top of the drum, built from the body-part sprites as a rig of child
/// objects, one per part, so later dressing and damage can swap or knock off single parts.
/// </summary>
public static class HeroPlaceholderBuilder
{
    /// <summary>Part name, sprite, local position (units, feet at the origin), order in layer.</summary>
    private static readonly (string Part, string Sprite, Vector2 At, int Order)[] Parts =
    [
        ("LeftArm", "Body/LeftArm", new(-0.15f, 1.06f), 1),
        ("LeftLeg", "Body/LeftLeg", new(-0.06f, 0.54f), 2),
        ("Crotch", "Body/Crotch", new(0f, 0.55f), 3),
        ("RightLeg", "Body/RightLeg", new(0.07f, 0.54f), 4),
        ("Stomach", "Body/Stomach", new(0f, 0.69f), 5),
        ("Chest", "Body/Chest", new(0f, 0.92f), 6),
        ("Head", "Body/Head", new(0.02f, 1.08f), 7),
        ("RightArm", "Body/RightArm", new(0.15f, 1.06f), 9),
    ];

    public static GameObject Build()
    {
        var hero = new GameObject("Player") { Tag = "Player" };
        var body = new GameObject("Body");
        body.Transform.SetParent(hero.Transform, false);
        Transform? head = null;
        foreach (var (part, sprite, at, order) in Parts)
        {
            var r = AddPart(body.Transform, part, sprite, new Vector3(at, 0f), order);
            if (part == "Head") head = r.Transform;
        }
        if (head is not null)
        {
            AddPart(head, "LeftEye", "Body/LeftEye", new Vector3(0.07f, 0.21f, 0f), 8);
            AddPart(head, "RightEye", "Body/RightEye", new Vector3(0.15f, 0.21f, 0f), 8);
        }
        return hero;
    }

    private static SpriteRenderer AddPart(Transform parent, string name, string sprite, Vector3 at, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.SetSprite(sprite);
        r.SortingOrder = order;
        r.ReceivesFog = false;
        return r;
    }
}
