using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// The level intro: a full-screen card shown once before the first level. It starts the level before its
/// own end, so the level is already running underneath, then fades away; the skip button starts the level
/// at once and fades out quickly. Every wait and the fade run in game time.
/// </summary>
public sealed class IntroFade : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    public const float SkipFadeDuration = 0.3f;

    public bool useAnimationDuration;
    public Animator? animator;
    public string animationStateName = "Intro";
    public float displayDuration = 3f;
    public float fadeDuration = 1f;
    public float levelStartOffset = 2f;
    /// <summary>Raised when the level is to start (after the main tutorial has started it).</summary>
    public Action? onLevelStart;
    public Button? skipButton;
    public GameObject?[] objectsToActivate = [];
    public CanvasGroup? canvasGroup;

    private Routine? sequence;
    private float cachedAnimationLength;
    private bool levelStarted;
    private float waitBeforeLevel;
    private float waitAfterLevel;

    public bool LevelStarted => levelStarted;
    public float IntroLength => cachedAnimationLength;
    public float Alpha => canvasGroup ? canvasGroup!.Alpha : 1f;

    protected override void Awake()
    {
        if (!canvasGroup) canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (skipButton) skipButton!.OnClick.AddListener(OnSkipClicked);
        cachedAnimationLength = IntroLengthOf();
        waitBeforeLevel = MathF.Max(0f, cachedAnimationLength - levelStartOffset);
        waitAfterLevel = cachedAnimationLength - waitBeforeLevel;
    }

    private float IntroLengthOf()
    {
        if (!useAnimationDuration) return displayDuration;
        if (!animator) animator = GetComponentInChildren<Animator>(true);
        var length = animator ? animator!.Controller?.ClipLength(animationStateName) : null;
        return length ?? displayDuration;
    }

    protected override void OnEnable()
    {
        levelStarted = false;
        canvasGroup!.Alpha = 1f;
        if (skipButton) skipButton!.Interactable = true;
        StopRoutine(sequence);
        sequence = StartRoutine(IntroSequence());
    }

    protected override void Start()
    {
        foreach (var go in objectsToActivate)
            if (go) go!.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (skipButton) skipButton!.OnClick.RemoveListener(OnSkipClicked);
    }

    private IEnumerator IntroSequence()
    {
        if (waitBeforeLevel > 0f) yield return Wait.Seconds(waitBeforeLevel);
        else yield return null;
        TriggerLevelStart();
        yield return Wait.Seconds(waitAfterLevel);
        yield return FadeOut(fadeDuration);
    }

    /// <summary>Starts the level, at most once per showing.</summary>
    public void TriggerLevelStart()
    {
        if (levelStarted) return;
        levelStarted = true;
        if (tutorial is { IsRunning: true }) tutorial.StartLevelImmediately();
        Listeners.Raise(onLevelStart, "IntroFade.onLevelStart");
    }

    /// <summary>Fades the card from its alpha to none over the time, then hides it.</summary>
    public IEnumerator FadeOut(float duration) =>
        (fading is not null && fading.Intro == this ? fading : fading = new Fading(this)).Over(duration);

    // The fade, kept: the closing fade and a skip's start it again instead of making an iterator (a copy makes its own).
    private Fading? fading;

    // Made with the card, so that its first fade makes nothing either.
    public IntroFade() => fading = new Fading(this);

    internal sealed class Fading(IntroFade intro) : IEnumerator
    {
        public readonly IntroFade Intro = intro;
        private float start, elapsed, duration;
        private bool begun, ended;

        public Fading Over(float seconds)
        {
            duration = seconds;
            begun = false;
            return this;
        }

        public object? Current => null;

        // As a loop of frames: the alpha read at the start, brought down over the time, then none and the card hidden.
        public bool MoveNext()
        {
            var group = Intro.canvasGroup!;
            if (!begun)
            {
                begun = true;
                ended = false;
                start = group.Alpha;
                elapsed = 0f;
            }
            if (ended) return false;
            if (elapsed < duration)
            {
                elapsed += Time.DeltaTime;
                group.Alpha = start * (1f - MathF.Min(1f, elapsed / duration));
                return true;
            }
            ended = true;
            group.Alpha = 0f;
            Intro.GameObject.SetActive(false);
            return false;
        }

        public void Reset() => begun = false;
    }

    public void OnSkipClicked()
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.Click();
        StopRoutine(sequence);
        TriggerLevelStart();
        // Once: more presses would only draw the quick fade out again.
        if (skipButton) skipButton!.Interactable = false;
        sequence = StartRoutine(FadeOut(SkipFadeDuration));
    }
}
