/*
 * Covers two pieces of menu UI on one headless canvas: the player name row with its edit dialog,
 * and the indicator that changes the look when the network goes. NameRow builds the row and steps
 * a frame so that it has started; Indicator builds the status component with the objects it
 * switches and ties reachability to the online field. The name tests compare the label with what
 * StoredSettings holds, while the connection tests change the field and move real time. Two tests
 * also count allocated bytes, which requires the code to be warmed before the measurement.
 */
using System.Numerics;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Shell;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Tests.Shell;

public sealed class PlayerNameAndConnectionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform canvas;

    /// <summary>
    /// The canvas is made once for each test, and every row built later hangs under it.
    /// </summary>
    public PlayerNameAndConnectionTests()
    {
        Transform? made = null;
        host.Build(() =>
        {
            var c = new GameObject("Canvas").AddComponent<Canvas>();
            c.GameObject.AddComponent<CanvasScaler>();
            made = c.Transform;
        });
        canvas = made!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// May be called more than once in a test: each call builds a new row on the same canvas, and
    /// the stored settings carry over between them, as they would between runs.
    /// </summary>
    private GearTabUI NameRow()
    {
        GearTabUI? ui = null;
        host.Build(() => ui = PlayerNameBuilder.Build(Fill(canvas, "Gear Page"), canvas));
        host.Step();
        return ui!;
    }

    [Fact]
    public void The_first_run_stores_a_made_up_name_and_later_runs_keep_it()
    {
        var first = NameRow();
        string name = first.playerNameText!.Text;
        Assert.InRange(name.Length, 1, NickNameGenerator.MAX_NICKNAME_LENGTH);
        Assert.Equal(name, StoredSettings.GetString(GearTabUI.PLAYER_NAME_KEY));
        // The flag is stored beside the name, and the later test that seeds both keys sees its
        // name kept rather than replaced by a made-up one.
        Assert.Equal(1, StoredSettings.GetInt(GearTabUI.PLAYER_NAME_INITIALIZED_KEY));
        Assert.False(first.changeNameUI!.ActiveSelf);

        // The step lets the old row go before the next is built, so the second row can have its
        // name from the stored settings alone.
        EngineObject.Destroy(first.GameObject);
        host.Step();
        var again = NameRow();
        Assert.Equal(name, again.playerNameText!.Text);
    }

    /// <summary>
    /// The long names are cut at 15 characters: "Wanderer of the" is 8 + 1 + 2 + 1 + 3. Blank input
    /// falls back to "Player", inner spaces stay, and the tagged name, at 14 characters, is kept as
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("", "Player")]
    [InlineData("   ", "Player")]
    [InlineData("  Bob  ", "Bob")]
    [InlineData("A B", "A B")]
    [InlineData("Wanderer of the Moor", "Wanderer of the")]
    [InlineData("Fifteen letters and more ", "Fifteen letters")]
    [InlineData("<color=red>Ash", "<color=red>Ash")]
    public void A_confirmed_name_is_trimmed_kept_to_15_characters_and_never_empty(string typed, string kept)
    {
        var ui = NameRow();
        ui.editNameButton!.OnClick.Invoke();
        Assert.True(ui.changeNameUI!.ActiveSelf);
        Assert.True(ui.nameInputField!.IsFocused);
        Assert.Equal("", ui.nameInputField.Text);
        // Lifts the field's own limit so that the whole text reaches the confirm step; the cut to
        // 15 must then come from there and not from the input field.
        ui.nameInputField.CharacterLimit = 0;
        ui.nameInputField.Text = typed;
        ui.confirmButton!.OnClick.Invoke();
        host.Step();

        Assert.Equal(kept, StoredSettings.GetString(GearTabUI.PLAYER_NAME_KEY));
        Assert.Equal(kept, ui.playerNameText!.Text);
        // With rich text off, a name such as "<color=red>Ash" is drawn as its letters and cannot
        // style the label.
        Assert.False(ui.playerNameText.RichText);
        Assert.False(ui.changeNameUI.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_or_Escape_after_typing_leaves_the_name_as_it_was(bool escape)
    {
        var ui = NameRow();
        string before = ui.playerNameText!.Text;
        ui.editNameButton!.OnClick.Invoke();
        host.Step();
        // Thirteen characters, within the limit, so a wrongly confirmed edit would show up whole
        // in both the label and the store.
        host.TypeText("Somebody else");
        if (escape) host.PressKey(Key.Escape);
        else ui.cancelButton!.OnClick.Invoke();
        host.Step();

        Assert.False(ui.changeNameUI!.ActiveSelf);
        Assert.Equal(before, ui.playerNameText.Text);
        Assert.Equal(before, StoredSettings.GetString(GearTabUI.PLAYER_NAME_KEY));
    }

    // The gear page is kept hidden by the menu: the row first starts, and listens, when the page first shows in play.
    [Fact]
    public void The_name_row_first_started_with_the_page_in_play_makes_nothing_and_then_answers_its_buttons_and_keys()
    {
        // Both keys are seeded so that the row reads a known name at its first start instead of
        // generating and storing one.
        StoredSettings.SetString(GearTabUI.PLAYER_NAME_KEY, "Moor Walker");
        StoredSettings.SetInt(GearTabUI.PLAYER_NAME_INITIALIZED_KEY, 1);
        GearTabUI? ui = null;
        RectTransform? page = null;
        host.Build(() =>
        {
            // A row shown first warms what every first showing of a page shares.
            PlayerNameBuilder.Build(Fill(canvas, "Shown Page"), canvas);
            // The page is switched off within the same build that creates it, so this row has not
            // started when play begins and its whole start falls inside the measured stretch.
            page = Fill(canvas, "Gear Page");
            ui = PlayerNameBuilder.Build(page, canvas);
            page.GameObject.SetActive(false);
        });
        // As the boot does: every label has its room before a page first shows.
        Brakmoor.Platform.UI.Label.PrepareAll(canvas.GameObject);
        host.Step();

        // The measured stretch covers both the activation and the first frame after it, since work
        // may fall in either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        page!.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("Moor Walker", ui!.playerNameText!.Text);
        ui.editNameButton!.OnClick.Invoke();
        Assert.True(ui.IsChangeNameUIOpen);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(ui.IsChangeNameUIOpen);
        ui.editNameButton.OnClick.Invoke();
        host.Step();
        // The carriage return acts as Enter and is handled while the text is being typed: the
        // label is checked with no step in between.
        host.TypeText("Ash\r");
        Assert.Equal("Ash", ui.playerNameText.Text);
        Assert.False(ui.IsChangeNameUIOpen);
    }

    [Fact]
    public void Enter_in_the_field_confirms_the_typed_name()
    {
        var ui = NameRow();
        ui.editNameButton!.OnClick.Invoke();
        host.Step();
        host.TypeText("  Moor Walker\r");
        Assert.Equal("Moor Walker", ui.playerNameText!.Text);
        Assert.False(ui.changeNameUI!.ActiveSelf);
    }

    /// <summary>
    /// Read afresh whenever reachability is asked for, so a test changes the network by setting
    /// this field, with no new override.
    /// </summary>
    private bool online = true;

    /// <summary>
    /// The override is installed before the component exists because it looks at the network as
    /// soon as it is enabled. No frame is stepped here, so callers can check that first look.
    /// </summary>
    private (ConnectionStatusUI Status, GameObject Icon, GameObject Shown, Button Button) Indicator()
    {
        Application.OverrideReachability(() => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        ConnectionStatusUI? status = null;
        GameObject? icon = null, shown = null;
        Button? button = null;
        host.Build(() =>
        {
            status = new GameObject("Connection").AddComponent<ConnectionStatusUI>();
            icon = new GameObject("Offline Icon");
            shown = new GameObject("Online Only");
            button = new GameObject("Online Button").AddComponent<Button>();
            status.loadingIcon = icon;
            // The null entry checks that an empty slot in the list is passed over while the rest
            // are still switched.
            status.objectsToHideOnNoConnection = [shown, null];
            status.buttonToDisableOnNoConnection = button;
        });
        return (status!, icon!, shown!, button!);
    }

    /// <summary>
    /// The three parts must agree: the icon shows when offline, while the hidden object and the
    /// button follow the connection.
    /// </summary>
    private static void AssertLook((ConnectionStatusUI Status, GameObject Icon, GameObject Shown, Button Button) i, bool connected)
    {
        Assert.Equal(!connected, i.Icon.ActiveSelf);
        Assert.Equal(connected, i.Shown.ActiveSelf);
        Assert.Equal(connected, i.Button.Interactable);
    }

    [Fact]
    public void A_game_started_offline_shows_offline_at_once()
    {
        online = false;
        var indicator = Indicator();
        AssertLook(indicator, connected: false);
    }

    [Fact]
    public void Losing_and_regaining_the_network_switch_the_look_within_2_seconds_of_real_time_also_while_paused()
    {
        var indicator = Indicator();
        AssertLook(indicator, connected: true);
        // Game time stands still from here, so the changes below can be noticed only by a poll
        // that runs on real time.
        Time.TimeScale = 0f;

        online = false;
        host.AdvanceRealSeconds(1.9f);
        AssertLook(indicator, connected: true);
        // 1.9 + 0.15 = 2.05 s, just past the two-second poll; at 1.9 s the old look must still
        // stand.
        host.AdvanceRealSeconds(0.15f);
        AssertLook(indicator, connected: false);

        online = true;
        host.AdvanceRealSeconds(2.05f);
        AssertLook(indicator, connected: true);

        // Disabled, it stops asking; enabled again, it looks at once.
        indicator.Status.Enabled = false;
        online = false;
        // Five seconds would hold two polls, so a look that stays unchanged shows that polling has
        // stopped.
        host.AdvanceRealSeconds(5f);
        AssertLook(indicator, connected: true);
        indicator.Status.Enabled = true;
        AssertLook(indicator, connected: false);
    }

    // Each enabling polls from its own start, two seconds apart, and once warm an enabling makes nothing.
    [Fact]
    public void Enabled_again_it_asks_every_2_seconds_from_then_and_a_warm_enabling_makes_nothing()
    {
        var indicator = Indicator();
        var firstChange = new List<int>();
        long made = -1;
        // Rounds start offline, online and offline again, so the switch is timed in both
        // directions.
        for (int round = 0; round < 3; round++)
        {
            indicator.Status.Enabled = false;
            online = round % 2 == 1;
            long before = GC.GetAllocatedBytesForCurrentThread();
            indicator.Status.Enabled = true;
            // Overwritten in each round: the assertion at the end sees the third enabling, after
            // two that warmed it up.
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            AssertLook(indicator, connected: online);
            online = !online;
            int frames = 0;
            // The icon is active when offline, so the loop runs while it still shows the state
            // from before the switch: with online now true, an active icon means the change is
            // unseen. The 600-frame limit keeps a missed change from looping forever.
            for (; indicator.Icon.ActiveSelf == online; frames++)
            {
                Assert.True(frames < 600, "the change is seen");
                host.Step();
            }
            AssertLook(indicator, connected: online);
            firstChange.Add(frames);
        }
        // Two seconds at sixty frames a second are 120 frames, with one frame of room on either
        // side.
        Assert.InRange(firstChange[0], 119, 121);
        // Equal counts in all rounds show that the wait starts anew at each enabling and takes
        // nothing over from the poll before it.
        Assert.All(firstChange, frames => Assert.Equal(firstChange[0], frames));
        Assert.Equal(0, made);
    }
}
