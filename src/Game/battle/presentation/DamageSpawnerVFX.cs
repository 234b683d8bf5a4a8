using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Core;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Battle;

/// <summary>
/// Pops the floating numbers and words of a fight over its two sides: damage over the opponent,
/// heals and defensive words over the player, attack words over the opponent, and the fixed messages
/// of the encounters. Listens to the player's health for the whole scene and to the opponent shown.
/// </summary>
public sealed class DamageSpawnerVFX : Component
{
    private const string LogSource = "DamageSpawnerVFX";
    /// <summary>Popups of one side this close together (game seconds) stack downwards by <see cref="StackStep"/> canvas units each (they rise into the place of the one before), so none hides another.</summary>
    public const float StackWindow = 0.3f, StackStep = 72f;

    public static DamageSpawnerVFX? instance;

    public RectTransform? parent;
    public Health? playerHealth;
    public GameObject? interactionObjectRoot;
    public RectTransform? playerEffectsPoint;
    public RectTransform? enemyEffectsPoint;
    public FloatingText? positiveTextVFX, negativeTextVFX, neutralTextVFX, abilityTextVFX;
    public float delayedShowText = 1.5f;
    public string helperJoinedText = "Survivor joined camp!";
    public string helperDecideAttackText = "Evil survivor";
    public string helperNoCapacity = "The camp is full";
    public string dodged = "Dodged!";
    public string blocked = "Blocked!";
    public string defended = "Defended!";
    public string crit = "CRIT";
    public string headshot = "HEADSHOT";
    public string oneshot = "ONESHOT";
    public string heavyBlow = "Heavy Blow!";
    public string miss = "Missed!";
    public string robbed = "Robbed!";
    public string stunned = "Stunned!";
    public string defenceFailed = "Defence failed!";
    public Health? currentTargetHealth;
    /// <summary>The highest a popup starts (canvas units from the centre), so that risen it still stands clear of the health bars.</summary>
    public float ceiling = float.MaxValue;

    /// <summary>Raised as each popup appears: its look, whether over the player, and its text.</summary>
    public event Action<EffectType, bool, string>? OnShown;

    private readonly List<PendingPopup> pending = new(16);
    // Per side (0 opponent, 1 player): when its last popup appeared and how high it stood in its stack.
    private readonly double[] lastPopAt = [double.NegativeInfinity, double.NegativeInfinity];
    private readonly int[] stacked = new int[2];

    protected override void Awake() => Singletons.Claim(ref instance, this);

    protected override void Start()
    {
        if (playerHealth != null)
        {
            playerHealth.OnHealed += OnPlayerHealed;
            UndoOnDestroy(() => playerHealth.OnHealed -= OnPlayerHealed);
            playerHealth.OnAdrenalineBlock += OnPlayerBlocked;
            UndoOnDestroy(() => playerHealth.OnAdrenalineBlock -= OnPlayerBlocked);
            playerHealth.OnMiss += OnPlayerDodged;
            UndoOnDestroy(() => playerHealth.OnMiss -= OnPlayerDodged);
        }
        if (interactionObjectRoot != null) SubscribeToActiveInteractionObject();
    }

    protected override void OnDestroy()
    {
        FollowOpponent(null);
        Singletons.Release(ref instance, this);
    }

    /// <summary>Listens to the first health of the interaction object's shown character.</summary>
    public void SubscribeToActiveInteractionObject()
    {
        FollowOpponent(null);
        if (interactionObjectRoot == null) return;
        var found = interactionObjectRoot.GetComponentsInChildren<Health>(false);
        if (found.Length > 0) FollowOpponent(found[0]);
    }

    /// <summary>Listens to this opponent's hits from now on (none stops listening); the battle passes each fight's opponent.</summary>
    public void FollowOpponent(Health? health)
    {
        if (ReferenceEquals(currentTargetHealth, health)) return;
        following.Release();
        currentTargetHealth = health;
        if (health is null) return;
        health.OnGetHit += onOpponentHit ??= OnOpponentHit;
        following.Add(health, onOpponentHit, StopHit);
        health.OnCrit += onOpponentCrit ??= OnOpponentCrit;
        following.Add(health, onOpponentCrit, StopCrit);
        health.OnMiss += onOpponentDodged ??= OnOpponentDodged;
        following.Add(health, onOpponentDodged, StopMiss);
        health.OnOneShot += onOpponentOneShot ??= OnOpponentOneShot;
        following.Add(health, onOpponentOneShot, StopOneShot);
        health.OnAbilityHit += onOpponentAbilityHit ??= OnOpponentAbilityHit;
        following.Add(health, onOpponentAbilityHit, StopAbilityHit);
        health.OnHeadShot += onOpponentHeadShot ??= OnOpponentHeadShot;
        following.Add(health, onOpponentHeadShot, StopHeadShot);
        health.OnBashStun += onOpponentStunned ??= OnOpponentStunned;
        following.Add(health, onOpponentStunned, StopStun);
        health.OnHeavyBlow += onOpponentHeavyBlow ??= OnOpponentHeavyBlow;
        following.Add(health, onOpponentHeavyBlow, StopHeavyBlow);
    }

    // The undos of a follow and their calls, made with the type (its static constructor is declared), so the first
    // opponent followed in play makes none.
    private static readonly Action<Health, Action<float>> StopHit = Subscriptions.Kept<Health, Action<float>>(static (s, h) => s.OnGetHit -= h);
    private static readonly Action<Health, Action> StopCrit = Subscriptions.Kept<Health, Action>(static (s, h) => s.OnCrit -= h);
    private static readonly Action<Health, Action> StopMiss = Subscriptions.Kept<Health, Action>(static (s, h) => s.OnMiss -= h);
    private static readonly Action<Health, Action> StopOneShot = Subscriptions.Kept<Health, Action>(static (s, h) => s.OnOneShot -= h);
    private static readonly Action<Health, Action<float>> StopAbilityHit = Subscriptions.Kept<Health, Action<float>>(static (s, h) => s.OnAbilityHit -= h);
    private static readonly Action<Health, Action> StopHeadShot = Subscriptions.Kept<Health, Action>(static (s, h) => s.OnHeadShot -= h);
    private static readonly Action<Health, Action<int>> StopStun = Subscriptions.Kept<Health, Action<int>>(static (s, h) => s.OnBashStun -= h);
    private static readonly Action<Health, Action<int>> StopHeavyBlow = Subscriptions.Kept<Health, Action<int>>(static (s, h) => s.OnHeavyBlow -= h);

    static DamageSpawnerVFX() { }

    // The followed opponent's undos, with room for all of them: following the next one allocates nothing.
    private readonly Subscriptions following = new(8);
    // Made once, so that following each fight's opponent subscribes and unsubscribes without making delegates.
    private Action<float>? onOpponentHit, onOpponentAbilityHit;
    private Action? onOpponentCrit, onOpponentDodged, onOpponentOneShot, onOpponentHeadShot;
    private Action<int>? onOpponentStunned, onOpponentHeavyBlow;

    // Made with the spawner: the first opponent followed in play makes no delegates (a copy makes its own then).
    public DamageSpawnerVFX()
    {
        onOpponentHit = OnOpponentHit;
        onOpponentCrit = OnOpponentCrit;
        onOpponentDodged = OnOpponentDodged;
        onOpponentOneShot = OnOpponentOneShot;
        onOpponentAbilityHit = OnOpponentAbilityHit;
        onOpponentHeadShot = OnOpponentHeadShot;
        onOpponentStunned = OnOpponentStunned;
        onOpponentHeavyBlow = OnOpponentHeavyBlow;
    }

    private void OnOpponentHit(float damage) => Show(false, EffectType.neutral, -damage, 0f);
    private void OnOpponentAbilityHit(float damage) => Show(false, EffectType.ability, -damage, 0f);
    private void OnOpponentCrit() => Show(false, EffectType.positive, crit, 0f);
    private void OnOpponentOneShot() => Show(false, EffectType.positive, oneshot, 0f);
    private void OnOpponentHeadShot() => Show(false, EffectType.ability, headshot, 0f);
    private void OnOpponentHeavyBlow(int damage) => Show(false, EffectType.ability, heavyBlow, 0f);
    private void OnOpponentStunned(int turns) => Show(false, EffectType.ability, stunned, 0f);
    // The opponent's dodge is the player's miss, said on the player's side.
    private void OnOpponentDodged() => Show(true, EffectType.negative, miss, 0f);
    private void OnPlayerDodged() => Show(true, EffectType.positive, dodged, 0f);
    private void OnPlayerBlocked(float blockedDamage) => Show(true, EffectType.ability, blocked, 0f);

    private void OnPlayerHealed(float amount, bool isImmediate)
    {
        if (isImmediate) return;
        int healed = (int)MathF.Round(amount, MidpointRounding.ToEven);
        if (healed != 0) Queue(true, EffectType.positive, null, healed, 0f, signed: true);
    }

    public void SpawnDefendedFXOnPlayer() => Show(true, EffectType.positive, defended, 0f);
    public void SpawnDefenceFailed() => Show(true, EffectType.negative, defenceFailed, 0f);
    public void SpawnBreakFXOnEnemy(string bodyPartName) => Show(false, EffectType.positive, bodyPartName, 0f);
    public void SpawnRobbedOnPlayer() => Show(true, EffectType.negative, robbed, 0f);
    public void ShowHelperJoinedText() => Show(true, EffectType.positive, helperJoinedText, delayedShowText);
    public void ShowHelperAttack() => Show(true, EffectType.negative, helperDecideAttackText, 0f);
    public void ShowHelperNoCapacity() => Show(true, EffectType.negative, helperNoCapacity, delayedShowText);

    public void Show(bool onPlayer, EffectType type, string text, float delay) => Queue(onPlayer, type, text, 0, delay, false);

    /// <summary>A number popup, rounded half to even; exactly 0 shows nothing.</summary>
    public void Show(bool onPlayer, EffectType type, float damage, float delay)
    {
        if (damage == 0f) return;
        Queue(onPlayer, type, null, (int)MathF.Round(damage, MidpointRounding.ToEven), delay, false);
    }

    // Popups wait in a reused list rather than a routine each, so a hit allocates nothing.
    private void Queue(bool onPlayer, EffectType type, string? text, int number, float delay, bool signed)
    {
        pending.Add(new PendingPopup(Time.SecondsAsDouble + MathF.Max(0f, delay), Time.FrameCount, onPlayer, type, text, number, signed));
    }

    protected override void Update()
    {
        // Every popup waits at least until the next frame, also with no delay; each is independent.
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.AskedInFrame >= Time.FrameCount || Time.SecondsAsDouble < p.Due) continue;
            pending.RemoveAt(i--);
            Pop(p);
        }
    }

    private void Pop(in PendingPopup p)
    {
        var template = TemplateOf(p.Type);
        if (template == null)
        {
            Log.Warning($"[{LogSource}] No text template is assigned for the effect type {p.Type}.");
            return;
        }
        var point = p.OnPlayer ? playerEffectsPoint : enemyEffectsPoint;
        if (parent == null || point == null) return;
        var at = point.AnchoredPosition - new Vector2(0f, StackStep * StackLevel(p.OnPlayer ? 1 : 0));
        at.Y = MathF.Min(at.Y, ceiling - StackStep * stacked[p.OnPlayer ? 1 : 0]);
        // A heal reads "+12"; numbers are written into the popup's label, so a new number makes no text.
        var shown = p.Text is null ? template.SpawnNumber(parent, at, p.Number, p.Signed ? "+" : default) : template.Spawn(parent, at, p.Text);
        // The shown text becomes a string only for someone listening.
        if (shown != null && OnShown is not null) Listeners.Raise(OnShown, p.Type, p.OnPlayer, shown.Text, LogSource);
    }

    // A miss and a heal of one blow, or a number and its CRIT, would otherwise be born on one spot.
    private int StackLevel(int side)
    {
        double now = Time.SecondsAsDouble;
        stacked[side] = now - lastPopAt[side] < StackWindow ? stacked[side] + 1 : 0;
        lastPopAt[side] = now;
        return stacked[side];
    }

    internal readonly record struct PendingPopup(double Due, int AskedInFrame, bool OnPlayer, EffectType Type, string? Text, int Number, bool Signed);

    private FloatingText? TemplateOf(EffectType type) => type switch
    {
        EffectType.positive => positiveTextVFX,
        EffectType.negative => negativeTextVFX,
        EffectType.neutral => neutralTextVFX,
        _ => abilityTextVFX,
    };
}
