using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Battle;

/// <summary>
/// The health bar of one character: a fill and "current / max" for the health it follows. Damage
/// empties the fill at once while a trailing fill drains behind it and the fill flashes white; the
/// player's bar fills up smoothly on a heal and flags low health. Opponent bars pop in when bound,
/// fade out when their opponent dies, and show the enemy-type badge or the challenge opponent's name.
/// </summary>
public sealed class HPSlider : Component
{
    private const string LowHPParameter = "lowHP";

    public bool isPlayer;
    public Health? health;
    public Label? hpText;
    public float damageSpeed = 0.3f;
    public Image? fillImage;
    public Image? fillImage2;
    public float blinkDuration = 0.2f;
    public Animator? animator;
    public string popAnimationName = "Pop";
    public string fadeAnimationName = "Fade";
    public float healLerpDuration = 0.5f;
    public GameObject? enemyTypeHolder;
    public Image? enemyTypeIcon;
    public Label? enemyTypeText;
    public GameObject? pvpEnemyNameHolder;
    public Label? pvpEnemyNameText;
    public Image? pvpEnemyIcon;
    public float lowHPThreshold = 0.2f;
    public float targetFillAmount;
    public Color originalColor = Color.White;
    public BattleController? battleController;
    public bool isPlayerSubscribed;
    public int popAnimationHash, fadeAnimationHash, lowHPHash;
    public HPSliderType currentSliderType = HPSliderType.NormalEnemy;

    /// <summary>The burst played on a campsite heal of the player.</summary>
    public ParticleSystem? campsiteHealEffect;

    // The trail, the heal fill and the white flash run frame by frame on these, so a hit allocates nothing.
    private bool trailing, healing;
    private float healFrom, healElapsed;
    private float flashElapsed = -1f;
    private int shownCurrent = int.MinValue, shownMax = int.MinValue;
    private Health? followed;
    // The followed health's undos, with room for all of them: following the next one allocates nothing.
    private readonly Subscriptions following = new(8);

    protected override void Awake()
    {
        if (fillImage == null)
        {
            Log.Error("HPSlider: fillImage is not assigned!");
            return;
        }
        if (animator == null) animator = GetComponent<Animator>();
        if (!string.IsNullOrEmpty(popAnimationName)) popAnimationHash = Animator.StringToHash(popAnimationName);
        if (!string.IsNullOrEmpty(fadeAnimationName)) fadeAnimationHash = Animator.StringToHash(fadeAnimationName);
        lowHPHash = Animator.StringToHash(LowHPParameter);
        originalColor = fillImage.Color;
        if (health != null)
        {
            targetFillAmount = Fraction(health);
            SetFills(targetFillAmount);
            UpdateLowHPFlag();
        }
    }

    protected override void Start()
    {
        battleController ??= BattleController.instance;
        if (isPlayer)
        {
            if (health != null) Init(health);
        }
        else if (battleController != null)
        {
            battleController.OnBattleEnded += onBattleEnded ??= OnBattleEnded;
            UndoOnDestroy(battleController, onBattleEnded, StopHearingBattleEnd);
        }
    }

    protected override void OnDestroy()
    {
        Follow(null);
    }

    public void SetSliderType(HPSliderType type) => currentSliderType = type;

    /// <summary>Binds the bar: the player's bar once to its own health, an opponent's bar to each new opponent.</summary>
    public void Init(Health? health)
    {
        if (health == null)
        {
            Log.Error("HPSlider Init called with null health!");
            return;
        }
        if (isPlayer)
        {
            if (isPlayerSubscribed) return;
            currentSliderType = HPSliderType.Player;
            Follow(this.health);
            UpdateHP(0f, false);
            isPlayerSubscribed = true;
            return;
        }
        this.health = health;
        Follow(health);
        PlayState(popAnimationHash);
        UpdateHP(0f, false);
    }

    // Made once, so that following each new opponent subscribes and unsubscribes without making delegates.
    private Action<float>? onGetHit;
    private Action? onCrit, onMaxHPChanged, onDeath, onCampsiteHeal;
    private Action<float, bool>? onHeal;
    private Action<bool>? onBattleEnded;

    private static readonly Action<BattleController, Action<bool>> StopHearingBattleEnd = static (s, h) => s.OnBattleEnded -= h;

    // Declared, so that the undo above is made before the first bar is built rather than when one first starts.
    static HPSlider() { }

    // Made with the bar, which is built hidden and starts in play: its first fight subscribes and follows
    // without making them (a copy makes its own then).
    public HPSlider()
    {
        onBattleEnded = OnBattleEnded;
        ReserveUndos(onDestroy: 1);
        onGetHit = OnGetHit;
        onCrit = OnCrit;
        onHeal = OnHeal;
        onMaxHPChanged = OnMaxHPChanged;
        onDeath = OnDeath;
        onCampsiteHeal = OnCampsiteHeal;
    }

    private void Follow(Health? next)
    {
        following.Release();
        followed = next;
        if (next is null) return;
        next.OnGetHit += onGetHit ??= OnGetHit;
        following.Add(next, onGetHit, static (s, h) => s.OnGetHit -= h);
        next.OnAbilityHit += onGetHit;
        following.Add(next, onGetHit, static (s, h) => s.OnAbilityHit -= h);
        next.OnCrit += onCrit ??= OnCrit;
        following.Add(next, onCrit, static (s, h) => s.OnCrit -= h);
        next.OnHealed += onHeal ??= OnHeal;
        following.Add(next, onHeal, static (s, h) => s.OnHealed -= h);
        next.OnMaxHealthChanged += onMaxHPChanged ??= OnMaxHPChanged;
        following.Add(next, onMaxHPChanged, static (s, h) => s.OnMaxHealthChanged -= h);
        next.OnDeath += onDeath ??= OnDeath;
        following.Add(next, onDeath, static (s, h) => s.OnDeath -= h);
        next.OnCampsiteHeal += onCampsiteHeal ??= OnCampsiteHeal;
        following.Add(next, onCampsiteHeal, static (s, h) => s.OnCampsiteHeal -= h);
    }

    private void OnBattleEnded(bool playerWon)
    {
        if (!isPlayer) Follow(null);
    }

    public void OnGetHit(float damage) => UpdateHP(damage, false);

    public void OnCrit() => UpdateHP(0f, false);

    public void OnHeal(float amount, bool isImmediate) => UpdateHP(0f, isImmediate);

    public void OnMaxHPChanged() => UpdateHP(0f, false);

    // A character without hit points (a maximum of 0) shows an empty bar rather than a broken one.
    private static float Fraction(Health h) => h.maxHealth > 0f ? Math.Clamp(h.currentHealth / h.maxHealth, 0f, 1f) : 0f;

    public void UpdateHP(float damage, bool isImmediate)
    {
        if (health == null || fillImage == null) return;
        ShowValue(health.currentHealth, health.maxHealth);
        float old = targetFillAmount;
        targetFillAmount = Fraction(health);
        UpdateLowHPFlag();
        bool active = GameObject.ActiveInHierarchy;
        if (isImmediate)
        {
            SetFills(targetFillAmount);
            return;
        }
        if (targetFillAmount > old && isPlayer)
        {
            healing = active;
            healFrom = fillImage.FillAmount;
            healElapsed = 0f;
            if (!active) SetFills(targetFillAmount);
            return;
        }
        fillImage.FillAmount = targetFillAmount;
        Trail(active);
        if (damage > 0f && active)
        {
            // Each hit flashes from white again; overlapping flashes end on the fill's own colour.
            fillImage.Color = Color.White;
            flashElapsed = 0f;
        }
    }

    private void Trail(bool active)
    {
        if (fillImage2 == null) return;
        if (fillImage2.FillAmount > targetFillAmount && active) trailing = true;
        else
        {
            trailing = false;
            fillImage2.FillAmount = targetFillAmount;
        }
    }

    // The text changes only when the whole numbers shown do.
    private void ShowValue(float current, float max)
    {
        if (hpText == null) return;
        int c = Mathf.CeilToInt(current), m = Mathf.CeilToInt(max);
        if (c == shownCurrent && m == shownMax) return;
        shownCurrent = c;
        shownMax = m;
        hpText.SetText(NumberFormatter.WriteNumberPair(c, m, stackalloc char[32]));
    }

    private void UpdateLowHPFlag()
    {
        if (isPlayer && animator != null && animator.HasParameter(LowHPParameter)) animator.SetBool(lowHPHash, targetFillAmount < lowHPThreshold);
    }

    private void SetFills(float amount)
    {
        if (fillImage != null) fillImage.FillAmount = amount;
        if (fillImage2 != null) fillImage2.FillAmount = amount;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (trailing) StepTrail(dt);
        if (healing) StepHeal(dt);
        if (flashElapsed >= 0f) StepFlash(dt);
    }

    // Moves towards the fill at the trail's speed, landing on it when the gap is no larger than a step.
    private void StepTrail(float dt)
    {
        if (fillImage2 == null)
        {
            trailing = false;
            return;
        }
        float gap = targetFillAmount - fillImage2.FillAmount;
        float step = damageSpeed * dt;
        if (MathF.Abs(gap) < 0.001f || MathF.Abs(gap) <= step)
        {
            fillImage2.FillAmount = targetFillAmount;
            trailing = false;
        }
        else fillImage2.FillAmount += MathF.Sign(gap) * step;
    }

    // The target is read every frame, so a change during the fill is followed.
    private void StepHeal(float dt)
    {
        healElapsed += dt;
        if (healElapsed >= healLerpDuration)
        {
            SetFills(targetFillAmount);
            healing = false;
            return;
        }
        SetFills(healFrom + (targetFillAmount - healFrom) * Math.Clamp(healElapsed / healLerpDuration, 0f, 1f));
    }

    private void StepFlash(float dt)
    {
        if (fillImage == null) return;
        flashElapsed += dt;
        if (flashElapsed >= blinkDuration)
        {
            fillImage.Color = originalColor;
            flashElapsed = -1f;
            return;
        }
        fillImage.Color = Color.Lerp(Color.White, originalColor, Math.Clamp(flashElapsed / blinkDuration, 0f, 1f));
    }

    // Switched off, the bar's running fills stop where they are, as its routines would.
    protected override void OnDisable()
    {
        trailing = healing = false;
        flashElapsed = -1f;
    }

    public void OnDeath()
    {
        targetFillAmount = 0f;
        if (fillImage != null) fillImage.FillAmount = 0f;
        if (health != null) ShowValue(0f, health.maxHealth);
        Trail(GameObject.ActiveInHierarchy);
        if (!isPlayer) PlayState(fadeAnimationHash);
    }

    public void OnCampsiteHeal()
    {
        if (isPlayer && campsiteHealEffect != null) campsiteHealEffect.Play();
    }

    private void PlayState(int hash)
    {
        if (animator != null && hash != 0) animator.Play(hash);
    }

    /// <summary>The opponent's enemy-type badge, or for a challenge opponent the name without a portrait.</summary>
    public void SetEnemyTypeIcon(EnemyType enemyType)
    {
        switch (currentSliderType)
        {
            case HPSliderType.NormalEnemy:
            case HPSliderType.BossEnemy:
                HidePVPEnemyInfo();
                var data = enemyType == EnemyType.None ? null : EnemyBalanceManager.Instance?.GetEnemiesTypeData()?.GetEnemyTypeData(enemyType);
                var icon = data is null || string.IsNullOrEmpty(data.enemyIcon) ? null : SpriteLibrary.Get(data.enemyIcon);
                if (data is not null && icon is not null)
                {
                    if (enemyTypeIcon != null) enemyTypeIcon.Sprite = icon;
                    if (enemyTypeText != null) enemyTypeText.Text = data.name;
                    SetShown(enemyTypeHolder, true);
                }
                else SetShown(enemyTypeHolder, false);
                break;
            case HPSliderType.Player:
                SetShown(enemyTypeHolder, false);
                HidePVPEnemyInfo();
                break;
            case HPSliderType.PVPEnemy:
                SetShown(enemyTypeHolder, false);
                var page = Seam.Live(battleController?.challenge);
                if (page is not null) SetPVPEnemyInfo(page.OpponentName, null);
                else HidePVPEnemyInfo();
                break;
        }
    }

    public void SetPVPEnemyData(EnemyData? enemyData)
    {
        if (enemyData is null) return;
        var page = Seam.Live(battleController?.challenge);
        var portrait = string.IsNullOrEmpty(enemyData.FaceIcon) ? null : SpriteLibrary.Get(enemyData.FaceIcon);
        SetPVPEnemyInfo(page is not null ? page.OpponentName : "Opponent", portrait);
    }

    public void SetPVPEnemyInfo(string? enemyName, Sprite? enemyIcon)
    {
        if (pvpEnemyNameHolder == null) return;
        if (string.IsNullOrEmpty(enemyName))
        {
            pvpEnemyNameHolder.SetActive(false);
            return;
        }
        if (pvpEnemyNameText != null) pvpEnemyNameText.Text = enemyName;
        if (pvpEnemyIcon != null)
        {
            pvpEnemyIcon.Sprite = enemyIcon;
            pvpEnemyIcon.GameObject.SetActive(enemyIcon is not null);
        }
        pvpEnemyNameHolder.SetActive(true);
        SetShown(enemyTypeHolder, false);
    }

    public void HidePVPEnemyInfo() => SetShown(pvpEnemyNameHolder, false);

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
