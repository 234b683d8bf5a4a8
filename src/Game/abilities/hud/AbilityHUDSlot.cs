/*
 * Draws one equipped ability on the fight screen and keeps the picture in step with its charges.
 * SetAbility binds an instance: Cleanup lets go of the former one, the remembered counts are
 * reset, and the slot subscribes to the new one's events. From then on changes arrive both through
 * those events and through the poll in Update; lastDisplayedCharges and lastDisplayedMaxCharges
 * are shared between the two, so the poll skips what an event has already drawn. The blink and the
 * counter's delayed hide are timed routines tied to the bound ability, and Cleanup stops both.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Abilities;

/// <summary>
/// One slot of the ability row: the icon, its charge fill, the charge counter and the blink when the
/// ability fires. It rewrites the fill and the counter only when the charges shown change.
/// </summary>
public sealed class AbilityHUDSlot : Component
{
    public const float CHARGES_TEXT_HIDE_DELAY = 0.3f;
    /// <summary>
    /// In seconds; used when the tier's value4 is not positive.
    /// </summary>
    public const float DEFAULT_BLINK_SECONDS = 0.8f;

    public Image? abilityIcon;
    public Image? iconLoadedFill;
    public Image? blinkFXFill;
    public Label? chargesText;
    public CanvasGroup? canvasGroup;
    public Button? abilityInfoButton;

    public AbilityInstance? currentAbility;
    public bool isActive;
    /// <summary>
    /// The pair last drawn. SetAbility puts both back to -1 so that the first UpdateProgress
    /// differs from them and draws.
    /// </summary>
    public int lastDisplayedCharges = -1;
    public int lastDisplayedMaxCharges = -1;
    /// <summary>
    /// The maximum at the last full charge, kept because the ability may have spent its charges by
    /// the time it reports its activation. -1 until the first full charge after SetAbility.
    /// </summary>
    public int maxChargesBeforeActivation = -1;
    /// <summary>
    /// Limits OnAbilityActivated to one showing of the full counter per fill; the next full charge
    /// clears it.
    /// </summary>
    public bool hasShownMaxText;
    public AbilityInfoUI? abilityInfoUI;

    private Routine? blinkCoroutine;
    private Routine? hideChargesTextCoroutine;
    private WaitForSeconds cachedHideDelay = null!;
    /// <summary>
    /// True only between the subscriptions in SetAbility and their removal in Cleanup.
    /// </summary>
    private bool listening;

    /// <summary>How many times the fill or the counter was written; the row polls every frame and must not rewrite them.</summary>
    public int Writes { get; private set; }

    protected override void Awake()
    {
        cachedHideDelay = new WaitForSeconds(CHARGES_TEXT_HIDE_DELAY);
        // Added once: a tap opens the popup once, however often the slot was set.
        if (abilityInfoButton != null) abilityInfoButton.OnClick.AddListener(ShowAbilityInfo);
    }

    /// <summary>
    /// Takes the handlers off the ability, which would otherwise go on calling a destroyed slot.
    /// </summary>
    protected override void OnDestroy() => Cleanup();

    /// <summary>
    /// Catches counts that change without an event, as in AdrenalineInstance.OnUpgraded, which
    /// zeroes them silently.
    /// </summary>
    protected override void Update()
    {
        if (isActive && currentAbility is not null) UpdateProgress();
    }

    /// <summary>
    /// Enables the icon whenever its sprite is found, so a caller that wants it held back must call
    /// HideIconOnly afterwards, as AbilityHUD.RefreshUI does. A null ability leaves the slot bound
    /// to nothing and the images as they were.
    /// </summary>
    public void SetAbility(AbilityInstance? ability, AbilityInfoUI? popup)
    {
        Cleanup();
        currentAbility = ability;
        abilityInfoUI = popup;
        isActive = true;
        maxChargesBeforeActivation = -1;
        hasShownMaxText = false;
        lastDisplayedCharges = -1;
        lastDisplayedMaxCharges = -1;
        if (ability is null) return;
        var icon = Brakmoor.Platform.Rendering.SpriteLibrary.Contains(ability.abilityData.icon) ? Brakmoor.Platform.Rendering.SpriteLibrary.Get(ability.abilityData.icon) : null;
        if (icon is not null)
        {
            if (abilityIcon != null) { abilityIcon.Sprite = icon; abilityIcon.Enabled = true; }
            if (iconLoadedFill != null) { iconLoadedFill.Sprite = icon; iconLoadedFill.Enabled = true; }
        }
        ability.OnChargesChanged += onCharges ??= OnChargesChanged;
        ability.OnCooldownChanged += onCooldown ??= OnCooldownChanged;
        ability.OnAbilityActivated += onActivated ??= OnAbilityActivated;
        listening = true;
        // Draws at once instead of waiting for the next frame's poll.
        UpdateProgress();
    }

    /// <summary>
    /// Unbinds without touching the images or the text; Clear does that. Handlers come off before
    /// currentAbility is set to null, since that reference is needed to remove them. Calling it
    /// again on an unbound slot changes nothing.
    /// </summary>
    public void Cleanup()
    {
        if (currentAbility is not null && listening)
        {
            currentAbility.OnChargesChanged -= onCharges;
            currentAbility.OnCooldownChanged -= onCooldown;
            currentAbility.OnAbilityActivated -= onActivated;
        }
        listening = false;
        StopRoutine(blinkCoroutine);
        StopRoutine(hideChargesTextCoroutine);
        blinkCoroutine = null;
        hideChargesTextCoroutine = null;
        currentAbility = null;
        isActive = false;
    }

    public void Clear()
    {
        Cleanup();
        if (abilityIcon != null) { abilityIcon.Sprite = null; abilityIcon.Enabled = false; }
        if (iconLoadedFill != null) { iconLoadedFill.Sprite = null; iconLoadedFill.Enabled = false; iconLoadedFill.FillAmount = 0f; }
        if (blinkFXFill != null) blinkFXFill.FillAmount = 0f;
        if (chargesText != null) { chargesText.Text = ""; chargesText.Enabled = false; }
    }

    public void Show() => SetAlpha(1f);

    public void Hide() => SetAlpha(0f);

    /// <summary>
    /// Visibility goes through alpha alone: the object stays active, so its Update and routines are
    /// not halted by hiding.
    /// </summary>
    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }

    /// <summary>
    /// The binding stays, so charges are still followed. UpdateProgress writes the fill's amount
    /// but not its Enabled flag, so polling does not bring the icon back early.
    /// </summary>
    public void HideIconOnly()
    {
        if (abilityIcon != null) abilityIcon.Enabled = false;
        if (iconLoadedFill != null) iconLoadedFill.Enabled = false;
    }

    /// <summary>
    /// Checks the library again because SetAbility assigns a sprite only when the icon is found
    /// there; otherwise an image without this ability's sprite would be switched on.
    /// </summary>
    public void ShowIconOnly()
    {
        if (currentAbility is null || !Brakmoor.Platform.Rendering.SpriteLibrary.Contains(currentAbility.abilityData.icon)) return;
        if (abilityIcon != null) abilityIcon.Enabled = true;
        if (iconLoadedFill != null) iconLoadedFill.Enabled = true;
    }

    /// <summary>True while the slot's icon shows (not held back during a flight).</summary>
    public bool IconShown => abilityIcon != null && abilityIcon.Enabled;

    /// <summary>
    /// Reads both counts from the ability and redraws only if one differs from the last drawn pair.
    /// With a maximum of 5, a count of 3 gives a fill of 0.6 and a lasting "3/5"; a count of 5
    /// gives a full fill and "5/5", which disappears after 0.3 seconds. A maximum of -1 means no
    /// limit: the count stands alone and the fill is left as it is.
    /// </summary>
    public void UpdateProgress()
    {
        var ability = currentAbility;
        if (ability is null) return;
        int c = ability.GetCurrentCharges();
        int m = ability.GetMaxCharges();
        if (c == lastDisplayedCharges && m == lastDisplayedMaxCharges) return;
        lastDisplayedCharges = c;
        lastDisplayedMaxCharges = m;
        Writes++;
        var data = ability.abilityData;
        if (iconLoadedFill != null)
        {
            if (!data.showFillEffect) iconLoadedFill.FillAmount = 0f;
            else if (m > 0) iconLoadedFill.FillAmount = ChargeFraction.Of(c, m);
            else if (m == 0) iconLoadedFill.FillAmount = 1f;
        }
        if (chargesText == null) return;
        if (!data.showChargesText) { chargesText.Enabled = false; return; }
        if (m > 0 && c < m)
        {
            // A hide still pending from an earlier full charge would otherwise blank this partial
            // count.
            StopTextHide();
            ShowCounter(c, m);
        }
        else if (m > 0)
        {
            ShowCounter(c, m);
            RestartTextHide();
        }
        else if (m == -1 && c >= 0)
        {
            StopTextHide();
            ShowCount(c);
        }
        else
        {
            chargesText.Enabled = false;
        }
    }

    /// <summary>
    /// Splits on the maximum: without a limit the given count is shown directly, below the maximum
    /// UpdateProgress rereads the ability, and at or above it the full state is written here.
    /// </summary>
    public void OnChargesChanged(int charges)
    {
        var ability = currentAbility;
        if (ability is null) return;
        int m = ability.GetMaxCharges();
        var data = ability.abilityData;
        if (m == -1)
        {
            // Remembered here too, so the next poll finds nothing new and does not write it again.
            lastDisplayedCharges = charges;
            lastDisplayedMaxCharges = -1;
            if (data.showChargesText && chargesText != null) ShowCount(charges);
        }
        else if (charges < m || m <= 0)
        {
            UpdateProgress();
        }
        else
        {
            // Runs even when this full state is already drawn: it rearms the showing in
            // OnAbilityActivated and restarts the hide delay.
            maxChargesBeforeActivation = m;
            hasShownMaxText = false;
            lastDisplayedCharges = charges;
            lastDisplayedMaxCharges = m;
            Writes++;
            if (data.showFillEffect && iconLoadedFill != null) iconLoadedFill.FillAmount = 1f;
            if (data.showChargesText && chargesText != null)
            {
                ShowCounter(charges, m);
                RestartTextHide();
            }
        }
    }

    /// <summary>
    /// The remaining time is not shown; the event only prompts another look at the charges.
    /// </summary>
    public void OnCooldownChanged(float remainingTime) => UpdateProgress();

    public void OnAbilityActivated()
    {
        var ability = currentAbility;
        if (ability is null) return;
        // Shows the remembered maximum on both sides, such as "5/5", even if the charges are
        // already spent; the next change of charges replaces it.
        if (chargesText != null && maxChargesBeforeActivation > 0 && !hasShownMaxText && ability.abilityData.showChargesText)
        {
            hasShownMaxText = true;
            ShowCounter(maxChargesBeforeActivation, maxChargesBeforeActivation);
            RestartTextHide();
        }
        PlayBlinkFX();
    }

    /// <summary>
    /// A new activation cuts off a running blink and starts from full again. The length passed on
    /// must be positive, because Blink.Step divides by it.
    /// </summary>
    public void PlayBlinkFX()
    {
        if (blinkFXFill == null) return;
        StopRoutine(blinkCoroutine);
        float value4 = currentAbility?.CurrentTierData.value4 ?? 0f;
        blinkCoroutine = (blink is not null && blink.IsFreeFor(this) ? blink : blink = new Blink(this)).Of(value4 > 0f ? value4 : DEFAULT_BLINK_SECONDS).Start();
    }

    // The blink and the counter's hide run in a kept body and a kept call made with the slot: a fight's
    // activations make nothing for them.
    private Blink? blink;
    private Action? hideText;

    // The ability's events are heard through handlers made with the slot (a copy, whose delegates are not
    // carried over, makes its own at its first setting): the row set again makes none.
    private Action<int>? onCharges;
    private Action<float>? onCooldown;
    private Action? onActivated;

    public AbilityHUDSlot()
    {
        blink = new Blink(this);
        hideText = HideText;
        onCharges = OnChargesChanged;
        onCooldown = OnCooldownChanged;
        onActivated = OnAbilityActivated;
    }

    /// <summary>The blink's fill starts full and empties over its seconds, a step a frame.</summary>
    internal sealed class Blink(AbilityHUDSlot slot) : KeptRoutine(slot)
    {
        private Image fill = null!;
        private float seconds, elapsed;
        /// <summary>
        /// False until the first step, which fills the image without counting any time.
        /// </summary>
        private bool filling;

        public Blink Of(float length)
        {
            Begin();
            (seconds, filling) = (length, false);
            return this;
        }

        /// <summary>
        /// With 0.8 seconds, the fill is 1 on the first step, 0.75 once 0.2 seconds have been
        /// added, and 0 at the end. The image is known to exist, as PlayBlinkFX returns early
        /// without one.
        /// </summary>
        protected override bool Step()
        {
            if (!filling)
            {
                filling = true;
                fill = slot.blinkFXFill!;
                fill.FillAmount = 1f;
                elapsed = 0f;
            }
            else
            {
                elapsed += Time.DeltaTime;
                fill.FillAmount = MathF.Max(0f, 1f - elapsed / seconds);
            }
            if (elapsed < seconds) return Yield(null);
            fill.FillAmount = 0f;
            // Forgets the finished routine, so a later Cleanup or blink has no old handle to stop.
            slot.blinkCoroutine = null;
            return false;
        }
    }

    public void ShowAbilityInfo()
    {
        if (abilityInfoUI != null && currentAbility is not null) abilityInfoUI.ShowAbilityInfo(currentAbility, Transform as RectTransform);
        var sounds = SoundsManager.instance;
        if (sounds != null) sounds.PlaySound(SoundsManager.SoundId.ItemShow);
    }

    // Written into the label's own characters: a charge used in a fight makes no text.
    private void ShowCounter(int c, int m)
    {
        chargesText!.Enabled = true;
        // Enough for the longest case: two ints of up to 11 characters with their signs, plus the
        // slash, make 23.
        Span<char> text = stackalloc char[24];
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        c.TryFormat(text, out int n, provider: culture);
        // Moves n past the slash, to where the maximum begins. For "3/5" n becomes 2 and k is 1,
        // so three characters are passed on.
        text[n++] = '/';
        m.TryFormat(text[n..], out int k, provider: culture);
        chargesText.SetText(text[..(n + k)]);
    }

    private void ShowCount(int c)
    {
        chargesText!.Enabled = true;
        Span<char> text = stackalloc char[12];
        c.TryFormat(text, out int n, provider: System.Globalization.CultureInfo.InvariantCulture);
        chargesText.SetText(text[..n]);
    }

    private void StopTextHide()
    {
        StopRoutine(hideChargesTextCoroutine);
        hideChargesTextCoroutine = null;
    }

    /// <summary>
    /// Replaces any pending hide, so the delay counts from the latest call. On an inactive slot no
    /// routine is started and the text stays until something else changes it.
    /// </summary>
    private void RestartTextHide()
    {
        StopTextHide();
        if (IsActiveAndEnabled) hideChargesTextCoroutine = StartRoutine(cachedHideDelay, hideText ??= HideText);
    }

    private void HideText()
    {
        if (chargesText != null) chargesText.Enabled = false;
        hideChargesTextCoroutine = null;
    }
}
