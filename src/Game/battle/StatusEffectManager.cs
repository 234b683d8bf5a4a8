using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>A character's stun: the number of its turns the battle will skip.</summary>
public sealed class StatusEffectManager : Component
{
    private const string LogSource = "StatusEffectManager";

    public int stunTurnsRemaining;
    public Health? cachedHealth;
    public CharAnimator[] allCharAnimators = [];
    public bool isInitialized;

    public event Action<int>? OnStunApplied;
    public event Action? OnStunExpired;

    protected override void Start() => EnsureInitialized();

    protected override void OnDestroy()
    {
        cachedHealth = null;
        allCharAnimators = [];
        isInitialized = false;
    }

    /// <summary>Takes the character's parts now, while the scene is built, for one that first starts in play.</summary>
    public void Prepare() => EnsureInitialized();

    // Filled on first use too: the bash ability adds this component to a target mid-fight.
    private void EnsureInitialized()
    {
        if (isInitialized) return;
        cachedHealth = GetComponent<Health>();
        allCharAnimators = GetComponentsInChildren<CharAnimator>(true);
        isInitialized = true;
    }

    /// <summary>A new stun never shortens a running one and does not add to it.</summary>
    public void ApplyStun(int turns)
    {
        EnsureInitialized();
        if (cachedHealth != null && cachedHealth.IsDead()) return;

        stunTurnsRemaining = Math.Max(stunTurnsRemaining, turns);
        foreach (var animator in allCharAnimators)
        {
            if (animator != null && animator.GameObject.ActiveInHierarchy) animator.PlayStunManually();
        }
        Listeners.Raise(OnStunApplied, stunTurnsRemaining, LogSource);
        if (cachedHealth != null) cachedHealth.TriggerBashStunEvent(turns);
    }

    public bool IsStunned() => stunTurnsRemaining > 0;

    public void DecrementStun()
    {
        if (stunTurnsRemaining <= 0) return;
        stunTurnsRemaining--;
        if (stunTurnsRemaining == 0) Listeners.Raise(OnStunExpired, LogSource);
    }

    public int GetStunTurnsRemaining() => stunTurnsRemaining;

    public void ClearStun()
    {
        if (stunTurnsRemaining <= 0) return;
        stunTurnsRemaining = 0;
        Listeners.Raise(OnStunExpired, LogSource);
    }
}
