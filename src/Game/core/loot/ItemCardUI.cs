using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The card of one item: name, rarity, level, icon and a row per stat bonus, each row's arrow telling
/// whether the bonus is higher, lower or equal to the same bonus of a compared item.
/// </summary>
public sealed class ItemCardUI : Component
{
    public const string MissingItemWarning = "[ItemCardUI] DisplayEntity or ItemData is null";

    public Animator? myAnim;
    public Label? itemNameText;
    public Label? itemRarityText;
    public Label? itemLevelText;
    public Image? itemIconImage;
    public Transform? itemParametersContainer;
    public GameObject? itemParameterPrefab;
    public Image? glow;
    public Image? BackMain;
    public Image? Header;
    public Image? ItemHolder;
    public Image? ItemPriceHolder;
    public readonly List<ItemParameterUI> parameterPool = new();
    public int currentParameterIndex;

    /// <summary>The item shown, or null before the first fill.</summary>
    public ItemEntity? DisplayedItem { get; private set; }

    public void Init(ItemEntity? displayEntity, ItemEntity? compareEntity)
    {
        if (displayEntity?.ItemData is null)
        {
            Log.Warning(MissingItemWarning);
            return;
        }
        DisplayedItem = displayEntity;
        // A card that was swiped may still be tilted.
        Transform.LocalRotation = Quaternion.Identity;
        ItemDetails.FillTexts(displayEntity, itemNameText, itemRarityText, itemLevelText, itemIconImage);

        currentParameterIndex = ItemDetails.FillRows(displayEntity, compareEntity, true, parameterPool, itemParameterPrefab, itemParametersContainer);

        var color = ItemDetails.RarityColor(displayEntity.Rarity);
        ItemDetails.Tint(glow, color);
        ItemDetails.Tint(BackMain, color);
        ItemDetails.Tint(Header, color);
        // The name sits on the header of the rarity's colour.
        if (itemNameText) itemNameText!.Color = Label.InkFor(color);
        ItemDetails.Tint(ItemHolder, color);
        ItemDetails.Tint(ItemPriceHolder, color);
        ItemDetails.PlayItemCardSound();
    }

    public void SetAnimatorEnabled(bool enabled)
    {
        if (myAnim is not null) myAnim.Enabled = enabled;
    }
}
