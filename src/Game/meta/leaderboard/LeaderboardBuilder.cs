/*
 * Lays out the board's object tree in code and hands the parts to the LeaderboardManager it adds
 * to the root. Build sets up header, list and loading line in turn: Place supplies the three
 * header places and RowTemplate the hidden row that the manager clones into the scrolling content.
 * Header, template and loading line are left inactive, and the manager switches on the header, the
 * line or the clones as a board is shown. No scores are asked for here: the caller gets the
 * manager back with signIn still unset, and ShowLeaderboardPanel starts the filling.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Meta;

/// <summary>
/// Builds the leaderboard into a rectangle of the challenges page: the top-three header, the scrolling
/// list of rows made from a hidden row template, and the loading line. The board fills when the page opens.
/// </summary>
public static class LeaderboardBuilder
{
    public const string RootName = "Leaderboard", RowTemplateName = "Leader Template", LoadingName = "Loading";
    /// <summary>
    /// Row height, spacing and the list's padding of 12 give the content's height: 26 rows need 26
    /// × 112 + 25 × 10 + 24 = 3186 units.
    /// </summary>
    public const float RowHeight = 112f, RowSpacing = 10f, HeaderHeight = 340f, Width = 960f;
    public const string LoadingLine = "Loading…";

    public static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");
    private static readonly Color RowColor = Color.FromHex("#3A2A1EF0");
    private static readonly Color HighlightColor = Color.FromHex("#F1BF3740");
    private static readonly Color Faded = Color.FromHex("#C9B9A4");

    /// <param name="area">The rectangle the board fills.</param>
    /// <param name="eventPVP">The challenge event whose opponents lend the bots their faces.</param>
    public static LeaderboardManager Build(RectTransform area, IChallengeOpponents? eventPVP)
    {
        var root = Fill(area, RootName);
        var board = root.GameObject.AddComponent<LeaderboardManager>();
        board.eventPVP = eventPVP;
        board.defaultPlayerIcon = SpriteLibrary.Get("Portrait/Hero");
        // One tuple, in the order gold, silver, bronze, serves both header and rows, so a swap
        // here changes both.
        var medals = (SpriteLibrary.Get("UI/MedalGold"), SpriteLibrary.Get("UI/MedalSilver"), SpriteLibrary.Get("UI/MedalBronze"));

        var header = Anchored(root, "Top Three", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, HeaderHeight));
        // The array's order is the ranking: the manager fills slot i from row i. First stands in
        // the middle, second 310 to the left, third 310 to the right.
        board.topPlayerSlots = [Place(header, 0, 0f, 30f, medals.Item1), Place(header, 1, -310f, 0f, medals.Item2), Place(header, 2, 310f, 0f, medals.Item3)];
        board.top3Holder = header.GameObject;
        header.GameObject.SetActive(false);

        var list = Anchored(root, "List", new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - 20f), new Vector2(Width, 0f));
        list.AnchorMin = new Vector2(0.5f, 0f);
        // With the anchors spanning the root's height, this y is a difference from that height,
        // not a height itself: a root of 1500 leaves a list of 1500 - 360 = 1140, starting 360
        // below the root's top.
        list.SizeDelta = new Vector2(Width, -HeaderHeight - 20f);
        list.Pivot = new Vector2(0.5f, 1f);
        Image(list, "UI/Panel", Color.FromHex("#1A110BB0"), sliced: true);
        list.GameObject.AddComponent<RectMask2D>();
        var scroll = list.GameObject.AddComponent<ScrollRect>();
        var content = Rect(list, "Rows");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var rows = content.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = RowSpacing;
        rows.Padding = new RectOffset(12, 12, 12, 12);
        rows.ChildAlignment = TextAnchor.UpperCenter;
        rows.ChildForceExpandHeight = false;
        // The fitter takes the height from the rows in the layout group, so the scroll range
        // follows the clones the manager adds; the zero SizeDelta is just a start.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = list;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        board.scrollRectItems = scroll;
        board.leaderboarGrid = content;
        // The template hangs under the root, not under the content, so the layout group leaves no
        // gap for it.
        board.leaderPrefab = RowTemplate(root, medals);

        // A child of the list, not of the scrolling content, so it neither moves with the rows nor
        // takes a place among them.
        var loading = Label(Anchored(list, LoadingName, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(800f, 90f)), LoadingLine, 52f, Parchment);
        loading.GameObject.SetActive(false);
        board.loadingText = loading.GameObject;
        return board;
    }

    // One place of the header: its face in a ring of its medal's colour, the name and the score under it.
    private static TopPlayerSlot Place(RectTransform header, int index, float x, float lift, Sprite? medal)
    {
        // No larger than the faces are painted (128), so they stay sharp.
        float face = index == 0 ? 128f : 112f;
        // First place gets y = 30 + 10 = 40, the others 0 + 10 - 30 = -20, so the winner stands 60
        // higher.
        var place = Anchored(header, $"Place {index + 1}", new Vector2(0.5f, 1f), new Vector2(x, lift + 10f - (index == 0 ? 0f : 30f)), new Vector2(320f, 320f));
        var ring = Anchored(place, "Ring", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(face + 16f, face + 16f));
        Image(ring, "UI/Circle", index switch { 0 => Gold, 1 => Color.FromHex("#C8CCD4"), _ => Color.FromHex("#C9824A") });
        var slot = new TopPlayerSlot
        {
            icon = Image(Anchored(ring, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(face, face)), "UI/Circle", Color.White),
        };
        var badge = Anchored(ring, "Medal", new Vector2(0.5f, 0f), new Vector2(0f, -18f), new Vector2(64f, 64f));
        // The anchor is the middle of the ring's lower edge; a centred pivot puts the medal's
        // middle 18 below it.
        badge.Pivot = new Vector2(0.5f, 0.5f);
        var medalImage = badge.GameObject.AddComponent<Image>();
        medalImage.Sprite = medal;
        medalImage.RaycastTarget = false;
        var name = Label(Anchored(place, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -face - 60f), new Vector2(320f, 56f)), "", 38f, Parchment);
        // The manager copies this text from a row, where it can be a name another player chose, so
        // mark-up stays off here too.
        name.RichText = false;
        name.AutoSize = true;
        name.MinSize = 26f;
        name.MaxSize = 38f;
        slot.nicknameText = name;
        slot.scoreText = Label(Anchored(place, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -face - 112f), new Vector2(320f, 48f)), "", 36f, Gold);
        return slot;
    }

    private static GameObject RowTemplate(RectTransform parent, (Sprite? Gold, Sprite? Silver, Sprite? Bronze) medals)
    {
        // The width is the list's less its side padding: 960 - 24 = 936.
        var row = Rect(parent, RowTemplateName, new Vector2(Width - 24f, RowHeight));
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        Image(row, "UI/Panel", RowColor, sliced: true);
        var highlight = Fill(row, "Highlight");
        var glow = Image(highlight, "UI/Panel", HighlightColor, sliced: true);
        glow.RaycastTarget = false;
        highlight.GameObject.SetActive(false);
        var leader = row.GameObject.AddComponent<Leader>();
        leader.highlight = highlight.GameObject;
        // The medal lies under the rank's number.
        var medal = Anchored(row, "Medal", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(80f, 80f));
        leader.rankIcon = medal.GameObject.AddComponent<Image>();
        leader.rankIcon.RaycastTarget = false;
        // Off in the template, so a clone has no medal until Leader.UpdateRankIcon reads a rank of
        // 1 to 3.
        medal.GameObject.SetActive(false);
        leader.rank = Label(Anchored(row, "Rank", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(100f, 80f)), "", 44f, Parchment);
        leader.rank.RichText = false;
        (leader.goldSprite, leader.silverSprite, leader.bronzeSprite) = medals;
        leader.playerIcon = Image(Anchored(row, "Face", new Vector2(0f, 0.5f), new Vector2(132f, 0f), new Vector2(92f, 92f)), "UI/Circle", Color.White);
        // Bands are shares of the row's width: of 936, the name takes about 234 to 674 and the
        // strength 674 to 899.
        var name = Label(Band(row, "Name", new Vector2(0.25f, 0f), new Vector2(0.72f, 1f)), "", 42f, Parchment, TextAnchor.MiddleLeft);
        name.RichText = false;
        name.Wrap = false;
        name.AutoSize = true;
        name.MinSize = 30f;
        name.MaxSize = 42f;
        leader.playerName = name;
        leader.playerStrength = Label(Band(row, "Strength", new Vector2(0.72f, 0f), new Vector2(0.96f, 1f)), "", 42f, Faded, TextAnchor.MiddleRight);
        // A clone copies this inactive state, which is why the manager calls SetActive(true) on a
        // new row.
        row.GameObject.SetActive(false);
        return row.GameObject;
    }
}
