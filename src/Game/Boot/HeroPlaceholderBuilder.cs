using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Boot;

/// <summary>
/// The hero standing on top of the drum, built from the body-part sprites as a rig of child
/// objects, one per part, so that dressing and body damage can swap or knock off single parts.
/// </summary>
public static class HeroPlaceholderBuilder
{
    /// <summary>Part name (also its sprite's), local position (units, feet at the origin), order in layer.</summary>
    private static readonly (string Part, Vector2 At, int Order)[] Parts =
    [
        ("LeftArm", new(-0.15f, 1.06f), 1),
        ("LeftLeg", new(-0.06f, 0.54f), 2),
        ("Crotch", new(0f, 0.55f), 3),
        ("RightLeg", new(0.07f, 0.54f), 4),
        ("Stomach", new(0f, 0.69f), 5),
        ("Chest", new(0f, 0.92f), 6),
        ("Head", new(0.02f, 1.08f), 7),
        ("RightArm", new(0.15f, 1.06f), 9),
    ];

    /// <summary>Every part's path under the rig, as animation curves name them ("" is the rig itself).</summary>
    public static IReadOnlyCollection<string> BonePaths { get; } = BoneList();

    private static string[] BoneList()
    {
        var paths = new List<string> { "", "Body" };
        foreach (var (part, _, _) in Parts) paths.Add("Body/" + part);
        paths.Add("Body/Head/LeftEye");
        paths.Add("Body/Head/RightEye");
        return [.. paths];
    }

    public static GameObject Build()
    {
        var hero = BuildRig("Player", part => "Body/" + part);
        hero.Tag = "Player";
        return hero;
    }

    /// <summary>A character rig of the body parts, each drawn with the sprite <paramref name="spriteOf"/> names for it.</summary>
    public static GameObject BuildRig(string name, Func<string, string> spriteOf)
    {
        var rig = new GameObject(name);
        // A light rim under all the parts keeps the figure apart from dark scenery behind it.
        rig.AddComponent<OutlineRenderer>();
        var body = new GameObject("Body");
        body.Transform.SetParent(rig.Transform, false);
        Transform? head = null;
        foreach (var (part, at, order) in Parts)
        {
            var r = AddPart(body.Transform, part, spriteOf(part), new Vector3(at, 0f), order);
            if (part == "Head") head = r.Transform;
        }
        if (head is not null)
        {
            AddPart(head, "LeftEye", spriteOf("LeftEye"), new Vector3(0.07f, 0.21f, 0f), 8);
            AddPart(head, "RightEye", spriteOf("RightEye"), new Vector3(0.15f, 0.21f, 0f), 8);
        }
        return rig;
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
