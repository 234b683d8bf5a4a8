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

    protected override void Awake()
    {
        Hide();
        // Its waits' lengths are kept now, so the first rise makes none.
        Wait.Seconds(moralAnimationDelay);
        Wait.Seconds(moralAnimationDuration);
    }

    public void Play(string state)
    {
        StopRoutine(running);
        Hide();
        running = (sequence is not null && sequence.IsFreeFor(this) ? sequence : sequence = new Sequence(this)).Of(state).Start();
    }

    // The rise runs in a kept body made with the figure: a moral choice's figure makes nothing.
    private Sequence? sequence;

    public MoralFigure() => sequence = new Sequence(this);

    /// <summary>After its delay the figure of the state shows for its time, then hides.</summary>
    internal sealed class Sequence(MoralFigure figure) : KeptRoutine(figure)
    {
        private string state = "";
        private int phase;

        public Sequence Of(string rising)
        {
            Begin();
            (state, phase) = (rising, 0);
            return this;
        }

        protected override bool Step()
        {
            switch (phase++)
            {
                case 0:
                    return Yield(Wait.Seconds(figure.moralAnimationDelay));
                case 1:
                    figure.Showing = state;
                    if (figure.angel != null) figure.angel.SetActive(state == ShowAngel);
                    if (figure.demon != null) figure.demon.SetActive(state == ShowDemon);
                    return Yield(Wait.Seconds(figure.moralAnimationDuration));
                default:
                    figure.Hide();
                    figure.running = null;
                    return false;
            }
        }
    }

    private void Hide()
    {
        Showing = null;
        if (angel != null) angel.SetActive(false);
        if (demon != null) demon.SetActive(false);
    }
}
