using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Tweening;

namespace Brakmoor.Run;

/// <summary>
/// The one object that carries every event to the hero: it shows the prop of the event's type and
/// rides the turning world. A fighter (an opponent, a stranger, a trader) rides as the battle's own
/// opponent object, borrowed for the ride and handed back to its place beside the hero on arrival.
/// </summary>
public sealed class InteractionObject : Component
{
    /// <summary>Seconds a carried figure takes to step from where the world stopped to its place before the hero.</summary>
    public const float StepInTime = 0.35f;

    /// <summary>Seconds of the fade when a prop had no fader of its own.</summary>
    public const float FadeTime = 0.5f;

    public SublevelEventType currentEventType;
    public InteractionObjectType[] interactionObjects = [];

    /// <summary>Where shots and panels aim on the object.</summary>
    public Transform? target;

    public BattleController? battle;
    public DamageSpawnerVFX? cachedVFXSpawner;

    /// <summary>The building's entrance and inside; without one a building is passed by.</summary>
    public InteriorController? interiorController;

    /// <summary>Learns the enemy of a run-or-fight event when it is placed.</summary>
    public RunOrFightPanel? runOrFightPanel;

    /// <summary>The building's id and the index of its inner event, set when an Interior event is dressed.</summary>
    public int interiorId;
    public int interiorEventIndex;
    public SublevelEvent? interiorEvent;

    private GameObject? figure;
    // Where the battle keeps the figure (none: the scene's root).
    private Transform? figureHome;
    private Vector3 figureHomePosition;
    private Quaternion figureHomeRotation;
    // The figure's step to its place, kept: each encounter starts them again instead of making two tweens.
    private TransformTween? stepIn, turnIn;

    /// <summary>The battle's opponent object riding with (or handed back from) this event, if any.</summary>
    public GameObject? CarriedFigure => figure;

    protected override void Awake() => battle ??= FindObjectOfType<BattleController>(true);

    // Made with the object; a copy gets none and makes its own at its first hand-over.
    public InteractionObject()
    {
        stepIn = TransformTween.LocalMove(StepInTime);
        turnIn = TransformTween.LocalRotate(StepInTime);
        afterFade = AfterFade;
    }

    public void InitEnemy(EnemyData? data)
    {
        if (battle != null) battle.PrepareEnemy(data);
        ShowWithFigure(SublevelEventType.Enemy);
    }

    public void InitBoss(EnemyData? data)
    {
        if (battle != null) battle.PrepareBoss(data);
        ShowWithFigure(SublevelEventType.Boss);
    }

    public void InitPVP(EnemyData? data)
    {
        if (battle != null) battle.PreparePVPEnemy(data);
        ShowWithFigure(SublevelEventType.PVP);
    }

    /// <summary>The stranger of a help-or-kill or a robbery; both ride as the stranger's prop.</summary>
    public void InitHelper(EnemyData? data)
    {
        if (battle != null) battle.PrepareHelper(data);
        ShowWithFigure(SublevelEventType.HelpOrKill);
        // The stranger lies by the road until the hero decides.
        var stranger = battle != null && battle.agressiveHelper != null ? battle.agressiveHelper.GetComponent<MoralChoiceCharacter>() : null;
        if (stranger != null) stranger.SetLay(true);
    }

    public void InitTrader(EnemyData? data)
    {
        if (battle != null) battle.PrepareAgressiveTrader(data);
        ShowWithFigure(SublevelEventType.Trader);
    }

    /// <summary>The run-or-fight panel prepares its fight itself once the player has chosen.</summary>
    public void InitRunOrFight(EnemyData? data)
    {
        ShowObject(SublevelEventType.RunOrFight);
        if (runOrFightPanel != null) runOrFightPanel.SetEnemyData(data);
    }

    public void InitChest() => ShowObject(SublevelEventType.Chest);

    public void InitCrossroad() => ShowObject(SublevelEventType.Crossroad);

    public void InitAbilityOrHeal() => ShowObject(SublevelEventType.AbilityOrHeal);

    public void InitInterior(SublevelEvent? container, int id, int eventIndex)
    {
        interiorEvent = container;
        interiorId = id;
        interiorEventIndex = eventIndex;
        ShowObject(SublevelEventType.Interior);
        if (interiorController != null) interiorController.PrepareInterior(container, id, eventIndex, null);
    }

    /// <summary>Shows the prop of one type and hides the others; the floating texts follow the new object.</summary>
    public void ShowObject(SublevelEventType type)
    {
        currentEventType = type;
        GameObject.SetActive(true);
        foreach (var entry in interactionObjects)
            if (entry.interactionObject != null) entry.interactionObject.SetActive(entry.eventType == type);
        cachedVFXSpawner ??= FindObjectOfType<DamageSpawnerVFX>(true);
        // Without a root of its own the texts follow the battle's opponent, which the battle hands them.
        if (cachedVFXSpawner != null && cachedVFXSpawner.interactionObjectRoot != null) cachedVFXSpawner.SubscribeToActiveInteractionObject();
    }

    public GameObject? GetObjectByType(SublevelEventType type)
    {
        foreach (var entry in interactionObjects)
            if (entry.eventType == type) return entry.interactionObject;
        return null;
    }

    /// <summary>The building reached the hero: its entrance card opens.</summary>
    public void ShowInteriorEntranceUI()
    {
        if (interiorController != null) interiorController.ShowEntranceUI();
    }

    public void OnInteriorCompleted() => HideWithAnimation(null);

    /// <summary>The event arrived: a carried figure steps to its place before the hero, where its fight or talk happens.</summary>
    public void HandOverFigure()
    {
        if (figure == null || figure.Transform.Parent == figureHome) return;
        var t = figure.Transform;
        t.SetParent(figureHome, true);
        (stepIn ??= TransformTween.LocalMove(StepInTime)).Restart(t, figureHomePosition);
        (turnIn ??= TransformTween.LocalRotate(StepInTime)).Restart(t, Euler.ToEuler(figureHomeRotation));
    }

    /// <summary>The prop fades out, then the object hides and <paramref name="onComplete"/> runs; at once without a prop.</summary>
    public void HideWithAnimation(Action? onComplete)
    {
        var prop = figure ?? GetObjectByType(currentEventType);
        if (prop == null || !prop.ActiveInHierarchy)
        {
            HideNow();
            onComplete?.Invoke();
            return;
        }
        var fader = prop.GetComponent<SpriteFader>();
        if (fader == null)
        {
            fader = prop.AddComponent<SpriteFader>();
            fader.fadeDuration = FadeTime;
        }
        fader.deactivateAfterFade = false;
        // A fader whose object went inactive dropped its fade and will not call.
        if (hidingFader is not null && hidingFader != fader && hidingFader.IsActiveAndEnabled)
        {
            FadeWithOwnCall(fader, onComplete);
            return;
        }
        (hidingFader, hiddenThen) = (fader, onComplete);
        fader.FadeOut(afterFade ??= AfterFade);
    }

    // The fade's call, kept: a hide after each event makes nothing. A fade stopped with its prop drops it, as before.
    private SpriteFader? hidingFader;
    private Action? hiddenThen, afterFade;

    private void AfterFade()
    {
        var (fader, then) = (hidingFader, hiddenThen);
        (hidingFader, hiddenThen) = (null, null);
        if (fader is not null) Hidden(fader, then);
    }

    // Another prop's fade still waits on the kept call: this one takes a call of its own (its captures live apart,
    // so the usual hide makes none).
    private void FadeWithOwnCall(SpriteFader fader, Action? onComplete) => fader.FadeOut(() => Hidden(fader, onComplete));

    private void Hidden(SpriteFader fader, Action? onComplete)
    {
        fader.ResetAlpha();
        HideNow();
        onComplete?.Invoke();
    }

    /// <summary>
    /// Gives a battle's opponent, while the scene is built, the fader its hide after a fight uses, sized for its
    /// sprites: that first hide then allocates nothing. The sprites and their colours are still taken at the hide.
    /// </summary>
    public static void PrepareFigure(GameObject opponent)
    {
        if (opponent.GetComponent<SpriteFader>() != null) return;
        var fader = opponent.AddComponent<SpriteFader>();
        fader.takeSpritesOnAwake = false;
        fader.fadeDuration = FadeTime;
        fader.ReserveForSprites();
    }

    /// <summary>Hidden at once; a borrowed figure goes back to its place, hidden, for the battle's next use.</summary>
    public void HideNow()
    {
        if (figure != null)
        {
            var t = figure.Transform;
            t.KillTweens();
            t.SetParent(figureHome, false);
            t.LocalPosition = figureHomePosition;
            t.LocalRotation = figureHomeRotation;
            figure.SetActive(false);
            figure = null;
        }
        GameObject.SetActive(false);
    }

    // The battle has just made its opponent object the one of this event: it rides on this type's prop.
    private void ShowWithFigure(SublevelEventType type)
    {
        ShowObject(type);
        var opponent = battle != null ? battle.currentEnemy : null;
        var prop = GetObjectByType(type);
        if (opponent == null || prop == null) return;
        if (figure != null && figure != opponent) HideNow();
        GameObject.SetActive(true);
        figure = opponent;
        var t = opponent.Transform;
        t.KillTweens();
        if (t.Parent != prop.Transform)
        {
            figureHome = t.Parent;
            figureHomePosition = t.LocalPosition;
            figureHomeRotation = t.LocalRotation;
        }
        t.SetParent(prop.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        opponent.SetActive(true);
    }
}
