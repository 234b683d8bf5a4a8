using System.Text;
using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Battle;

/// <summary>
/// Paints each opponent skin's body parts: the humanoid body sprites copied with the hero's colours
/// swapped for the skin's (skin, hair, top, bottom, boots, eyes), shades kept by their brightness.
/// Registered with the art before the sprites are painted, under "Skin/{opponent}/{skin}/{part}".
/// </summary>
public static class EnemySkinArt
{
    public const string BodyFolder = "Body/";

    /// <summary>The hero's own top, the largest patch of colour on a figure.</summary>
    public const string HeroTop = "#A5452F";

    public static readonly string[] Parts = ["LeftLeg", "RightLeg", "Crotch", "Stomach", "Chest", "LeftArm", "RightArm", "Head", "LeftEye", "RightEye"];

    /// <summary>The hero's colours in the body sprites, each with the skin colour it stands for and its shade of it.</summary>
    private static readonly (string Hex, Func<EnemySkinColors, string> Role, float Shade)[] Palette =
    [
        ("#E7B98F", c => c.skin, 1f), ("#D9A880", c => c.skin, 0.94f), ("#C99A72", c => c.skin, 0.87f),
        ("#5A3A1E", c => c.hair, 1f), ("#2A1C12", c => c.eyes, 1f),
        (HeroTop, c => c.top, 1f), ("#8A3626", c => c.top, 0.84f), ("#8E3B2E", c => c.top, 0.86f), ("#7A3224", c => c.top, 0.74f),
        ("#3F4C66", c => c.bottom, 1f), ("#46546F", c => c.bottom, 1.1f), ("#4F5E7D", c => c.bottom, 1.2f),
        ("#3A2618", c => c.boots, 1f), ("#4E3422", c => c.boots, 1.3f),
    ];

    // Skins that paint a part alike (most share their eyes) share one sprite: fewer textures to paint at start.
    private static readonly Dictionary<string, string> spriteByLook = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> spriteByPart = new(StringComparer.Ordinal);

    /// <summary>The sprite folder of one skin's parts.</summary>
    public static string Folder(string opponent, string skinId) => $"Skin/{opponent}/{skinId}/";

    /// <summary>The sprite that paints a part of the skin in <paramref name="folder"/>; a skin painted alike may own it.</summary>
    public static string SpriteOf(string folder, string part) =>
        spriteByPart.TryGetValue(folder + part, out var name) ? name : folder + part;

    /// <summary>Forgets every skin registered (the art they were painted into is cleared with it).</summary>
    public static void Clear()
    {
        spriteByLook.Clear();
        spriteByPart.Clear();
    }

    /// <summary>Registers the parts of every skin of the roster (after the art is loaded); the number of sprites added.</summary>
    public static int Register(EnemyRoster? roster)
    {
        Clear();
        if (roster is null) return 0;
        int added = 0;
        foreach (var (opponent, skins) in roster.skins)
        {
            if (skins is null) continue;
            foreach (var skin in skins)
                if (skin is not null) added += RegisterSkin(Folder(opponent, skin.id), skin.colors ?? new EnemySkinColors());
        }
        return added;
    }

    private static int RegisterSkin(string folder, EnemySkinColors colors)
    {
        colors = ApartFromHero(folder, colors);
        int added = 0;
        foreach (var part in Parts)
        {
            var body = SpriteLibrary.Get(BodyFolder + part)?.Recipe;
            if (body is null)
            {
                Log.Warning($"[EnemySkinArt] No body sprite {BodyFolder}{part} to paint skins from.");
                continue;
            }
            // A part looks as another skin's when the hero's colours turn into the same ones: the rest is the body's.
            var look = new StringBuilder(part);
            foreach (var shape in body.Shapes)
                look.Append('\n').Append(Recolour(shape.Fill, colors) ?? "\0").Append('\n').Append(Recolour(shape.GradientTo, colors) ?? "\0");
            string key = look.ToString();
            if (spriteByLook.TryGetValue(key, out var same))
            {
                spriteByPart[folder + part] = same;
                continue;
            }
            var recipe = body.Copy();
            foreach (var shape in recipe.Shapes)
            {
                shape.Fill = Recolour(shape.Fill, colors);
                shape.GradientTo = Recolour(shape.GradientTo, colors);
            }
            recipe.Name = folder + part;
            if (!SpriteLibrary.Register(SpriteLibrary.FromRecipe(recipe))) continue;
            spriteByLook[key] = recipe.Name;
            spriteByPart[folder + part] = recipe.Name;
            added++;
        }
        return added;
    }

    /// <summary>
    /// The colours a skin is painted in: its own, except a top too like the hero's, which is painted
    /// in the opposite hue (with a warning), so an opponent never reads as the hero.
    /// </summary>
    public static EnemySkinColors ApartFromHero(string skin, EnemySkinColors colors)
    {
        if (!Color.TryParseHex(colors.top, out var top) || !Color.TryParseHex(HeroTop, out var hero)) return colors;
        if (SkinContrast.Distance(top, hero) >= SkinContrast.Apart) return colors;
        string turned = SkinContrast.Opposite(top).ToHex();
        Log.Warning($"[EnemySkinArt] {skin}: the top {colors.top} is too like the hero's {HeroTop}; it is painted {turned}.");
        return new EnemySkinColors { skin = colors.skin, hair = colors.hair, top = turned, bottom = colors.bottom, boots = colors.boots, eyes = colors.eyes };
    }

    /// <summary>The skin's colour for one of the hero's, or the colour itself (outlines, buckle, mouth).</summary>
    public static string? Recolour(string? hex, EnemySkinColors colors)
    {
        if (hex is null) return null;
        foreach (var (heroHex, role, shade) in Palette)
        {
            if (!string.Equals(hex, heroHex, StringComparison.OrdinalIgnoreCase)) continue;
            if (!Color.TryParseHex(role(colors), out var c)) return hex;
            return new Color(Mathf.Clamp01(c.R * shade), Mathf.Clamp01(c.G * shade), Mathf.Clamp01(c.B * shade)).ToHex();
        }
        return hex;
    }
}
