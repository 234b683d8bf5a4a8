/*
 * Assembles the widget trees of the stats page and its in-level overlay in code, linking each
 * widget to the field of the component that drives it. Build creates the stat table's object
 * first, then the page, its rows, the upgrade button and the choice card, and hides the panel
 * before the rows are prepared. BuildOverlay must follow Build, since it takes its table and
 * player from the finished page. Rows gives both screens the same title, list and row template.
 * Build relies on a scene build batch, so that components wake only after their fields are set.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Core;

/// <summary>
/// Builds the stats page, hidden, as a menu opens it: a list of stat rows from a row template, the
/// upgrade button with its price, and the two-stat choice on a decision card.
/// </summary>
public static class StatsPageBuilder
{
    /// <summary>
    /// Sets the template's size, its preferred height in the list and the height of the list
    /// itself, so the three stay in step.
    /// </summary>
    public const float RowHeight = 120f;
    public const float RowSpacing = 8f;
    public static readonly Vector2 RowSize = new(960f, RowHeight);

    private static readonly Color Backdrop = Color.FromHex("#2B1D14");
    private static readonly Color RowColor = Color.FromHex("#F4E9D8");
    private static readonly Color InkColor = Color.FromHex("#2B1D14");
    private static readonly Color Faded = Color.FromHex("#6B5444");
    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Gain = Color.FromHex("#3C8D5A");
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Builds the page under the canvas (in a scene build batch), its rows made from the table.</summary>
    public static FullStatsPanel Build(Transform canvas, PlayerStats? playerStats, IReadOnlyList<StatData> table)
    {
        // The table has its own object outside the canvas. Its Awake sizes the drawing pool from
        // statsData.Length, so the rows must be assigned before it wakes, which the batch allows.
        var database = new GameObject(nameof(StatsDatabase)).AddComponent<StatsDatabase>();
        // Copies the list but not the rows: adding to the caller's list later has no effect here,
        // while a changed StatData shows.
        database.statsData = [.. table];

        var root = Fill(canvas, "Stats Page");
        var page = root.GameObject.AddComponent<FullStatsPanel>();
        page.statsDatabase = database;
        page.playerStats = playerStats;

        var panel = Fill(root, "Panel");
        Image(panel, "UI/White", Backdrop);
        page.panel = panel.GameObject;
        (page.grid, page.fullStatUItempalte) = Rows(panel);

        UpgradeButton(panel, page);
        Choice(panel, page, LongestDescription(table));
        // Only the panel is hidden; the root that carries FullStatsPanel stays active. PrepareRows
        // comes last because the table, grid, template and player must already be assigned.
        panel.GameObject.SetActive(false);
        page.PrepareRows();
        return page;
    }

    /// <summary>Builds the in-level overlay of the same rows, hidden, over the page's table and player.</summary>
    public static ShortStatsPanel BuildOverlay(Transform canvas, FullStatsPanel page)
    {
        var root = Fill(canvas, "Short Stats");
        var overlay = root.GameObject.AddComponent<ShortStatsPanel>();
        // Taken once, as the page holds them now: giving the page another table or player later
        // does not reach the overlay.
        overlay.statsDatabase = page.statsDatabase;
        overlay.playerStats = page.playerStats;
        var panel = Fill(root, "Panel");
        Image(panel, "UI/White", new Color(0f, 0f, 0f, 0.6f));
        overlay.panel = panel.GameObject;
        (overlay.grid, overlay.shortStatUItempalte) = Rows(panel);
        var close = Anchored(panel, "Close", Bottom, new Vector2(0f, 170f), new Vector2(420f, 150f));
        var image = Image(close, "UI/Button", Gold, sliced: true);
        overlay.closeButton = close.GameObject.AddComponent<Button>();
        overlay.closeButton.TargetGraphic = image;
        panel.GameObject.AddComponent<BackButton>().button = overlay.closeButton;
        Label(Fill(close, "Caption"), "Close", 56f, Color.White);
        panel.GameObject.SetActive(false);
        return overlay;
    }

    // The title, the list the rows are made in, and the hidden row they are copied from.
    private static (Transform Grid, StatUI Template) Rows(RectTransform panel)
    {
        Label(Anchored(panel, "Title", Top, new Vector2(0f, -200f), new Vector2(900f, 110f)), "Your Stats", 76f, Gold);
        // Room for nine rows: 9 * (120 + 8) = 1152 units, of which the rows and the eight gaps
        // between them fill 1144. A longer table needs a larger factor.
        var grid = Anchored(panel, "Rows", Top, new Vector2(0f, -320f), new Vector2(RowSize.X, 9 * (RowHeight + RowSpacing)));
        var list = grid.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = RowSpacing;
        list.ChildAlignment = TextAnchor.UpperCenter;
        // Rows keep their preferred 120 units; a table of fewer than nine leaves space below
        // instead of stretching them.
        list.ChildForceExpandHeight = false;
        return (grid, RowTemplate(panel));
    }

    /// <summary>
    /// Makes the row under the panel, not under the grid, so that the layout group never counts the
    /// template as a row.
    /// </summary>
    private static StatUI RowTemplate(RectTransform parent)
    {
        var row = Rect(parent, "Stat Row Template", RowSize);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        Image(row, "UI/Panel", RowColor, sliced: true);
        var ui = row.GameObject.AddComponent<StatUI>();
        ui.statIcon = Image(Anchored(row, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(88f, 88f)), "UI/Circle", Color.White);
        ui.statName = Ink(Label(Band(row, "Name", new Vector2(0.13f, 0.48f), new Vector2(0.7f, 0.95f)), "", 44f, InkColor, TextAnchor.MiddleLeft));
        var description = Ink(Label(Band(row, "Description", new Vector2(0.13f, 0.06f), new Vector2(0.74f, 0.5f)), "", 30f, Faded, TextAnchor.MiddleLeft));
        // The text may shrink only from 30 to 28 to fit its band, so a much longer description is
        // not made to fit by size alone.
        description.AutoSize = true;
        description.MaxSize = 30f;
        description.MinSize = 28f;
        ui.statDescription = description;
        ui.statValueText = Ink(Label(Band(row, "Value", new Vector2(0.72f, 0f), new Vector2(0.96f, 1f)), "0", 56f, InkColor, TextAnchor.MiddleRight));
        // Room for any value, so that a stat's first change in play makes no letters.
        ui.statValueText.ReserveText(16);
        ui.addValue = Ink(Label(Band(row, "Add Value", new Vector2(0.56f, 0f), new Vector2(0.74f, 1f)), "", 46f, Gain, TextAnchor.MiddleRight));
        // Keeps the gain colour but starts at alpha 0, matching the Idle clip; the upgrade clip
        // alone raises it.
        ui.addValue.Color = new Color(Gain.R, Gain.G, Gain.B, 0f);
        var animator = row.GameObject.AddComponent<Animator>();
        animator.Controller = RowController();
        ui.myAnim = animator;
        // Hidden because it hangs under the panel and would otherwise appear as an empty row when
        // the panel opens.
        row.GameObject.SetActive(false);
        return ui;
    }

    // The "+10" shows and fades while the value swells once.
    private static AnimatorController RowController()
    {
        var controller = new AnimatorController("Stat Row");
        // A clip of zero length that holds the gain text at alpha 0. Both clips find their targets
        // by the child names given in RowTemplate, "Add Value" and "Value", so a rename must be
        // made in both places.
        controller.AddState("Idle", new AnimationClip("Idle", 0f).Add("Add Value", AnimationProperty.ColorA, (0f, 0f)));
        // The gain stays opaque for 0.8 seconds and is gone at 1.2, the clip's full length; the
        // value peaks at 1.25 times its size at 0.15 and is back at 0.4, equally in X and Y.
        controller.AddState(StatUI.UpgradeState, new AnimationClip(StatUI.UpgradeState, 1.2f)
            .Add("Add Value", AnimationProperty.ColorA, (0f, 1f), (0.8f, 1f), (1.2f, 0f))
            .Add("Value", AnimationProperty.ScaleX, (0f, 1f), (0.15f, 1.25f), (0.4f, 1f))
            .Add("Value", AnimationProperty.ScaleY, (0f, 1f), (0.15f, 1.25f), (0.4f, 1f)));
        return controller;
    }

    private static void UpgradeButton(RectTransform panel, FullStatsPanel page)
    {
        var rt = Anchored(panel, "Upgrade Button", Bottom, new Vector2(0f, 170f), new Vector2(620f, 170f));
        var image = Image(rt, "UI/Button", Gold, sliced: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        page.upgradeButton = button;
        Label(Band(rt, "Caption", new Vector2(0.05f, 0.5f), new Vector2(0.95f, 0.95f)), "Train a stat", 50f, Color.White);
        Image(Anchored(rt, "Coin", new Vector2(0.5f, 0.27f), new Vector2(-90f, 0f), new Vector2(60f, 60f)), "UI/Coin", Color.White).RaycastTarget = false;
        page.upgradeCost = Label(Anchored(rt, "Cost", new Vector2(0.5f, 0.27f), new Vector2(50f, 0f), new Vector2(200f, 70f)), "", 50f, Color.White, TextAnchor.MiddleLeft);

        // Added after the caption, coin and cost so that it dims them all, and before the badge so
        // that the badge stays bright. It takes no raycasts, so the shade itself does not block
        // the button.
        var locked = Fill(rt, "Locked");
        Image(locked, "UI/Button", new Color(0.15f, 0.1f, 0.07f, 0.55f), sliced: true).RaycastTarget = false;
        page.lockedBtn = locked.GameObject;

        var badge = Anchored(rt, "Attention", new Vector2(1f, 1f), new Vector2(18f, 18f), new Vector2(64f, 64f));
        Image(badge, "UI/Circle", Color.FromHex("#E0483C")).RaycastTarget = false;
        Label(Fill(badge, "Mark"), "!", 46f, Color.White);
        page.attentionIcon = badge.GameObject;
    }

    // The two offers sit side by side on the card; each side card names the stat that way picks.
    // Their descriptions have room for the table's longest, so the first offer shown lays out without allocating.
    private static void Choice(RectTransform panel, FullStatsPanel page, int longestDescription)
    {
        var card = SwipeCardBuilder.Build(panel, "Upgrade Choice");
        // The side texts start empty because InitStatUI fills them with stat names later. It
        // writes only SideText, so the labels on the card's own indicators stay blank.
        card.SetTexts("Train one stat", "", "");
        page.upgradeLeftStatUI = Offer(card.Content, "Left Offer", 0f, card.Left.SideText);
        page.upgradeRightStatUI = Offer(card.Content, "Right Offer", 0.5f, card.Right.SideText);
        page.upgradeLeftStatUI.statDesc!.ReserveLetters(longestDescription);
        page.upgradeRightStatUI.statDesc!.ReserveLetters(longestDescription);
        page.upgradeSwipeDecision = card.Swipe;
        page.upgradePanel = card.Root.GameObject;
        // Root is also the page's upgradePanel. SwipeCard.Show activates it and arms the card for
        // one decision.
        card.Hide();
    }

    /// <summary>
    /// Null rows and null descriptions count as 0, so lengths 40, null and 65 give 65, and an empty
    /// table gives 0.
    /// </summary>
    private static int LongestDescription(IReadOnlyList<StatData> table)
    {
        int longest = 0;
        foreach (var data in table) longest = Math.Max(longest, data?.statDescription?.Length ?? 0);
        return longest;
    }

    // Dark letters on parchment need no rim.
    private static Label Ink(Label label)
    {
        // Changes the label it is given and returns the same one, so the call can wrap Label
        // inside an assignment.
        label.Outline = 0f;
        return label;
    }

    private static UpgradeStatUI Offer(RectTransform content, string name, float x, Label sideName)
    {
        // Each offer takes 0.46 of the content's width: the left from 0.02 to 0.48, the right,
        // with x = 0.5, from 0.52 to 0.98. On the default 600-unit card the content is 528 wide,
        // so a column is about 243.
        var column = Band(content, name, new Vector2(x + 0.02f, 0f), new Vector2(x + 0.48f, 1f));
        var offer = column.GameObject.AddComponent<UpgradeStatUI>();
        offer.statIcon = Image(Anchored(column, "Icon", Top, new Vector2(0f, -10f), new Vector2(120f, 120f)), "UI/Circle", Color.White);
        offer.statIcon.RaycastTarget = false;
        offer.statAddValue = Ink(Label(Band(column, "Add", new Vector2(0f, 0.5f), new Vector2(1f, 0.7f)), "", 52f, Gain));
        var desc = Ink(Label(Band(column, "Description", new Vector2(0f, 0f), new Vector2(1f, 0.5f)), "", 32f, InkColor));
        desc.AutoSize = true;
        desc.MaxSize = 32f;
        desc.MinSize = 28f;
        offer.statDesc = desc;
        // This label lies on the side card, outside the column, so one offer fills widgets in two
        // places.
        offer.statName = sideName;
        return offer;
    }
}
