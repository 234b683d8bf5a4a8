/*
 * Drives the UI with simulated taps, drags, presses and typed characters, and checks which
 * controls react, in what order and, in two tests, without allocating. Tests build controls on a
 * canvas under a headless host, attach listeners that write to locals, send input and compare the
 * record. Screen(540, 960) is the centre of the canvas, where boxes without an offset sit. The
 * second class queues raw presses and releases in PointerPresses, takes one pointer state from it
 * per frame and passes that to Input before stepping the host; it also covers listeners removed
 * during a raise.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.UI;
using static Brakmoor.Tests.UI.UiFixture;

namespace Brakmoor.Tests.UI;

public class PointerEventTests
{
    [Theory]
    [InlineData(true, true, true, true, "front")]     // the front button takes the hit
    [InlineData(false, true, true, true, "back")]     // a group that lets rays through hands the hit to what is under it
    [InlineData(true, false, true, true, "none")]     // an outer group not interactable: the front button is hit but does not click
    [InlineData(true, false, false, true, "front")]   // an inner group that ignores its parents is interactable again
    [InlineData(true, true, true, false, "back")]     // an outer group that lets rays through does so for the groups inside it
    [InlineData(true, true, false, false, "front")]   // ... unless an inner group ignores its parents and blocks again
    public void Taps_reach_the_topmost_target_through_nested_canvas_groups(bool innerBlocks, bool outerInteractable, bool innerFollowsParent, bool outerBlocks, string clicked)
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        string? got = null;
        // Created before the groups, so it lies beneath the front button. Both are centred, and
        // the one tap falls within both.
        var back = Box(canvas.Transform, "back", new Vector2(400, 400)).GameObject.AddComponent<Button>();
        back.OnClick.AddListener(() => got = "back");
        var outer = Rect(canvas.Transform, "outer", new Vector2(400, 400));
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Interactable = outerInteractable;
        outerGroup.BlocksRaycasts = outerBlocks;
        var inner = Rect(outer, "inner", new Vector2(400, 400));
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.BlocksRaycasts = innerBlocks;
        // The case says whether the inner group follows its parents, while the component holds the
        // opposite, hence the negation. In the fourth case this gives true, so the outer group's
        // Interactable of false no longer reaches the front button.
        innerGroup.IgnoreParentGroups = !innerFollowsParent;
        var front = Box(inner, "front", new Vector2(200, 200)).GameObject.AddComponent<Button>();
        front.OnClick.AddListener(() => got = "front");

        host.Tap(Screen(540, 960));

        // A null here means neither button clicked. That keeps a tap swallowed by the front button
        // apart from one that fell through to the back.
        Assert.Equal(clicked, got ?? "none");
    }

    [Fact]
    public void The_higher_canvas_wins_and_a_graphic_that_is_no_raycast_target_lets_the_tap_through()
    {
        using var host = new HeadlessHost();
        var low = MakeCanvas(order: 0);
        var high = MakeCanvas(order: 5);
        var clicks = new List<string>();
        Box(high.Transform, "high", new Vector2(100, 100)).GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("high"));
        Box(low.Transform, "low", new Vector2(300, 300)).GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("low"));
        // Added last on the higher canvas and 1000 units wide, it lies over both buttons. If it
        // took hits, neither button would hear its tap.
        var decoration = Box(high.Transform, "decoration", new Vector2(1000, 1000));
        decoration.RaycastTarget = false;

        // The first tap is over both buttons and goes to the higher canvas. The second, 120 to the
        // right, is outside high (50 to each side) but inside low (150 to each side). The third,
        // near the corner, is over neither button and adds nothing.
        host.Tap(Screen(540, 960));
        host.Tap(Screen(540 + 120, 960));
        host.Tap(Screen(10, 10));

        Assert.Equal(["high", "low"], clicks);
    }

    [Fact]
    public void A_drag_delivers_down_potential_drag_begin_drags_then_up_click_and_end_on_the_same_object()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var card = Box(canvas.Transform, "card", new Vector2(300, 300));
        var trigger = card.GameObject.AddComponent<EventTrigger>();
        var events = new List<string>();
        // Listens to each type the enum has, so an event that should not occur would also land in
        // the list and fail the comparison.
        foreach (var type in Enum.GetValues<EventTriggerType>())
            trigger.AddListener(type, d => events.Add(type.ToString()));

        // Released still over the card: the click follows the up, as for a tap.
        host.Drag(Screen(540, 960), Screen(640, 960), moves: 4);

        // Four moves give four Drag entries, and BeginDrag precedes the first of them without
        // replacing it. EndDrag comes last, after the click.
        Assert.Equal(["PointerDown", "InitializePotentialDrag", "BeginDrag", "Drag", "Drag", "Drag", "Drag", "PointerUp", "PointerClick", "EndDrag"], events);
    }

    [Fact]
    public void A_small_wobble_under_the_threshold_still_clicks_and_a_drag_taken_by_a_scroll_view_cancels_the_click()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var view = Box(canvas.Transform, "view", new Vector2(600, 600));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Rect(view.RectTransform, "content", new Vector2(600, 1800));
        scroll.Content = content;
        scroll.Horizontal = false;
        int clicks = 0;
        Box(content, "item", new Vector2(200, 200)).GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        // Moving by (4, 3) is a distance of 5, short enough to count as a tap, so the button
        // inside the scroll view still clicks.
        host.Drag(Screen(540, 960), Screen(544, 963), moves: 2);
        Assert.Equal(1, clicks);

        // The content moves up with the pointer and carries the button along, so the release at
        // 1100 is still over it. The count stays at 1 because the scroll view took the drag, not
        // because the pointer left the button.
        host.Drag(Screen(540, 960), Screen(540, 1100), moves: 5);
        Assert.Equal(1, clicks);
        Assert.True(content.AnchoredPosition.Y > 100f, $"the content should follow the drag, at {content.AnchoredPosition}");
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_listener_still_runs()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("[UI] A click listener failed");
        using var log = new Brakmoor.Platform.LogCapture();
        var canvas = MakeCanvas();
        var button = Box(canvas.Transform, "b", new Vector2(100, 100)).GameObject.AddComponent<Button>();
        bool second = false;
        // The throwing listener is added first, so second can become true only if the raise
        // carries on past the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => second = true);

        host.Tap(Screen(540, 960));

        Assert.True(second);
        // The message of the exception itself has to reach the log, not just the general text
        // announced to ExpectErrors.
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_report_each_change()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = Box(canvas.Transform, "a", new Vector2(100, 100), new Vector2(-200, 0)).GameObject.AddComponent<Toggle>();
        var b = Box(canvas.Transform, "b", new Vector2(100, 100), new Vector2(200, 0)).GameObject.AddComponent<Toggle>();
        a.Group = group; b.Group = group;
        // Switched on before the listeners are attached, so this change is not in the record.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b" + v));

        host.Tap(Screen(740, 960)); // b on, a off
        host.Tap(Screen(740, 960)); // b cannot switch the group off

        // The toggle going off reports before the one coming on. The second tap adds no entry,
        // since b is on already and stays on.
        Assert.Equal(["aFalse", "bTrue"], changes);
        Assert.Same(b, group.ActiveToggle());
    }

    [Fact]
    public void Switching_between_the_tabs_of_a_group_allocates_nothing_once_each_has_been_on()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var tabs = new Toggle[5];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Tab centres are 200 apart and start at 540 - 400 = 140, which is where the taps at
            // 140 + 200 * i land.
            tabs[i] = Box(canvas.Transform, "tab" + i, new Vector2(100, 100), new Vector2(-400 + 200 * i, 0)).GameObject.AddComponent<Toggle>();
            tabs[i].Group = group;
        }
        tabs[0].IsOn = true;
        int offs = 0;
        // One delegate, made before the measurement and shared by the tabs. It only raises a
        // counter, so the listener itself adds no allocation to the measured rounds.
        Action<bool> counted = on => { if (!on) offs++; };
        foreach (var tab in tabs) tab.OnValueChanged.AddListener(counted);
        // Warm-up round: each tab is on once before anything is measured, and the last tab is left
        // on. The counter is then cleared, so only the measured switches are counted.
        for (int i = 0; i < tabs.Length; i++) host.Tap(Screen(140 + 200 * i, 960));
        offs = 0;

        // Reading the counter straight before and after the rounds limits the measurement to the
        // taps and the frames they run on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < tabs.Length; i++) host.Tap(Screen(140 + 200 * i, 960));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Each of the 15 measured taps lands on a tab that is off, since tab 0 follows tab 4
        // between rounds. So exactly one other tab goes off per tap.
        Assert.Equal(3 * tabs.Length, offs);
        Assert.Same(tabs[^1], group.ActiveToggle());
        Assert.Single(tabs, t => t.IsOn);
    }

    [Fact]
    public void A_tab_a_listener_turns_on_while_the_group_switches_is_switched_in_turn_by_the_switch_under_way()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = Box(canvas.Transform, "a", new Vector2(100, 100), new Vector2(-200, 0)).GameObject.AddComponent<Toggle>();
        var b = Box(canvas.Transform, "b", new Vector2(100, 100), new Vector2(0, 0)).GameObject.AddComponent<Toggle>();
        var c = Box(canvas.Transform, "c", new Vector2(100, 100), new Vector2(200, 0)).GameObject.AddComponent<Toggle>();
        a.Group = group; b.Group = group; c.Group = group;
        // b starts as the one that is on, so turning a on later makes the group switch b off,
        // which is what sets off the nested switch.
        b.IsOn = true;
        // b going off turns c on, whose switch turns a off; a's switch, under way, then turns c off and reports a as it is.
        b.OnValueChanged.AddListener(on => { if (!on) c.IsOn = true; });
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a" + v));
        c.OnValueChanged.AddListener(v => changes.Add("c" + v));

        a.IsOn = true;

        // There is no aTrue: a is already on when b's listener runs, and the nested switch turns
        // it off before a's own report is made. That report gives the state at that moment, so
        // aFalse appears twice.
        Assert.Equal(["aFalse", "cTrue", "cFalse", "aFalse"], changes);
        // After such a nested switch the group is left with none of its toggles on, an outcome
        // that code using a group has to allow for when its listeners set IsOn.
        Assert.All(new[] { a, b, c }, t => Assert.False(t.IsOn));
    }

    [Fact]
    public void A_control_first_listened_to_when_its_panel_first_starts_in_play_makes_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var button = Box(canvas.Transform, "button", new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var toggle = Box(canvas.Transform, "toggle", new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
        var field = Box(canvas.Transform, "field", new Vector2(100, 100)).GameObject.AddComponent<InputField>();
        int heard = 0;
        // The delegates are created ahead of the measurement, because creating a capturing lambda
        // allocates and would be blamed on AddListener.
        Action click = () => heard++;
        Action<bool> switched = _ => heard++;
        Action<string> submitted = _ => heard++;
        // Runs one frame so that work done by the controls in their first frame is over before
        // counting starts.
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        button.OnClick.AddListener(click);
        // The same delegate is added a second time on purpose; both registrations are kept, which
        // the count at the end confirms.
        button.OnClick.AddListener(click);
        toggle.OnValueChanged.AddListener(switched);
        field.OnSubmit.AddListener(submitted);
        field.OnCancel.AddListener(click);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        button.OnClick.Invoke();
        toggle.IsOn = true;
        // Two calls from the doubly added click listener and one from the toggle. The submit and
        // cancel listeners are only attached, and nothing raises them here.
        Assert.Equal(3, heard);
    }

    [Fact]
    public void An_input_field_takes_typed_letters_up_to_its_limit_after_a_tap_and_ends_on_enter()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var box = Box(canvas.Transform, "name", new Vector2(400, 100));
        var field = box.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 5;
        string? ended = null;
        field.OnEndEdit.AddListener(t => ended = t);

        // Typed before the tap gives the field focus, so none of these letters may show up in its
        // text.
        foreach (char c in "ignored") Input.TypeChar(c);
        host.Tap(Screen(540, 960));
        Assert.True(field.IsFocused);
        // Eight letters against a limit of five: the field keeps the first five and drops the
        // rest. The step has to come before the text is read, because typed characters reach the
        // field when a frame runs.
        foreach (char c in "Brakmoor") Input.TypeChar(c);
        host.Step();
        Assert.Equal("Brakm", field.Text);
        // Backspace and Enter arrive before the same frame and have to be handled in the order
        // typed: the first cuts Brakm to Brak, the second ends the edit with that text.
        Input.TypeChar('\b');
        Input.TypeChar('\r');
        host.Step();

        Assert.Equal("Brak", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal("Brak", ended);
    }
}

/// <summary>The window's presses and releases, as they arrive between frames, reach the UI as clicks and drags.</summary>
public class PointerPressesTests
{
    // Each step: the changes that arrived before one frame (d: press, u: release, at x), then the frame runs.
    private static void Play(HeadlessHost host, PointerPresses presses, params (string Changes, float X)[] frames)
    {
        foreach (var (changes, x) in frames)
        {
            var at = Screen(x, 960);
            foreach (var c in changes)
                if (c == 'd') presses.Press(at); else presses.Release(at);
            // Asks for one state per frame, even when several changes were queued or none. The
            // pointer has to be set before the step, so that the frame sees the new state.
            var (pos, down) = presses.Next(at);
            Input.SetPointer(pos, down);
            host.Step();
        }
    }

    [Theory]
    [InlineData("du", 1)]       // pressed and let go between two frames: still a click
    [InlineData("dudu", 2)]     // two quick clicks between two frames: two clicks
    [InlineData("d,u", 1)]      // a press and a release a frame apart, as before
    [InlineData("d,,,u", 1)]    // a held press
    [InlineData("d,ud", 1)]     // a release and the next press together: the first click, the second still held
    public void Every_press_is_a_click_however_short(string script, int clicks)
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        int got = 0;
        Box(canvas.Transform, "button", new Vector2(300, 300)).GameObject.AddComponent<Button>().OnClick.AddListener(() => got++);
        var presses = new PointerPresses();

        var frames = script.Split(',').Select(s => (s, 540f)).ToList();
        // A frame shows the pointer as either down or up, so dudu needs four frames: down, up,
        // down, up. Six empty frames after the script leave room for queued changes to play out,
        // and HasPending then confirms that none remain.
        frames.AddRange(Enumerable.Repeat(("", 540f), 6));
        Play(host, presses, [.. frames]);

        Assert.Equal(clicks, got);
        Assert.False(presses.HasPending);
    }

    [Fact]
    public void A_swipe_within_one_frame_drags_the_card_as_a_slow_one_does()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        // The card is 800 wide and spans 140 to 940, so both the press at 540 and the release at
        // 840 are over it.
        var card = Box(canvas.Transform, "card", new Vector2(800, 300));
        var events = new List<string>();
        var trigger = card.GameObject.AddComponent<EventTrigger>();
        foreach (var type in new[] { EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.EndDrag })
            trigger.AddListener(type, _ => events.Add(type.ToString()));
        var presses = new PointerPresses();

        // Pressed at the card's centre; moved 300 px and let go before the next frame.
        var from = Screen(540, 960);
        presses.Press(from);
        // Only the position is taken from the queue here; the pointer is passed as down to match
        // the press just queued.
        Input.SetPointer(presses.Next(from).Position, true);
        host.Step();
        var to = Screen(840, 960);
        presses.Release(to);
        // The release is queued once but needs more than one frame: the pointer first has to be
        // seen at the new place while still down, or there would be no drag to end.
        for (int i = 0; i < 4; i++)
        {
            var (pos, down) = presses.Next(to);
            Input.SetPointer(pos, down);
            host.Step();
        }

        // A single Drag is expected, because the whole 300 px arrives as one move.
        Assert.Equal(["BeginDrag", "Drag", "EndDrag"], events);
    }

    [Fact]
    public void Dropping_every_callback_during_a_raise_lets_that_raise_finish_and_the_next_callbacks_alone_hear_later()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var card = Box(canvas.Transform, "card", new Vector2(300, 300));
        var trigger = card.GameObject.AddComponent<EventTrigger>();
        var events = new List<string>();
        // The first listener clears the list it is being called from and adds a replacement. The
        // raise under way must still reach second but must not reach new.
        trigger.AddListener(EventTriggerType.PointerDown, _ =>
        {
            events.Add("first");
            trigger.RemoveAllListeners();
            trigger.AddListener(EventTriggerType.PointerDown, _ => events.Add("new"));
        });
        trigger.AddListener(EventTriggerType.PointerDown, _ => events.Add("second"));

        // The listeners ignore their argument, so null will do as event data.
        trigger.OnPointerDown(null!);
        trigger.OnPointerDown(null!);
        trigger.RemoveAllListeners();
        trigger.OnPointerDown(null!);

        // The first raise gives first and second, the next gives only new, and the third gives
        // nothing because the listeners were removed before it.
        Assert.Equal(["first", "second", "new"], events);
        Assert.Equal(0, trigger.ListenerCount(EventTriggerType.PointerDown));
    }
}
