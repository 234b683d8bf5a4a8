/*
 * Connects a swipe component on its own object to the log. Awake subscribes the three swipe
 * outcomes and shows the default question; ShowDecision replaces the texts and remembers both
 * options, which the left and right handlers then log before hiding the object.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>A developer's decision card: a question and two options; the choice is logged and the card hidden.</summary>
public sealed class SwipeDecisionExample : Component
{
    public const string DefaultQuestion = "Which path will you take?";
    public const string DefaultLeft = "Left Path";
    public const string DefaultRight = "Right Path";

    public SwipeCard? card;
    private SwipeDecisionUI? swipe;
    private string leftOption = DefaultLeft;
    private string rightOption = DefaultRight;

    protected override void Awake()
    {
        // Without a swipe component nothing is subscribed and no default question is set.
        swipe = GetComponent<SwipeDecisionUI>();
        if (swipe is null) return;
        swipe.OnSwipeLeft += ChoseLeft;
        UndoOnDestroy(swipe, s => s.OnSwipeLeft -= ChoseLeft);
        swipe.OnSwipeRight += ChoseRight;
        UndoOnDestroy(swipe, s => s.OnSwipeRight -= ChoseRight);
        swipe.OnSwipeCancelled += Cancelled;
        UndoOnDestroy(swipe, s => s.OnSwipeCancelled -= Cancelled);
        ShowDecision(DefaultQuestion, DefaultLeft, DefaultRight);
    }

    public void ShowDecision(string question, string left, string right)
    {
        // Kept even when card is null, so the log still names the current options.
        leftOption = left;
        rightOption = right;
        card?.SetTexts(question, left, right);
    }

    private void ChoseLeft() => Chose("[SwipeDecision] Chose LEFT: " + leftOption);

    private void ChoseRight() => Chose("[SwipeDecision] Chose RIGHT: " + rightOption);

    private void Chose(string line)
    {
        Log.Info(line);
        // Disables the swipe component too, ending its flight; the next enabling resets and arms
        // it.
        GameObject.SetActive(false);
    }

    private static void Cancelled() => Log.Info("[SwipeDecision] Decision cancelled");
}
