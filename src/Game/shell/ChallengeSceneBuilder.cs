/*
 * Builds the challenges as plain objects in code and ties them together by filling fields; the
 * searching, fighting and result showing are left to the components it adds. Build makes the
 * generator and gives it characters from the opponent's skins, then makes the page and the results
 * card, and hands both the same generator. The record it returns is what JoinLeaderboard needs
 * later, once a leaderboard exists, to put the Challenges button on the board's view. The class
 * keeps nothing between calls, so a second Build makes a second set of objects.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Shell;

/// <summary>
/// Builds the challenges: the opponent generator with one character per challenge skin, the page (the
/// search and found views with the eight gear widgets) for the menu to hold, and the results card.
/// </summary>
public static class ChallengeSceneBuilder
{
    /// <summary>Names the tutorials and the bot find the page's controls by.</summary>
    public const string PageName = "Challenge Page", FindButtonName = "Challenge Find Button", FightButtonName = "Challenge Fight Button",
        SkipButtonName = "Challenge Skip Button", ChallengesButtonName = "Challenges Button", AdButtonName = "Challenge Search Ad Button", TriesName = "Challenge Tries",
        VictoryOkName = "Challenge Victory OK", DefeatOkName = "Challenge Defeat OK";

    /// <summary>The ad placement of the search bought when the day's tries are spent.</summary>
    public const string SearchPlacement = "pvp_search";

    /// <summary>
    /// Shared by the page's card and both result windows. The rows below are placed by fixed
    /// offsets: on the page the portrait takes 30 + 360 = 390 and the name sits at 395, so a larger
    /// portrait means moving those rows too.
    /// </summary>
    public const float PortraitSize = 360f;
    /// <summary>
    /// Together with GearGap this gives a pitch of 200 + 24 = 224 from one widget to the next.
    /// BuildPage works out the grid's holder and each place in it from the two values.
    /// </summary>
    public static readonly Vector2 GearSize = new(200f, 200f);
    public const float GearGap = 24f;
    /// <summary>The room the leaderboard leaves at its foot for the Challenges button.</summary>
    public const float LeadersFoot = 190f;

    /// <summary>
    /// Fractions of the parent, with y running upwards: offsets from Top are therefore negative to
    /// go down, and offsets from Bottom positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");
    private static readonly Color Soft = Color.FromHex("#C8B8A4");
    private static readonly Color Backdrop = Color.FromHex("#231811FF");
    private static readonly Color CardColour = Color.FromHex("#3A281BFF");

    /// <summary>The gear widgets' slots, in the order the found view fills them: the five worn, then the three shown.</summary>
    public static readonly EquipmentSlot[] GearOrder =
        [EquipmentSlot.Weapon, EquipmentSlot.Helm, EquipmentSlot.Boots, EquipmentSlot.Necklace, EquipmentSlot.Medical, EquipmentSlot.Armor, EquipmentSlot.Bracer, EquipmentSlot.Shoulder];

    /// <summary>Call inside the scene's build batch, after the battle and the level run, before the menu that holds the page.</summary>
    public static ChallengeSceneParts Build(Transform canvas, GameObject? pvpOpponent, EnemyRoster? roster, IReadOnlyList<LevelData> challengeLevels,
        LevelController? level, ItemsDatabase? items)
    {
        // A root object of its own, not a child of the canvas, so showing or hiding the page does
        // not touch the generator.
        var pvp = new GameObject(nameof(PVP)).AddComponent<PVP>();
        pvp.itemsDatabase = items;
        // With no opponent or no roster the generator is still made and wired, but this builder
        // adds no characters to it.
        if (pvpOpponent != null && roster != null) AddCharacters(pvp, pvpOpponent, roster);

        var root = Fill(canvas, PageName);
        var page = BuildPage(root);
        page.pvp = pvp;
        // The level list is copied into a new holder, so later changes to the caller's list do not
        // reach the page. The controller is passed on as it came and may be null.
        var levels = new ChallengeLevels { levelController = level };
        levels.levels.AddRange(challengeLevels);
        page.pvpLevelData = levels;

        var results = BuildResults(canvas);
        results.pvp = pvp;
        results.levelController = level;
        // The card gets the page's whole root, the same object that goes out as PageRoot, not one
        // of the views inside it.
        results.challengesTab = root.GameObject;
        return new ChallengeSceneParts(pvp, page, root, results);
    }

    // One character per challenge skin: its record, its rig's wearable pieces (melee weapons only in hand) and the fighter's stats.
    private static void AddCharacters(PVP pvp, GameObject opponent, EnemyRoster roster)
    {
        // Without an Enemy component there are no skins to go through, so the generator is left
        // without characters.
        var enemy = opponent.GetComponent<Enemy>();
        if (enemy == null) return;
        var records = roster.GetEnemies(EnemyRoster.PVPKey);
        var stats = opponent.GetComponent<EnemyStats>();
        // A skin's place in the array is its identity: the skin at index 3 takes the first record
        // whose enemyID is 3. Reordering the skins without renumbering the records would give rigs
        // another opponent's data. A gap in the rigs or in the records only skips that index.
        for (int i = 0; i < enemy.enemiesSkins.Length; i++)
        {
            var rig = enemy.enemiesSkins[i];
            var data = Array.Find(records, r => r.enemyID == i);
            if (rig == null || data is null) continue;
            var clothing = rig.GetComponent<ClothingManager>();
            // The filtered array replaces the hand slot's own, so ranged weapons and null entries
            // are gone from this rig for whatever reads the slot afterwards. A rig with no
            // clothing manager or no weapon slot passes through unchanged and still becomes a
            // character.
            if (clothing?.GetClothingSlotForEquipmentSlot(EquipmentSlot.Weapon) is { } hand)
                hand.items = Array.FindAll(hand.items, item => item is not null && item.weaponType == WeaponType.Melee);
            var character = rig.AddComponent<PVP_Character>();
            character.pvpData = data;
            character.clothingManager = clothing;
            // The stats component sits on the opponent, not on the rig, so every character added
            // here shares the same one. A change to it for one skin is seen by the others.
            character.stats = stats;
            pvp.pvpCharacters.Add(character);
        }
    }

    /// <summary>
    /// The page opens on the leaderboard: its board is the page's leaders view, which makes room at its foot
    /// for the Challenges button that leads to the search.
    /// </summary>
    public static void JoinLeaderboard(ChallengeSceneParts parts, LeaderboardManager board)
    {
        // Call once for each set of parts: another call would shrink the view again and add a
        // second button.
        var page = parts.Page;
        page.leaderboard = board;
        parts.Results.leaderboard = board;
        // Both components already know the board at this point. If its parent is not a
        // RectTransform, the page is left without a leaders view, Challenges button and badge from
        // here.
        if (board.Transform.Parent is not RectTransform view) return;
        // Taking 190 off the height moves both edges of a view with a middle pivot by 95, and
        // raising it by 95 puts the top back where it was. The whole 190 is then free at the foot.
        view.SizeDelta -= new Vector2(0f, LeadersFoot);
        view.AnchoredPosition += new Vector2(0f, LeadersFoot / 2f);
        page.leaders = view.GameObject;
        // The offset is -190 + 10 = -180 from the view's new bottom edge, so the button lies below
        // the board in the freed strip. Being a child of the view, it shows and hides with it.
        page.challengesBtn = SettingsPanelBuilder.Button(view, ChallengesButtonName, "Challenges", Bottom, new Vector2(0f, -LeadersFoot + 10f), new Vector2(620f, 150f), "#D9A62E");
        var badge = Anchored((RectTransform)page.challengesBtn.Transform, "Badge", new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(44f, 44f));
        Image(badge, "UI/Circle", Color.FromHex("#E0453A")).RaycastTarget = false;
        // The badge starts hidden; the page holds it as its attention icon and can switch it on.
        badge.GameObject.SetActive(false);
        page.challengesBtnAttentionIcon = badge.GameObject;
    }

    /// <summary>
    /// Builds the page with its starting state: the find button showing, and the ad button, found
    /// state, Skip and both waiting labels switched off. The component sits on the root, above the
    /// parts it switches.
    /// </summary>
    private static PVPUIManager BuildPage(RectTransform root)
    {
        var page = root.GameObject.AddComponent<PVPUIManager>();
        var search = Fill(root, "Searching Opponent");
        Image(search, "UI/White", Backdrop);
        page.searchingOpponent = search.GameObject;
        Label(Anchored(search, "Title", Top, new Vector2(0f, -140f), new Vector2(900f, 110f)), "Challenges", 88f, Gold);
        var tries = Label(Anchored(search, TriesName, Top, new Vector2(0f, -255f), new Vector2(900f, 70f)), PVPUIManager.TriesText(PVPUIManager.MAX_TRIES), 48f, Parchment);
        tries.RichText = true;
        page.triesAmountText = tries;

        // The hero's own level and strength, to weigh the opponent against.
        var you = Anchored(search, "Player Row", Top, new Vector2(0f, -340f), new Vector2(900f, 76f));
        Label(Anchored(you, "You", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(180f, 70f)), "You", 44f, Soft, TextAnchor.MiddleLeft);
        page.playerLevelText = StatPair(you, "Player Level", "Stats/Armor", new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f)).Text;
        page.playerStrengthText = StatPair(you, "Player Strength", "Stats/Damage", new Vector2(1f, 0.5f), new Vector2(-60f, 0f)).Text;

        // Rows are placed by hand, not by a layout: the card's 440 + 580 = 1020 leaves 25 before
        // the gear at 1045. A taller card needs the gear moved down as well.
        var card = Anchored(search, "Opponent Card", Top, new Vector2(0f, -440f), new Vector2(940f, 580f));
        Image(card, "UI/Panel", CardColour, sliced: true);
        var portrait = Anchored(card, "Opponent Portrait", Top, new Vector2(0f, -30f), new Vector2(PortraitSize, PortraitSize));
        page.opponentFinalImage = Image(portrait, "Portrait/Unknown", Color.White);
        page.opponentFinalImage.PreserveAspect = true;
        page.opponentUnknownSprite = SpriteLibrary.Get("Portrait/Unknown");
        // The animator is on the portrait's own object, so the spin scales the picture and leaves
        // the card, name and stats still.
        page.opponentIconAnimator = portrait.GameObject.AddComponent<Animator>();
        page.opponentIconAnimator.Controller = PortraitController();
        var name = Label(Anchored(card, "Opponent Name", Top, new Vector2(0f, -395f), new Vector2(880f, 80f)), PVPUIManager.UNKNOWN_OPPONENT_NAME, 60f, Parchment);
        name.Outline = 0.12f;
        page.opponentNameText = name;
        // The pair's root is kept along with its text, so the page can hide icon and value
        // together; the player's row above keeps only the texts.
        var level = StatPair(card, "Opponent Level", "Stats/Armor", Top, new Vector2(-170f, -485f));
        var strength = StatPair(card, "Opponent Strength", "Stats/Damage", Top, new Vector2(170f, -485f));
        (page.opponentLevelIcon, page.opponentLevelText) = (level.Root, level.Text);
        (page.opponentStrengthIcon, page.opponentStrengthText) = (strength.Root, strength.Text);

        // Four widgets and three gaps across, two and one down: 4 * 200 + 3 * 24 = 872 by 2 * 200
        // + 24 = 424.
        var gear = Anchored(search, "Opponent Gear", Top, new Vector2(0f, -1045f), new Vector2(4 * GearSize.X + 3 * GearGap, 2 * GearSize.Y + GearGap));
        var widgets = new InventorySlotUI?[GearOrder.Length];
        for (int i = 0; i < GearOrder.Length; i++)
        {
            int row = i / 4, column = i % 4;
            // Centres the grid on its holder: columns 0 to 3 fall at x -336, -112, 112 and 336,
            // rows 0 and 1 at y 112 and -112. For i = 6 the row is 1 and the column 2, giving
            // (112, -112). The 1.5 and 0.5 hold only for four columns and two rows.
            var at = new Vector2((column - 1.5f) * (GearSize.X + GearGap), (0.5f - row) * (GearSize.Y + GearGap));
            widgets[i] = ItemWidgetsBuilder.Slot(gear, GearOrder[i], GearSize, at);
        }
        // Widget i belongs to GearOrder[i], so the page must fill them in that same order.
        page.inventorySlots = widgets;

        // The foot: find (or the ad search when the day's tries are spent), then Fight and Skip once found.
        var foot = Anchored(search, "Foot", Bottom, new Vector2(0f, 50f), new Vector2(1000f, 170f));
        var find = Fill(foot, "Find State");
        page.findStateHolder = find.GameObject;
        page.findOpponentButton = SettingsPanelBuilder.Button(find, FindButtonName, "Find opponent", Centre, Vector2.Zero, new Vector2(620f, 150f), "#5FB85A");
        var locked = Anchored((RectTransform)page.findOpponentButton.Transform, "Locked", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(84f, 84f));
        Image(locked, "UI/Lock", Color.FromHex("#2B1D14"));
        page.lockedImage = locked.GameObject;
        // Same place and size as the find button, so only one of the two should show at a time.
        var ad = RewardedAdButtonBuilder.Build(find, AdButtonName, "Search again", SearchPlacement, Centre, Vector2.Zero, new Vector2(620f, 150f));
        // The page hears the ad only while it shows.
        ad.OnAdResult += page.OnRVAdResult;
        page.rvButtonHolder = ad.GameObject;
        ad.GameObject.SetActive(false);
        var found = Fill(foot, "Found State");
        page.foundStateHolder = found.GameObject;
        page.challengeButton = SettingsPanelBuilder.Button(found, FightButtonName, "Fight", Centre, new Vector2(-200f, 0f), new Vector2(420f, 150f), "#D9A62E");
        found.GameObject.SetActive(false);
        // A child of the foot rather than of the found state, so it is switched apart from Fight
        // and stays as it is when that holder is hidden.
        page.skipButton = SettingsPanelBuilder.Button(foot, SkipButtonName, "Skip", Centre, new Vector2(250f, 0f), new Vector2(300f, 150f), "#8A7A6A");
        page.skipButton.GameObject.SetActive(false);
        var searching = Label(Fill(foot, "Searching"), "Searching for an opponent…", 50f, Gold);
        page.searchText = searching.GameObject;
        searching.GameObject.SetActive(false);
        // Has the Fight button's place and size, so it can stand in for it beside Skip.
        var loading = Label(Anchored(foot, "Loading", Centre, new Vector2(-200f, 0f), new Vector2(420f, 150f)), "Sizing up…", 46f, Soft);
        page.loadingText = loading.GameObject;
        loading.GameObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// An icon with a value to its right. The value's band starts at 27% of the 300 width, which is
    /// 81, clear of the icon that ends at 4 + 64 = 68. The text starts empty for the owner to fill.
    /// </summary>
    private static (GameObject Root, Label Text) StatPair(RectTransform parent, string name, string icon, Vector2 anchor, Vector2 position)
    {
        var root = Anchored(parent, name, anchor, position, new Vector2(300f, 76f));
        Image(Anchored(root, "Icon", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(64f, 64f)), icon, Color.White).RaycastTarget = false;
        var text = Label(Band(root, "Value", new Vector2(0.27f, 0f), new Vector2(1f, 1f)), "", 50f, Parchment, TextAnchor.MiddleLeft);
        return (root.GameObject, text);
    }

    // Idle stands still; Roll spins the portrait like a tossed coin for the second of the search.
    private static AnimatorController PortraitController()
    {
        var c = new AnimatorController("Opponent Portrait");
        // Idle holds the scale at 1, so the portrait faces forward whenever no roll is playing.
        var idle = c.AddState("Idle", new AnimationClip("Idle", 0f).Add("", AnimationProperty.ScaleX, (0f, 1f)));
        var keys = new (float, float)[17];
        // The scale runs 1, 0, -1, 0 and starts over every four keys: 16 steps make four full
        // turns. Key 16 lands on 1 exactly at the search delay, so the roll ends face-on and
        // passes to Idle without a jump. Another key count must keep a multiple of four steps.
        for (int i = 0; i < keys.Length; i++) keys[i] = (i / 16f * PVPUIManager.FIND_OPPONENT_DELAY, i % 4 == 2 ? -1f : i % 2 == 1 ? 0f : 1f);
        var roll = c.AddState("Roll", new AnimationClip("Roll", PVPUIManager.FIND_OPPONENT_DELAY).Add("", AnimationProperty.ScaleX, keys));
        roll.AddTransition(idle).AtExit();
        return c;
    }

    /// <summary>
    /// The component sits on a root that stays active, while the banner, confetti and panel beneath
    /// its control start hidden.
    /// </summary>
    private static PVPResultsUI BuildResults(Transform canvas)
    {
        var root = Fill(canvas, nameof(PVPResultsUI));
        var ui = root.GameObject.AddComponent<PVPResultsUI>();

        // Over the screen's fade, which covers everything else while the banner shows.
        var wastedCanvas = new GameObject("Wasted Canvas");
        wastedCanvas.AddComponent<Canvas>().SortingOrder = FadeOverlayBuilder.SortingOrder + 1;
        wastedCanvas.AddComponent<CanvasScaler>();
        var wasted = Fill(wastedCanvas.Transform, "Wasted");
        // Takes no presses, so the tint covers the screen without blocking what lies under it.
        Image(wasted, "UI/White", Color.FromHex("#4A0808A0")).RaycastTarget = false;
        var wastedText = Label(Rect(wasted, "Wasted Text", new Vector2(1000f, 200f), new Vector2(0f, 420f)), "Defeated", 120f, Color.FromHex("#E0705A"));
        wastedText.Outline = 0.12f;
        wasted.GameObject.SetActive(false);
        ui.wastedUI = wasted.GameObject;

        var confetti = Fill(root, "Confetti");
        confetti.GameObject.AddComponent<ConfettiRain>();
        confetti.GameObject.SetActive(false);
        ui.confettiFullScreen = confetti.GameObject;

        var panel = Fill(root, "Results Panel");
        Image(panel, "UI/White", Color.FromHex("#000000B4"));
        // Both Variant calls add to these same lists, Victory first. Index 0 is therefore the
        // victory window and index 1 the defeat window in all four arrays, and swapping the calls
        // would swap the entries.
        var icons = new List<Image?>();
        var names = new List<Label?>();
        var strengths = new List<Label?>();
        var levels = new List<Label?>();
        (ui.victoryUI, ui.victoryOkBtn) = Variant(panel, "Victory", "Victory!", Gold, "You beat", VictoryOkName, "#D9A62E", icons, names, strengths, levels);
        (ui.defeatUI, ui.defeatOkBtn) = Variant(panel, "Defeat", "Defeat", Color.FromHex("#E0705A"), "You lost to", DefeatOkName, "#8A7A6A", icons, names, strengths, levels);
        ui.icons = [.. icons];
        ui.names = [.. names];
        ui.strength = [.. strengths];
        ui.levels = [.. levels];
        panel.GameObject.SetActive(false);
        ui.panel = panel.GameObject;
        // The confetti falls over the card.
        confetti.SetAsLastSibling();
        return ui;
    }

    /// <summary>
    /// Makes one result window and adds exactly one entry to each list, which keeps the four lists
    /// in step. The caller gets the window to show or hide and its OK button; name, level and
    /// strength start empty.
    /// </summary>
    private static (GameObject, Button) Variant(RectTransform panel, string name, string title, Color titleColour, string line, string okName, string okColour,
        List<Image?> icons, List<Label?> names, List<Label?> strengths, List<Label?> levels)
    {
        var window = Rect(panel, name + " Window", new Vector2(880f, 1180f));
        Image(window, "UI/Panel", CardColour, sliced: true);
        var t = Label(Anchored(window, "Title", Top, new Vector2(0f, -80f), new Vector2(800f, 120f)), title, 96f, titleColour);
        t.Outline = 0.1f;
        Label(Anchored(window, "Line", Top, new Vector2(0f, -180f), new Vector2(800f, 60f)), line, 42f, Soft);
        var portrait = Anchored(window, "Portrait", Top, new Vector2(0f, -250f), new Vector2(PortraitSize, PortraitSize));
        var icon = Image(portrait, "Portrait/Unknown", Color.White);
        icon.PreserveAspect = true;
        icons.Add(icon);
        names.Add(Label(Anchored(window, "Name", Top, new Vector2(0f, -650f), new Vector2(800f, 80f)), "", 60f, Parchment));
        // The pairs are 340 apart and 300 wide, which leaves 40 between them.
        levels.Add(StatPair(window, "Level", "Stats/Armor", Top, new Vector2(-170f, -750f)).Text);
        strengths.Add(StatPair(window, "Strength", "Stats/Damage", Top, new Vector2(170f, -750f)).Text);
        var ok = SettingsPanelBuilder.Button(window, okName, "OK", Bottom, new Vector2(0f, 90f), new Vector2(480f, 140f), okColour);
        return (window.GameObject, ok);
    }
}
