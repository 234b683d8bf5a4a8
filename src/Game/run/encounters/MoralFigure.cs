using System.Collections;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// The angel or the demon that rises over the hero a moment after a moral choice. It runs on its own,
/// may outlive the encounter, and a new one replaces one still showing.
/// </summary>
public sealed class MoralFigure : Component
{
    public const string ShowAngel = "ShowAngel";
    public const string ShowDemon = "ShowDemon";

    public float moralAnimationDelay = 2f;
    public float moralAnimationDuration = 2.5f;
    public GameObject? angel;
    public GameObject? demon;

    private Routine? running;

    /// <summary>The state showing now ("ShowAngel", "ShowDemon"), or none.</summary>
    public string? Showing { get; private set; }

    protected override void Awake() => Hide();

    public void Play(string state)
    {
        StopRoutine(running);
        Hide();
        running = StartRoutine(Sequence(state));
    }

    private IEnumerator Sequence(string state)
    {
        yield return Wait.Seconds(moralAnimationDelay);
        Showing = state;
        if (angel != null) angel.SetActive(state == ShowAngel);
        if (demon != null) demon.SetActive(state == ShowDemon);
        yield return Wait.Seconds(moralAnimationDuration);
        Hide();
        running = null;
    }

    private void Hide()
    {
        Showing = null;
        if (angel != null) angel.SetActive(false);
        if (demon != null) demon.SetActive(false);
    }
}
