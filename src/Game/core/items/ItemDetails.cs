using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>What an item card and the item popup show alike: the item's texts and icon, its pooled stat rows and its rarity tint.</summary>
public static class ItemDetails
{
    public const string LevelPrefix = "Level ";
    public const string MissingRowError = "ItemParameterPrefab is missing ItemParameterUI component!";

    public static void FillTexts(ItemEntity entity, Label? nameText, Label? rarityText, Label? levelText, Image? iconImage)
    {
        var template = entity.ItemData!;
        if (nameText is not null) nameText.Text = template.itemName;
        if (rarityText is not null) rarityText.Text = RarityName(entity.Rarity);
        if (levelText is not null) levelText.SetText(WriteLevelText(entity.IterationNumber, stackalloc char[24]));
        if (iconImage is not null) iconImage.Sprite = Icon(template);
    }

    public static string LevelText(int level) => LevelPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The same text as <see cref="LevelText"/>, written into a buffer (24 characters hold any level), so no string is made.</summary>
    public static ReadOnlySpan<char> WriteLevelText(int level, Span<char> into)
    {
        LevelPrefix.AsSpan().CopyTo(into);
        level.TryFormat(into[LevelPrefix.Length..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        return into[..(LevelPrefix.Length + digits)];
    }

    public static string RarityName(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Common => "Common",
        ItemRarity.Uncommon => "Uncommon",
        ItemRarity.Rare => "Rare",
        ItemRarity.Epic => "Epic",
        ItemRarity.Legendary => "Legendary",
        _ => rarity.ToString(),
    };

    public static Sprite? Icon(Item? template) =>
        template is null || string.IsNullOrEmpty(template.icon) ? null : SpriteLibrary.Get(template.icon);

    /// <summary>
    /// One row per non-zero bonus of the item in stat order, the rows left over hidden. With
    /// <paramref name="compare"/> each bonus is set against the compared item's (zero without one);
    /// otherwise every row is Equal. Stats that only the compared item has get no row.
    /// </summary>
    public static int FillRows(ItemEntity entity, ItemEntity? compareEntity, bool compare, List<ItemParameterUI> pool,
        GameObject? prefab, Transform? container, bool? showEqualArrow = null)
    {
        int index = 0;
        for (var stat = StatType.Damage; stat <= StatType.Bleed; stat++)
        {
            float v = entity.StatBonuses.GetStat(stat);
            if (v == 0f) continue;
            float c = compareEntity?.StatBonuses.GetStat(stat) ?? 0f;
            var comparison = !compare ? ComparisonType.Equal : v > c ? ComparisonType.Higher : v < c ? ComparisonType.Lower : ComparisonType.Equal;
            NextRow(pool, ref index, prefab, container, showEqualArrow)?.Init(stat, v, comparison);
        }
        HideFrom(pool, index);
        return index;
    }

    /// <summary>
    /// The pooled row at <paramref name="index"/>, shown, or a new one made from the template; null (the stat
    /// is skipped) when the template has no row component. The index moves on only for a row in use.
    /// </summary>
    public static ItemParameterUI? NextRow(List<ItemParameterUI> pool, ref int index, GameObject? prefab, Transform? container, bool? showEqualArrow = null)
    {
        if (index < pool.Count)
        {
            var pooled = pool[index++];
            pooled.GameObject.SetActive(true);
            return pooled;
        }
        if (prefab is null) return null;
        var go = EngineObject.Instantiate(prefab, container);
        go.SetActive(true);
        var row = go.GetComponent<ItemParameterUI>();
        if (row is null)
        {
            Log.Error(MissingRowError);
            EngineObject.Destroy(go);
            return null;
        }
        if (showEqualArrow is { } show) row.ShowArrowEqual = show;
        pool.Add(row);
        index++;
        return row;
    }

    /// <summary>As many rows as there are stats.</summary>
    public const int MaxRows = StatType.Bleed - StatType.Damage + 1;

    /// <summary>A row for every stat made now, hidden, so that showing a card or the gear's bonuses later makes none.</summary>
    public static void PrepareRows(List<ItemParameterUI> pool, GameObject? prefab, Transform? container, bool? showEqualArrow = null)
    {
        int index = pool.Count;
        while (pool.Count < MaxRows && NextRow(pool, ref index, prefab, container, showEqualArrow) is not null) { }
        HideFrom(pool, 0);
    }

    public static void HideFrom(List<ItemParameterUI> pool, int index)
    {
        for (int i = index; i < pool.Count; i++) pool[i].GameObject.SetActive(false);
    }

    /// <summary>Tints an image with the rarity colour, keeping the image's own transparency (a glow stays soft).</summary>
    public static void Tint(Image? image, Color color)
    {
        if (image is not null) image.Color = color.WithAlpha(image.Color.A);
    }

    public static Color RarityColor(ItemRarity rarity)
    {
        var db = ItemsDatabase.instance;
        return db != null ? db.GetColorByRarity(rarity) : Color.White;
    }

    public static void PlayItemCardSound()
    {
        var sounds = SoundsManager.instance;
        if (sounds != null) sounds.PlaySound(SoundsManager.SoundId.ItemCard);
    }
}
