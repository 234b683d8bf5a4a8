using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// Builds the level run: the level and sublevel controllers, the route through the running level, the
/// spawner that brings each event to the hero, and the play button at the foot of the screen, all linked.
/// </summary>
public static class LevelRunSceneBuilder
{
    public const string PlayButtonName = "PlayButton";

    /// <summary>
    /// Call inside the scene's build batch. <paramref name="drum"/> is the world's ground drum, whose top is
    /// where the hero stands; without one a bare drum is made to carry the events.
    /// </summary>
    public static LevelRunParts Build(ChaptersManager chapters, BattleController? battle, PlayerStats? playerStats, Transform canvas,
        Transform? drum = null, float drumRadius = EventRoadBuilder.DefaultDrumRadius)
    {
        var root = new GameObject("LevelRun");
        var level = root.AddComponent<LevelController>();
        var sublevel = new GameObject(nameof(SublevelController)).AddComponent<SublevelController>();
        var strip = DaysStripBuilder.Build(canvas);
        var spawner = new GameObject(nameof(SubEventSpawnController)).AddComponent<SubEventSpawnController>();
        foreach (var part in new[] { sublevel.Transform, spawner.Transform }) part.SetParent(root.Transform, false);

        level.chaptersManager = chapters;
        level.sublevelController = sublevel;
        level.playerStats = playerStats;
        level.levelNavigationHorizontalUI = strip;
        sublevel.levelController = level;
        sublevel.subEventSpawnerController = spawner;
        sublevel.levelNavigationHorizontalUI = strip;
        sublevel.battle = battle;
        strip.levelController = level;
        strip.chaptersManager = chapters;
        spawner.sublevelController = sublevel;
        if (playerStats != null) spawner.playerTransform = playerStats.Transform;
        EventRoadBuilder.Build(spawner, battle, drum, drumRadius);
        // The hero walks while the world turns under him, and spreads his hands as a choice comes to him.
        var heroAnimator = playerStats != null ? playerStats.GetComponent<CharAnimator>() : null;
        if (heroAnimator != null)
        {
            spawner.OnMove += heroAnimator.PlayMoveManually;
            spawner.OnSpreadHands += heroAnimator.OnSpreadHands;
        }

        level.startButton = PlayButton(canvas);
        var (days, nodes) = LongestMaps(chapters);
        strip.PreparePoints(days, nodes);
        return new LevelRunParts(level, sublevel, strip, spawner, level.startButton);
    }

    // The days of the longest route and the nodes of the largest map of any level: the strip makes ready for them with the scene.
    private static (int Days, int Nodes) LongestMaps(ChaptersManager chapters)
    {
        int days = 0, nodes = 0;
        foreach (var chapter in chapters.Chapters?.allChapters ?? [])
            foreach (var level in chapter?.levels ?? [])
                if (level is not null && level.HasNavigation())
                {
                    days = Math.Max(days, LevelNavigationHorizontalUI_v2.MostDays(level.navigationGraph));
                    nodes = Math.Max(nodes, level.navigationGraph!.nodes.Count);
                }
        return (days, nodes);
    }

    private static Button PlayButton(Transform canvas)
    {
        var go = new GameObject(PlayButtonName);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas, false);
        rt.AnchorMin = new Vector2(0.5f, 0f);
        rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0f, 160f);
        rt.SizeDelta = new Vector2(460f, 160f);
        var image = go.AddComponent<Image>();
        image.SetSprite("UI/Button");
        image.Type = ImageType.Sliced;
        image.Color = Color.FromHex("#F1BF37");
        var button = go.AddComponent<Button>();

        var labelGo = new GameObject("Label");
        var lrt = labelGo.AddComponent<RectTransform>();
        lrt.SetParent(rt, false);
        lrt.Stretch();
        var label = labelGo.AddComponent<Label>();
        label.Text = "PLAY";
        label.FontSize = 72f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.FromHex("#2B1D14");
        return button;
    }
}
