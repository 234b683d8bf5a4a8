using System.Numerics;
using System.Text.Json;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Every sprite of the game by name, made from the art recipes in content. A missing name is
/// logged once and reads as null, so a typo shows in the log instead of stopping the frame.
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    private static readonly HashSet<string> shapeTypes = new(StringComparer.Ordinal)
    {
        "rect", "roundRect", "circle", "ellipse", "polygon", "text",
    };

    public static int Count => sprites.Count;

    public static IEnumerable<Sprite> All => sprites.Values;

    public static Sprite? Get(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        if (reportedMissing.Add(name)) Log.Warning($"[Sprites] No sprite named '{name}'.");
        return null;
    }

    public static bool Contains(string name) => sprites.ContainsKey(name);

    /// <summary>The sprite of a name, or null without a log line.</summary>
    public static Sprite? Find(string name) => sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds a sprite; a second sprite of the same name is refused with a log line.</summary>
    public static bool Register(Sprite sprite)
    {
        if (sprites.TryAdd(sprite.Name, sprite)) return true;
        Log.Warning($"[Sprites] Sprite '{sprite.Name}' is defined twice; the first one is kept.");
        return false;
    }

    public static void Clear()
    {
        sprites.Clear();
        reportedMissing.Clear();
        ChapterArt.Forget();
    }

    /// <summary>
    /// Loads every *.json recipe file of a folder (sorted by name). Returns the number of sprites added;
    /// a sprite skipped or named twice is also a fault in <paramref name="errors"/> when given.
    /// </summary>
    public static int LoadFolder(string folder, Content.ContentErrors? errors = null)
    {
        if (!Directory.Exists(folder))
        {
            Log.Error($"[Sprites] Art folder '{folder}' is missing.");
            return 0;
        }
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        int added = 0;
        foreach (var file in files)
        {
            string json;
            try { json = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Sprites] Cannot read {file}: {e.Message}");
                continue;
            }
            added += LoadJson(json, Path.GetFileName(file), errors);
        }
        return added;
    }

    /// <summary>Reads one recipe file; faults name the file and the sprite and skip only that sprite.</summary>
    public static int LoadJson(string json, string fileName, Content.ContentErrors? errors = null) =>
        LoadParsed(Parse(json, out var fault), fault, fileName, errors);

    /// <summary>Parses one recipe file, on any thread, registering nothing; null with what is wrong, which <see cref="LoadParsed"/> tells.</summary>
    public static SpriteRecipeFile? Parse(string json, out string? fault) => Parse(info => JsonSerializer.Deserialize(json, info), out fault);

    /// <summary>As <see cref="Parse(string, out string?)"/>, from a file as its check read it.</summary>
    public static SpriteRecipeFile? Parse(Content.ContentText text, out string? fault) => Parse(text.Deserialize, out fault);

    private static SpriteRecipeFile? Parse(Func<System.Text.Json.Serialization.Metadata.JsonTypeInfo<SpriteRecipeFile>, SpriteRecipeFile?> read, out string? fault)
    {
        fault = null;
        SpriteRecipeFile? file;
        try { file = read(ArtJsonContext.Default.SpriteRecipeFile); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            fault = $"not valid JSON ({e.Message})";
            return null;
        }
        if (file?.Sprites is null) fault = "no sprites list";
        else ShareStrings(file);
        return fault is null ? file : null;
    }

    // The recipes are kept for the whole game, and their shapes name a few kinds and colours over and over.
    private static void ShareStrings(SpriteRecipeFile file)
    {
        var strings = new SharedStrings();
        foreach (var recipe in file.Sprites)
        {
            if (recipe?.Shapes is not { } shapes) continue;
            foreach (var shape in shapes)
            {
                if (shape is null) continue;
                shape.Type = strings.Share(shape.Type);
                shape.Fill = strings.Share(shape.Fill);
                shape.GradientTo = strings.Share(shape.GradientTo);
                shape.Outline = strings.Share(shape.Outline);
            }
        }
    }

    /// <summary>Registers the sprites of a parsed recipe file (see <see cref="Parse"/>); faults name the file and the sprite and skip only that sprite.</summary>
    public static int LoadParsed(SpriteRecipeFile? file, string? fault, string fileName, Content.ContentErrors? errors = null)
    {
        if (file?.Sprites is null)
        {
            Log.Error($"[Sprites] {fileName}: {fault ?? "no sprites list"}.");
            return 0;
        }
        int added = 0;
        for (int i = 0; i < file.Sprites.Count; i++)
        {
            var recipe = file.Sprites[i];
            if (recipe is not null) recipe.DrawScale ??= file.DrawScale;
            if (!Validate(recipe, fileName, i)) errors?.Add(fileName, $"sprites[{i}]", "the sprite cannot be painted (see above)");
            else if (Register(FromRecipe(recipe!))) added++;
            else errors?.Add(fileName, $"sprites[{i}].name", $"the sprite '{recipe!.Name}' is defined in another art file too");
        }
        return added;
    }

    public static Sprite FromRecipe(SpriteRecipe r)
    {
        r.Pivot ??= [0.5f, 0.5f];
        r.Border ??= [];
        r.Shapes ??= new();
        var pivot = r.Pivot.Length >= 2 ? new Vector2(r.Pivot[0], r.Pivot[1]) : new Vector2(0.5f, 0.5f);
        var border = r.Border.Length >= 4 ? new Vector4(r.Border[0], r.Border[1], r.Border[2], r.Border[3]) : Vector4.Zero;
        return new Sprite(r.Name, r.Width, r.Height, pivot, r.PixelsPerUnit) { Border = border, Recipe = r };
    }

    private static bool Validate(SpriteRecipe? r, string fileName, int index)
    {
        string where = $"{fileName}: sprites[{index}]";
        if (r is null)
        {
            Log.Error($"[Sprites] {where} is null; skipped.");
            return false;
        }
        if (string.IsNullOrWhiteSpace(r.Name))
        {
            Log.Error($"[Sprites] {where}.name is empty; sprite skipped.");
            return false;
        }
        where += $" '{r.Name}'";
        if (r.Width < 1 || r.Width > 4096 || r.Height < 1 || r.Height > 4096)
        {
            Log.Error($"[Sprites] {where}: width and height must be 1 to 4096, not {r.Width}x{r.Height}; sprite skipped.");
            return false;
        }
        if (!(r.PixelsPerUnit > 0f && float.IsFinite(r.PixelsPerUnit)))
        {
            Log.Error($"[Sprites] {where}.pixelsPerUnit must be above 0, not {r.PixelsPerUnit}; sprite skipped.");
            return false;
        }
        r.Shapes ??= new();
        for (int s = 0; s < r.Shapes.Count; s++)
        {
            var shape = r.Shapes[s];
            if (shape is null)
            {
                Log.Error($"[Sprites] {where}.shapes[{s}] is null; sprite skipped.");
                return false;
            }
            shape.Points ??= [];
            if (shape.Type is null || !shapeTypes.Contains(shape.Type))
            {
                Log.Error($"[Sprites] {where}.shapes[{s}].type '{shape.Type}' is unknown; sprite skipped.");
                return false;
            }
            if (!IsColour(shape.Fill) || !IsColour(shape.GradientTo) || !IsColour(shape.Outline))
            {
                Log.Error($"[Sprites] {where}.shapes[{s}] has a colour that is not #RRGGBB or #RRGGBBAA; sprite skipped.");
                return false;
            }
            if (shape.Type == "polygon" && (shape.Points.Length < 6 || shape.Points.Length % 2 != 0))
            {
                Log.Error($"[Sprites] {where}.shapes[{s}].points needs at least three x, y pairs; sprite skipped.");
                return false;
            }
        }
        return true;
    }

    private static bool IsColour(string? hex) => hex is null || Color.TryParseHex(hex, out _);
}
