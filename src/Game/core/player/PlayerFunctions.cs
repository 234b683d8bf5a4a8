using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Core;

/// <summary>
/// The rest of the game's view of the player: the cycle counter, the player object and its parts,
/// healing, the weapon kind, the level number, luck, and the power score cached in the stored settings.
/// </summary>
public sealed class PlayerFunctions : Component
{
    /// <summary>Where the player stands in the chapters; the builder hands it over.</summary>
    public IChapterProgress? chapters;

    private const string LogSource = "PlayerFunctions";

    public static PlayerFunctions? instance;

    /// <summary>1 plus the number of runs finished, won or not; drives item levels.</summary>
    public int iterationsCount = 1;
    public GameObject? player;
    public IHeroRig? playerCharAnimator;
    public PlayerStats? playerStats;
    public IHitPoints? playerHealth;

    /// <summary>Raised after each increment of the cycle counter.</summary>
    public event Action? OnCyclesChanged;

    public const string SAVED_SUMSTAT = "Player_Saved_Sumstat";

    /// <summary>The stored power score may be served; cleared for the rest of the run by a level start or a received item.</summary>
    public bool useSavedSumstat = true;

    /// <summary>The equipment manager; the scene's when not set.</summary>
    public EquipmentManager? equipmentManager;

    private EquipmentManager? subscribedEquipment;
    private bool listening;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyComponent, $"[{LogSource}] A second player facade was created; it removes itself.")) return;
        if (player is not null)
        {
            playerStats ??= player.GetComponent<PlayerStats>();
            playerCharAnimator ??= player.GetComponentInChildren<IHeroRig>(true);
            playerHealth = player.GetComponent<IHitPoints>();
        }
        // Subscribed when created, so the counter moves before the save (subscribed at its start) writes it.
        LevelBus.OnLevelFinished += IncrementCycle;
        UndoOnDestroy(() => LevelBus.OnLevelFinished -= IncrementCycle);
        LevelBus.LevelStart += StopUsingSavedSumstat;
        UndoOnDestroy(() => LevelBus.LevelStart -= StopUsingSavedSumstat);
        listening = true;
    }

    protected override void Start()
    {
        if (equipmentManager == null) equipmentManager = EquipmentManager.instance;
        if (equipmentManager == null) return;
        subscribedEquipment = equipmentManager;
        subscribedEquipment.OnFinishItemReceiving += OnFinishItemReceiving;
        UndoOnDestroy(subscribedEquipment, s => s.OnFinishItemReceiving -= OnFinishItemReceiving);
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            listening = false;
        }
        subscribedEquipment = null;
        Singletons.Release(ref instance, this);
    }

    public void IncrementCycle()
    {
        iterationsCount++;
        Listeners.Raise(OnCyclesChanged, LogSource);
    }

    private void StopUsingSavedSumstat() => useSavedSumstat = false;

    private void OnFinishItemReceiving(bool equipped) => useSavedSumstat = false;

    public static GameObject? GetPlayer() => Alive(instance)?.player;

    public static Transform? GetPlayerTransform() => GetPlayer()?.Transform;

    /// <summary>The hero's rig; the fight reads it as its character animator.</summary>
    public static IHeroRig? GetPlayerRig() => Seam.Live(Alive(instance)?.playerCharAnimator);

    public static Stats? GetPlayerStats() => Alive(Alive(instance)?.playerStats)?.GetStats();

    public static void PlayAttackAnimation()
    {
        var animator = GetPlayerRig();
        animator?.PlayAttackBasedOnWeapon();
    }

    public static void HealPlayerToFull() => HealPlayerToFull(false);

    /// <summary>Full heal without a revive; with particles the campsite heal effect plays.</summary>
    public static void HealPlayerToFull(bool playParticles)
    {
        var health = Seam.Live(Alive(instance)?.playerHealth);
        health?.HealToFull(reset: false, isImmediate: false, isCampsiteHeal: playParticles);
    }

    public static WeaponType GetCurrentWeaponType() => Alive(Alive(instance)?.equipmentManager)?.GetEquippedWeaponType() ?? WeaponType.None;

    /// <summary>The 1-based number of the level being played.</summary>
    public static int GetCurrentLevel()
    {
        return Seam.Live(Alive(instance)?.chapters) is { } progress ? progress.CurrentLevelIndex + 1 : 1;
    }

    public static float GetPlayerLuck()
    {
        var stats = Alive(Alive(instance)?.playerStats);
        return stats is null ? 0f : stats.GetFinalStat(StatType.Luck);
    }

    /// <summary>The chance of the luck-targeted drop.</summary>
    public static float GetLuckBonusItemChance() => Mathf.Clamp01(GetPlayerLuck() * 0.001f);

    /// <summary>The power score: the stored one until this run changed anything, else computed and stored.</summary>
    public static int GetPlayerSumStat()
    {
        var self = Alive(instance);
        if (self is null)
        {
            Log.Warning($"[{LogSource}] No player facade for the power score; it is 0.");
            return 0;
        }
        if (self.useSavedSumstat && StoredSettings.HasKey(SAVED_SUMSTAT))
        {
            int saved = StoredSettings.GetInt(SAVED_SUMSTAT);
            Log.Info("+++ use saved sumstat: " + saved);
            return saved;
        }
        var stats = Alive(self.playerStats);
        if (stats is null)
        {
            Log.Warning($"[{LogSource}] No player stats for the power score; it is 0.");
            return 0;
        }
        int sum = stats.GetStats().GetSumStats();
        // Stored without a flush: it reaches the disk with the next save of anything else.
        StoredSettings.SetInt(SAVED_SUMSTAT, sum);
        Log.Info("+++ use dynamic sumstat: " + sum + " saved it");
        return sum;
    }

    public static int GetAverageIterationOfEquippedItems() =>
        Alive(Alive(instance)?.equipmentManager)?.GetAverageIterationOfEquippedItems() ?? 1;

    // Destroyed components compare equal to null but are not null references.
    private static T? Alive<T>(T? component) where T : Component => component != null ? component : null;
}
