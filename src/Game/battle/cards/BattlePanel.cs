using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>
/// The body-part card panel of the player's turn in boss, run-or-fight and challenge fights: deals
/// two cards from the opponent's whole parts, leaning toward the parts its type is weak to the
/// luckier the player is, and reports the card swiped away (left card 0, right card 1).
/// </summary>
public sealed class BattlePanel : Component, IBattlePanel
{
    /// <summary>How long the chosen card is seen flying off before the panel hides.</summary>
    public const float HideDelay = 0.25f;

    private const int RightCardDraws = 100;

    public static BattlePanel? instance;

    public GameObject? panel;
    public Animator? panelAnimator;
    public StaggeredCardAnimator? staggeredCardAnimator;
    public SwipeDecisionUI? swipeDecisionUI;
    public DamagedCharBodyParts? leftCardBodyParts, rightCardBodyParts;
    public float luckForMaxBias = 500f;
    public float maxBiasWeight = 2f;
    public bool isShowing;
    public CardSelectedCallback? onCardSelected;
    public CharAnimator? cachedPlayerAnimator;

    /// <summary>
    /// The panel's own generator, apart from the game's shared one. Seeded from the shared one at the first
    /// deal, so that a seeded run deals alike and building the scene draws nothing.
    /// </summary>
    public Random? random;

    public static readonly BodyPartType[] allBodyPartTypes = Enum.GetValues<BodyPartType>();

    private readonly List<BodyPartType> availablePartsCache = new(10);
    private readonly List<float> weightCache = new(10);
    public BodyPartType leftCardBodyPart, rightCardBodyPart;
    public CardType leftCardType, rightCardType;

    private readonly WaitForSeconds hideWait = new(HideDelay);
    private Routine? hideRoutine;
    private SwipeDecisionUI? listened;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        if (panel != null) panel.SetActive(false);
    }

    protected override void Start() => cachedPlayerAnimator ??= CharAnimator.OfPlayer();

    protected override void OnEnable()
    {
        listened = swipeDecisionUI;
        if (listened == null) return;
        listened.OnSwipeLeft += ChooseLeft;
        UndoOnDisable(listened, s => s.OnSwipeLeft -= ChooseLeft);
        listened.OnSwipeRight += ChooseRight;
        UndoOnDisable(listened, s => s.OnSwipeRight -= ChooseRight);
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public bool IsShowing() => isShowing;

    public void ShowPanel(CardSelectedCallback onCardSelectedCallback, BodyDamageManager? enemyBodyDamage, SublevelEventType enemyType, EnemyTypeData? enemyTypeData)
    {
        if (isShowing) return;
        onCardSelected = onCardSelectedCallback;
        RandomizeBodyParts(enemyBodyDamage, enemyType, enemyTypeData);
        StopRoutine(hideRoutine);
        hideRoutine = null;
        if (panel != null) panel.SetActive(true);
        if (panelAnimator != null)
        {
            panelAnimator.Rebind();
            panelAnimator.Update(0f);
        }
        if (staggeredCardAnimator != null) staggeredCardAnimator.PlayCardAnimations();
        cachedPlayerAnimator ??= CharAnimator.OfPlayer();
        if (cachedPlayerAnimator != null) cachedPlayerAnimator.OnSpreadHands(true);
        isShowing = true;
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(SoundsManager.SoundId.IventShow);
    }

    /// <summary>Closes without a choice; the chosen card's flight is seen for a moment before the panel goes.</summary>
    public void HidePanel()
    {
        if (!isShowing) return;
        isShowing = false;
        onCardSelected = null;
        if (cachedPlayerAnimator != null) cachedPlayerAnimator.OnSpreadHands(false);
        if (panel == null) return;
        hideRoutine = IsActiveAndEnabled ? StartRoutine(HideAfterFlight()) : null;
        if (hideRoutine is null) panel.SetActive(false);
    }

    private IEnumerator HideAfterFlight()
    {
        yield return hideWait;
        hideRoutine = null;
        if (!isShowing && panel != null) panel.SetActive(false);
    }

    private void ChooseLeft() => ChooseCard(0);

    private void ChooseRight() => ChooseCard(1);

    /// <summary>The left (0) or right (1) card is chosen: its part, type, chance and second value go to the caller.</summary>
    public void ChooseCard(int index)
    {
        if (!isShowing) return;
        var part = index == 0 ? leftCardBodyPart : rightCardBodyPart;
        var type = index == 0 ? leftCardType : rightCardType;
        var face = index == 0 ? leftCardBodyParts : rightCardBodyParts;
        float chance = DamagedCharBodyParts.DefaultHitChance, second = 0f;
        if (face != null && type == CardType.Defense)
        {
            chance = face.GetBodyPartDefendChance(part, CardType.Defense);
            second = face.GetBodyPartDamageReduction(part, CardType.Defense);
        }
        else if (face != null) chance = face.GetBodyPartHitChance(part, CardType.Attack);
        var callback = onCardSelected;
        callback?.Invoke(index, type, part, chance, second);
        HidePanel();
    }

    /// <summary>Deals the two cards; with a face missing, or fewer than two parts to deal, the last deal stands.</summary>
    public void RandomizeBodyParts(BodyDamageManager? enemyBodyDamage, SublevelEventType enemyType, EnemyTypeData? enemyTypeData)
    {
        if (leftCardBodyParts == null || rightCardBodyParts == null || leftCardBodyParts.GetBodyPartCount() <= 1) return;
        availablePartsCache.Clear();
        foreach (var part in allBodyPartTypes)
            if (enemyBodyDamage == null || !enemyBodyDamage.IsBodyPartDestroyed(part)) availablePartsCache.Add(part);
        // A body broken everywhere is dealt from all of it.
        if (availablePartsCache.Count == 0) availablePartsCache.AddRange(allBodyPartTypes);
        if (availablePartsCache.Count < 2)
        {
            leftCardBodyParts.HideAllBodyParts();
            rightCardBodyParts.HideAllBodyParts();
            return;
        }
        random ??= new Random(GameRandom.Range(0, int.MaxValue));
        BuildLuckBodyPartWeights(PlayerFunctions.GetPlayerLuck(), enemyTypeData);
        int a = WeightedRandomBodyPart(weightCache, -1);
        int b = a;
        for (int i = 1; i <= RightCardDraws; i++)
        {
            b = WeightedRandomBodyPart(weightCache, -1);
            if (b != a && !BodyPartNames.ArePaired(availablePartsCache[a], availablePartsCache[b])) break;
        }
        leftCardBodyPart = availablePartsCache[a];
        rightCardBodyPart = availablePartsCache[b];
        bool defenceCards = enemyType == SublevelEventType.PVP && FeaturesManager.instance is { } features && features && features.useDefenceCardInPVP;
        leftCardType = defenceCards && random.Next(2) == 1 ? CardType.Defense : CardType.Attack;
        rightCardType = defenceCards && random.Next(2) == 1 ? CardType.Defense : CardType.Attack;
        leftCardBodyParts.ShowBodyPartExclusive(leftCardBodyPart, leftCardType);
        rightCardBodyParts.ShowBodyPartExclusive(rightCardBodyPart, rightCardType);
    }

    /// <summary>The parts just dealt from, in the order they were weighed.</summary>
    public IReadOnlyList<BodyPartType> AvailableParts => availablePartsCache;

    /// <summary>One weight per part dealt from: 1, plus a bias that grows with luck for the parts the enemy's type is weak to.</summary>
    public IReadOnlyList<float> BuildLuckBodyPartWeights(float luck, EnemyTypeData? enemyTypeData)
    {
        float bias = luckForMaxBias > 0f ? Math.Clamp(luck / luckForMaxBias, 0f, 1f) * maxBiasWeight : 0f;
        weightCache.Clear();
        foreach (var part in availablePartsCache)
        {
            bool preferred = enemyTypeData is not null && bias > 0f && enemyTypeData.preferredCards.Contains(part);
            weightCache.Add(preferred ? 1f + bias : 1f);
        }
        return weightCache;
    }

    /// <summary>An index drawn by weight: the first whose running sum passes r × total; the last when rounding leaves none.</summary>
    public int WeightedRandomBodyPart(IReadOnlyList<float> weights, int excludeIndex)
    {
        float total = 0f;
        for (int i = 0; i < weights.Count; i++)
            if (i != excludeIndex) total += weights[i];
        random ??= new Random(GameRandom.Range(0, int.MaxValue));
        float threshold = (float)(random.NextDouble() * total);
        float sum = 0f;
        for (int i = 0; i < weights.Count; i++)
        {
            if (i == excludeIndex) continue;
            sum += weights[i];
            if (sum > threshold) return i;
        }
        return weights.Count - 1;
    }
}
