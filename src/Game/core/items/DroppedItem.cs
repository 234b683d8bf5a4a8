using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>
/// The item lying in the world after a won fight, glowing in its template's rarity colour, until the
/// new-item panel opens (it fades out then) or for two seconds at most.
/// </summary>
public sealed class DroppedItem : Component
{
    public const float HideDelay = 2f;

    public SpriteRenderer? itemSpriteRenderer;
    public Animator? myAnimator;
    public SpriteFader? spriteFader;
    public ParticleSystem? rarityParticles;
    /// <summary>The glow sprite under the item, tinted as the rarity particles are.</summary>
    public SpriteRenderer? rarityGlow;
    public RarityColor[] rarityColors = [];
    public Item? item;

    private Routine? hideRoutine;
    private readonly WaitForSeconds hideWait = new(HideDelay);
    private Action? hide, hideAfterWait;

    // The callbacks are made with the item, so that the first hide and fade after a fight make none (a copy makes its own).
    public DroppedItem()
    {
        hide = Hide;
        hideAfterWait = HideAfterWait;
    }

    public void ShowItem(Item? newItem)
    {
        GameObject.SetActive(true);
        item = newItem;
        if (itemSpriteRenderer is not null) itemSpriteRenderer.Sprite = ItemDetails.Icon(newItem);
        // The template's authored rarity, not the rolled one: the glow names the kind of find.
        var color = GlowColor(newItem);
        if (rarityParticles is not null) rarityParticles.StartColor = color;
        if (rarityGlow is not null) SetGlow(color);
        StopRoutine(hideRoutine);
        hideRoutine = StartRoutine(hideWait, hideAfterWait ??= HideAfterWait);
        var sounds = SoundsManager.instance;
        if (sounds != null) sounds.PlaySound(SoundsManager.SoundId.ItemShow);
    }

    public void FadeOutImmediately()
    {
        StopRoutine(hideRoutine);
        hideRoutine = null;
        if (spriteFader != null && GameObject.ActiveInHierarchy) spriteFader.FadeOut(hide ??= Hide);
    }

    public Color GlowColor(Item? template)
    {
        if (template is not null)
            foreach (var row in rarityColors)
                if (row is not null && row.rarity == template.rarity) return row.color;
        return Color.White;
    }

    private void HideAfterWait()
    {
        hideRoutine = null;
        Hide();
    }

    private void Hide()
    {
        if (myAnimator is not null)
        {
            myAnimator.Rebind();
            myAnimator.Update(0f);
        }
        GameObject.SetActive(false);
    }

    // The fader keeps each sprite's colour as its full strength; the glow's is the new rarity's.
    private void SetGlow(Color color)
    {
        var glow = rarityGlow!;
        color = color.WithAlpha(glow.Color.A);
        glow.Color = color;
        if (spriteFader is null) return;
        // By reference: the list's default comparer would be made at the first win.
        var sprites = spriteFader.spriteRenderers;
        for (int i = 0; i < sprites.Count; i++)
            if (ReferenceEquals(sprites[i], glow)) { spriteFader.originalColors[i] = color; return; }
    }
}
