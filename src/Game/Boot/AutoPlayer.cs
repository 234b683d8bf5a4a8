using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// The developer's autoplayer: plays the game as a player would, only through the pointer. Each look
/// it walks the UI for what a player could act on (an armed decision card, a known button) that is
/// really on top at its point, then taps or swipes it over a few frames: a card to a side drawn from
/// its seeded random, the button of highest priority in <see cref="Targets"/>. Nothing else is
/// touched, so a screen the bot cannot read is a screen it leaves alone. A tutorial hint on screen is
/// followed as a new player follows it: the control it points at is pressed first, when it can be.
/// </summary>
public sealed class AutoPlayer : IInputDriver
{
    /// <summary>
    /// What the bot presses, most urgent first. Unknown buttons (settings, info, the level strip) are never
    /// pressed. An offer (chance below 1) is drawn once while it shows: taken, or skipped for the next best.
    /// </summary>
    public static readonly AutoplayTarget[] Targets =
    [
        // The ad stand-in: only once it offers the reward.
        new("Ad Button", 100, Caption: "Claim"),
        // The first start's title card: skipped now and then, else watched to its end.
        new(IntroSceneBuilder.SkipButtonName, 95, Chance: 0.5f),
        new(TutorialSceneBuilder.OkButtonName, 92),
        // The rate prompt's panels: a link is never opened, only closed; the reminder closed or taken now and then.
        new(RatePromptBuilder.LinkCloseName, 96),
        new(RatePromptBuilder.ReminderCloseName, 94, Chance: 0.5f),
        new(RatePromptBuilder.ReminderRateName, 93),
        new(RatePromptBuilder.ConfirmNoName, 94, Chance: 0.5f),
        new(RatePromptBuilder.ConfirmYesName, 93),
        new("Continue", 90),
        // A challenge's results card.
        new(ChallengeSceneBuilder.VictoryOkName, 86),
        new(ChallengeSceneBuilder.DefeatOkName, 86),
        // Death and level end: revive or give up, collect or double.
        new("Revive Button", 80, Chance: 0.5f),
        new("Give Up Button", 79),
        new("Double Button", 78, Chance: 0.3f),
        new("Collect Button", 77),
        // Offers on the ability panel: take all through an ad now and then, else a card.
        new("Take All Button", 71, Chance: 0.3f),
        new("Card/Body", 70),
        new("Upgrade Button", 60),
        new("Open Button", 50, Chance: 0.5f),
        // The village: a building's panel, raised when it can be paid, else closed; the event's offers now and then.
        new(VillageSceneBuilder.OfferButtonName, 76, Chance: 0.3f),
        new(VillageSceneBuilder.BuildButtonName, 65),
        new(VillageSceneBuilder.SpotName, 30, Chance: 0.7f),
        new(VillageSceneBuilder.ClosePanelName, 25),
        new(VillageSceneBuilder.ExtraEventButtonName, 24, Chance: 0.2f),
        new("Open Now Button", 49, Chance: 0.3f),
        // The challenges page: search while tries last (now and then one more through an ad), then fight or skip the opponent found.
        new(ChallengeSceneBuilder.FightButtonName, 42, Chance: 0.7f),
        new(ChallengeSceneBuilder.SkipButtonName, 41),
        new(ChallengeSceneBuilder.FindButtonName, 40),
        new(ChallengeSceneBuilder.AdButtonName, 39, Chance: 0.3f),
        new(ChallengeSceneBuilder.ChallengesButtonName, 38),
        new("MenuTab_Challenges", 25, Chance: 0.5f),
        // The menu: now and then to the stats page to spend the gold, back to the chapter page, PLAY.
        new("MenuTab_Stats", 20, Chance: 0.5f),
        new("MenuTab_Village", 18, Chance: 0.6f),
        new("MenuTab_Chapters", 15),
        new("PlayButton", 10),
    ];

    private const float SwipeDistance = 200f;
    /// <summary>Canvas units of one drag of the village picture, and how many a visit makes at most.</summary>
    private const float ScrollDistance = 420f;
    private const int ScrollsPerVisit = 3;
    /// <summary>A drag of the picture comes before leaving the page (the tabs) and after everything else.</summary>
    private const int ScrollPriority = 16;
    private const int GestureCapacity = 4;

    private readonly Random random;
    private readonly AutoplayTarget[] targets;
    private readonly Vector2[] gesturePoints = new Vector2[GestureCapacity];
    private readonly bool[] gestureDown = new bool[GestureCapacity];
    private readonly List<Selectable> buttons = new();
    private readonly List<SwipeDecisionUI> cards = new();
    private readonly List<TutorialHint> hints = new();
    private readonly List<VillageScrollManager> scrollers = new();
    private int scrollsThisVisit;
    private readonly List<Selectable> best = new();
    private readonly HashSet<Selectable> drawn = new();
    private int gestureLength;
    private int gestureStep;
    private double nextLook;
    private Vector2 lastPoint;
    private bool announcedIdle;
    // A challenge search or its gear still coming in: a player waits for the opponent instead of leaving the page.
    private bool pageBusy;

    // An offer is drawn once while it shows (a menu tab: once per menu visit); cached, so a look allocates nothing.
    private readonly Predicate<Selectable> gone;

    public AutoPlayer(int seed, int maxSteps = 100_000, AutoplayTarget[]? targets = null)
    {
        gone = b => !buttons.Contains(b) || !b.IsInteractable();
        random = new Random(seed);
        MaxSteps = maxSteps;
        this.targets = targets ?? Targets;
        Log.Info($"[Autoplay] Seed {seed}, at most {maxSteps} steps.");
    }

    /// <summary>Decisions taken so far; the bot stops at <see cref="MaxSteps"/>.</summary>
    public int Steps { get; private set; }

    public int MaxSteps { get; }

    /// <summary>Real seconds between an action and the next look: a brisk player's reaction, and time for the screen to answer.</summary>
    public float Pause { get; set; } = 0.25f;

    /// <summary>Real seconds between looks while there is nothing to act on (a walk of the whole UI each).</summary>
    public float LookInterval { get; set; } = 0.1f;

    /// <summary>Frames the bot has driven.</summary>
    public int Frames { get; private set; }

    /// <summary>Off: the bot takes no more decisions (a finished gesture still lets go).</summary>
    public bool Enabled { get; set; } = true;

    public bool ReachedLimit => Steps >= MaxSteps;

    /// <summary>The last decision, as logged.</summary>
    public string LastDecision => lastDecision ??= decision.ToString();

    // The decision and its log line are written into kept buffers: a decision makes no garbage.
    private readonly LineBuffer decision = new();
    private readonly LineBuffer line = new();
    private string? lastDecision = "";

    public void Drive()
    {
        Frames++;
        if (gestureStep < gestureLength)
        {
            lastPoint = gesturePoints[gestureStep];
            Input.SetPointer(lastPoint, gestureDown[gestureStep]);
            gestureStep++;
            return;
        }
        if (Input.PointerHeld) Input.SetPointer(lastPoint, false);
        if (!Enabled || ReachedLimit || Time.RealSecondsAsDouble < nextLook) return;
        nextLook = Time.RealSecondsAsDouble + (Look() ? Pause : LookInterval);
    }

    /// <summary>One look at the screen: acts on the most urgent thing there, or on nothing.</summary>
    private bool Look()
    {
        Collect();
        if (pageBusy) return false;
        var events = EventSystem.Current;
        if (events is null) return false;
        foreach (var card in cards)
        {
            if (!CanSwipe(events, card, out var at)) continue;
            bool right = random.Next(2) == 1;
            Swipe(at, right ? 1f : -1f, card);
            return true;
        }
        var hinted = Hinted(events);
        var button = hinted ?? Choose(events);
        // A village wider than the screen is dragged to the buildings beyond its edges before the page is left.
        if (hinted is null && (button is null || (Find(button)?.Priority ?? 0) < ScrollPriority) && TryScrollVillage(events)) return true;
        if (button is null)
        {
            if (!announcedIdle) Log.Info("[Autoplay] Nothing to act on; waiting.");
            announcedIdle = true;
            return false;
        }
        Tap(events, button, hinted is not null);
        return true;
    }

    private void Collect()
    {
        buttons.Clear();
        cards.Clear();
        hints.Clear();
        pageBusy = false;
        scrollers.Clear();
        var roots = Scene.Active.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i].Transform);
    }

    private void Walk(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        // Buttons, and the menu's tabs.
        if (go.GetComponent<Selectable>() is { } b && b is Button or Toggle) buttons.Add(b);
        if (go.GetComponent<SwipeDecisionUI>() is { } s) cards.Add(s);
        if (go.GetComponent<TutorialHint>() is { } h) hints.Add(h);
        if (go.GetComponent<PVPUIManager>() is { } page && (page.isSearching || page.isShowingEquipment)) pageBusy = true;
        if (go.GetComponent<VillageScrollManager>() is { } v) scrollers.Add(v);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
    }

    private static bool CanSwipe(EventSystem events, SwipeDecisionUI card, out Vector2 at)
    {
        at = default;
        var target = card.swipeTarget;
        if (!card.IsActiveAndEnabled || !card.IsArmed || card.IsFlyingOff || card.IsDragging || target?.ParentRect is not { } parent) return false;
        var receiver = card.dragArea is not null ? card.dragArea.GameObject : target.Parent?.GameObject;
        at = parent.LocalToScreen(card.RestPosition);
        return receiver is not null && OnScreen(at) && EventSystem.GetHandler<IDragHandler>(events.Raycast(at)?.GameObject) == receiver;
    }

    /// <summary>The button a shown hint points at, when it is there to press (a tab already on is not).</summary>
    private Selectable? Hinted(EventSystem events)
    {
        foreach (var hint in hints)
        {
            if (hint.CurrentTarget?.GameObject.GetComponent<Selectable>() is not { } b || b is Toggle { IsOn: true }) continue;
            if (b is Button or Toggle && b.IsInteractable() && Reachable(events, b, out _)) return b;
        }
        return null;
    }

    /// <summary>The button to press: the highest priority on top at its centre; offers drawn once per showing.</summary>
    private Selectable? Choose(EventSystem events)
    {
        drawn.RemoveWhere(gone);
        while (true)
        {
            best.Clear();
            int top = int.MinValue;
            float chance = 1f;
            foreach (var b in buttons)
            {
                // A tab already on is where the bot is.
                if (b is Toggle { IsOn: true } || drawn.Contains(b) || !b.IsInteractable() || Find(b) is not { } entry || entry.Priority < top) continue;
                if (!Reachable(events, b, out _)) continue;
                if (entry.Priority > top) best.Clear();
                top = entry.Priority;
                chance = entry.Chance;
                best.Add(b);
            }
            if (best.Count == 0) return null;
            var chosen = best[random.Next(best.Count)];
            if (chance >= 1f) return chosen;
            drawn.Add(chosen);
            if (random.NextDouble() < chance) return chosen;
            decision.Write($"skip '{new ObjectPath(chosen.GameObject)}'");
            Decided();
        }
    }

    /// <summary>Drags the village picture a way drawn from the seed, a few times a visit, each only by chance.</summary>
    private bool TryScrollVillage(EventSystem events)
    {
        VillageScrollManager? shown = null;
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.42f);
        foreach (var s in scrollers)
            if (s.IsActiveAndEnabled && EventSystem.GetHandler<IDragHandler>(events.Raycast(at)?.GameObject) == s.GameObject) shown = s;
        if (shown is null)
        {
            // Off the page: the next visit drags afresh.
            if (scrollers.Count == 0 || !scrollers.Exists(static s => s.IsActiveAndEnabled)) scrollsThisVisit = 0;
            return false;
        }
        if (scrollsThisVisit >= ScrollsPerVisit) return false;
        scrollsThisVisit++;
        if (random.NextDouble() >= 0.6) return false;
        float angle = (float)(random.NextDouble() * Math.PI * 2.0);
        float k = shown.scrollContent?.Canvas?.RootCanvas.ScaleFactor ?? 1f;
        var step = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ScrollDistance * k;
        Begin(at);
        Add(at + step * 0.1f, true);
        Add(at + step, true);
        Add(at + step, false);
        decision.Write($"drag the village picture by {step.X:0},{step.Y:0}");
        Decided();
        return true;
    }

    // A player taps the part that shows: the centre, else a point nearer an edge, where the button is on top.
    private static readonly Vector2[] TapPoints = [new(0.5f, 0.5f), new(0.8f, 0.5f), new(0.2f, 0.5f), new(0.5f, 0.2f), new(0.5f, 0.8f)];

    private static bool Reachable(EventSystem events, Selectable b, out Vector2 at)
    {
        var rect = ((RectTransform)b.Transform).ScreenRect;
        foreach (var p in TapPoints)
        {
            at = new Vector2(rect.XMin + rect.Width * p.X, rect.YMin + rect.Height * p.Y);
            if (OnScreen(at) && EventSystem.GetHandler<IPointerClickHandler>(events.Raycast(at)?.GameObject) == b.GameObject) return true;
        }
        at = default;
        return false;
    }

    private AutoplayTarget? Find(Selectable b)
    {
        var go = b.GameObject;
        string? parent = go.Transform.Parent?.GameObject.Name;
        foreach (var t in targets)
        {
            bool named = t.Name == go.Name || (parent is not null && t.Name.Length == parent.Length + 1 + go.Name.Length
                && t.Name.StartsWith(parent, StringComparison.Ordinal) && t.Name[parent.Length] == '/' && t.Name.EndsWith(go.Name, StringComparison.Ordinal));
            if (!named) continue;
            if (t.Caption is not null && !(go.GetComponentInChildren<Label>()?.Text ?? "").StartsWith(t.Caption, StringComparison.OrdinalIgnoreCase)) continue;
            return t;
        }
        return null;
    }

    private static bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < Screen.Width && p.Y < Screen.Height;

    private void Tap(EventSystem events, Selectable b, bool hinted)
    {
        Reachable(events, b, out var at);
        Begin(at);
        Add(at, false);
        decision.Write($"tap '{new ObjectPath(b.GameObject)}' at {at.X:0},{at.Y:0}{(hinted ? " (the hint's)" : "")}");
        Decided();
    }

    private void Swipe(Vector2 at, float side, SwipeDecisionUI card)
    {
        float k = card.swipeTarget!.Canvas?.RootCanvas.ScaleFactor ?? 1f;
        Begin(at);
        Add(at + new Vector2(side * 30f, 0f), true);
        Add(at + new Vector2(side * SwipeDistance * k, 0f), true);
        Add(at + new Vector2(side * SwipeDistance * k, 0f), false);
        decision.Write($"swipe {(side > 0f ? "right" : "left")} '{new ObjectPath(card.GameObject)}'");
        Decided();
    }

    private void Begin(Vector2 at)
    {
        gestureLength = gestureStep = 0;
        Add(at, true);
        // The press is this frame's.
        lastPoint = at;
        Input.SetPointer(at, true);
        gestureStep = 1;
    }

    private void Add(Vector2 at, bool down)
    {
        gesturePoints[gestureLength] = at;
        gestureDown[gestureLength] = down;
        gestureLength++;
    }

    /// <summary>Counts and logs the decision just written into <see cref="decision"/>.</summary>
    private void Decided()
    {
        Steps++;
        announcedIdle = false;
        lastDecision = null;
        line.Write($"[Autoplay] #{Steps} t={Time.RealSecondsAsDouble:0.0}s {decision.Span}");
        Log.Info(line.Span);
        if (ReachedLimit) Log.Info($"[Autoplay] Step limit {MaxSteps} reached; the bot stops.");
    }

    /// <summary>"parent/name" of what the bot acts on, written without a string of its own.</summary>
    private readonly struct ObjectPath(GameObject go) : ISpanFormattable
    {
        public bool TryFormat(Span<char> destination, out int written, ReadOnlySpan<char> format, IFormatProvider? provider)
        {
            var parent = go.Transform.Parent;
            var name = go.Name.AsSpan();
            var parentName = parent is null ? default : parent.GameObject.Name.AsSpan();
            written = parent is null ? name.Length : parentName.Length + 1 + name.Length;
            if (destination.Length < written)
            {
                written = 0;
                return false;
            }
            if (parent is not null)
            {
                parentName.CopyTo(destination);
                destination[parentName.Length] = '/';
                destination = destination[(parentName.Length + 1)..];
            }
            name.CopyTo(destination);
            return true;
        }

        public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

        public override string ToString() => go.Transform.Parent is { } p ? $"{p.GameObject.Name}/{go.Name}" : go.Name;
    }
}
