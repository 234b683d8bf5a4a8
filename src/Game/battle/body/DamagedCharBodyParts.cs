/*
 * Looks up body-part records in one list and paints a card face from them. The getters scan
 * bodyParts from the start and fall back to a default, while ShowBodyPartExclusive picks a record,
 * switches pictures through the container and fills the labels. No lookup is cached, so a changed
 * record counts at the next getter call but reaches the labels only at the next show.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Battle;

/// <summary>
/// One card face: shows one body part as an attack or a defence card, with its text, chance and tint.
/// Its records are also the table body damage reads for the stat a broken part costs the enemy.
/// A part without a record reads the defaults (hit 70, defend 75, reduction 0.5, no stat loss).
/// </summary>
public sealed class DamagedCharBodyParts : Component
{
    public const float DefaultHitChance = 70f;
    public const float DefaultDefendChance = 75f;
    public const float DefaultDamageReduction = 0.5f;

    /// <summary>
    /// Order matters: a lookup by part alone takes the first record of that part, whatever its card
    /// type. Entries may be null and are skipped.
    /// </summary>
    public BodyPartData?[] bodyParts = [];
    public BodyPartContainer? bodyPartContainer;
    public Label? descriptionText, nameText, arrowText, cardChanceText, arrowChanceText;
    public Color DefendColor = new(0f, 0f, 1f, 1f);
    public Color AttackColor = new(1f, 0f, 0f, 1f);
    public Image?[] colorImages = [];

    private BodyPartData? Find(BodyPartType part)
    {
        foreach (var record in bodyParts)
            if (record is not null && record.bodyPartType == part) return record;
        return null;
    }

    private BodyPartData? Find(BodyPartType part, CardType cardType)
    {
        foreach (var record in bodyParts)
            if (record is not null && record.bodyPartType == part && record.cardType == cardType) return record;
        return null;
    }

    /// <summary>
    /// The overloads with a card type need an exact match. A part that has only an attack record
    /// reads 75 as its defend chance here, whatever that record holds, while the overload without a
    /// type reads the record's own value.
    /// </summary>
    public float GetBodyPartHitChance(BodyPartType part, CardType cardType) => Find(part, cardType)?.hitChance ?? DefaultHitChance;
    public float GetBodyPartHitChance(BodyPartType part) => Find(part)?.hitChance ?? DefaultHitChance;
    public float GetBodyPartDefendChance(BodyPartType part, CardType cardType) => Find(part, cardType)?.defendChance ?? DefaultDefendChance;
    public float GetBodyPartDefendChance(BodyPartType part) => Find(part)?.defendChance ?? DefaultDefendChance;
    public float GetBodyPartDamageReduction(BodyPartType part, CardType cardType) => Find(part, cardType)?.damageReduction ?? DefaultDamageReduction;
    public float GetBodyPartDamageReduction(BodyPartType part) => Find(part)?.damageReduction ?? DefaultDamageReduction;
    public CardType GetBodyPartCardType(BodyPartType part) => Find(part)?.cardType ?? CardType.Attack;
    public string GetBodyPartDescription(BodyPartType part) => Find(part)?.description ?? string.Empty;

    /// <summary>
    /// The index is a position in bodyParts, not a BodyPartType number.
    /// </summary>
    public string GetBodyPartDescription(int index) =>
        index >= 0 && index < bodyParts.Length ? bodyParts[index]?.description ?? string.Empty : string.Empty;

    public int GetBodyPartCount() => bodyParts.Length;

    /// <summary>The stat a broken part costs and its share; false (Damage, 0) when the part costs nothing.</summary>
    public bool GetBodyPartStatModifier(BodyPartType part, out StatType affectedStat, out float modifierPercent)
    {
        // Only the part's first record is consulted: if its share is 0, the result is false even
        // when a later record of the part has 0.4.
        var record = Find(part);
        if (record is null || record.statModifierPercent == 0f)
        {
            affectedStat = StatType.Damage;
            modifierPercent = 0f;
            return false;
        }
        affectedStat = record.affectedStat;
        modifierPercent = record.statModifierPercent;
        return true;
    }

    public bool IsBodyPartActive(BodyPartType part)
    {
        var record = Find(part);
        var picture = record is null || bodyPartContainer == null ? null : bodyPartContainer.GetBodyPart(part, record.cardType);
        // ActiveSelf is the picture's own flag, so a part still counts as active while a parent
        // object is hidden.
        return picture != null && picture.ActiveSelf;
    }

    /// <summary>Shows only this part, as a card of this type: its picture, icon, texts, chance and tint.</summary>
    public void ShowBodyPartExclusive(BodyPartType part, CardType cardType)
    {
        // Hiding comes before the lookup, so a part without a record leaves no picture showing,
        // while texts, icon and tint keep their last values.
        if (bodyPartContainer != null) bodyPartContainer.HideAll();
        // When only the other card type has a record, its description and chances are used, but
        // picture, icon, wording and tint still follow the requested type.
        var record = Find(part, cardType) ?? Find(part);
        if (record is null) return;
        if (bodyPartContainer != null)
        {
            var picture = bodyPartContainer.GetBodyPart(part, cardType);
            if (picture != null) picture.SetActive(true);
            bodyPartContainer.SwitchIcon(cardType);
        }
        bool defend = cardType == CardType.Defense;
        SetText(descriptionText, record.description);
        string name = BodyPartNames.DisplayName(part);
        SetText(nameText, (defend ? "Defend: " : "Attack: ") + name);
        SetText(arrowText, name);
        // Halves round to the even number: 72.5 shows as 72%, 73.5 as 74%.
        int chance = (int)MathF.Round(defend ? record.defendChance : record.hitChance, MidpointRounding.ToEven);
        SetText(cardChanceText, (defend ? "Defend chance " : "Hit chance ") + chance + "%");
        SetText(arrowChanceText, "chance: " + chance + "%");
        var tint = defend ? DefendColor : AttackColor;
        foreach (var image in colorImages) if (image != null) image.Color = tint;
    }

    public void ShowBodyPartExclusive(BodyPartType part) => ShowBodyPartExclusive(part, GetBodyPartCardType(part));

    public void ShowBodyPartExclusive(int index)
    {
        // A bad index or a null entry leaves the face exactly as it was; not even the pictures are
        // hidden.
        if (index >= 0 && index < bodyParts.Length && bodyParts[index] is { } record) ShowBodyPartExclusive(record.bodyPartType, record.cardType);
    }

    public void HideAllBodyParts()
    {
        // Only the part pictures go; icons, labels and tint stay until the next show.
        if (bodyPartContainer != null) bodyPartContainer.HideAll();
    }

    public void SetDescriptionText(string text) => SetText(descriptionText, text);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
