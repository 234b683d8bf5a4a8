using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Meta;

public sealed class ChestRevealLayoutTests
{
    private static Rect ScreenRect(Brakmoor.Platform.Objects.Component part) => ((RectTransform)part.Transform).ScreenRect;

    // Every count a chest recipe may hold: the resting cards, however tilted, stay apart, on the screen, under
    // the item count and above Continue. (The faint glow around a card may touch a neighbour's at the corners.)
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(ChestContentRules.MaxItems)]
    public void Resting_cards_stay_apart_and_between_the_count_and_Continue(int count)
    {
        using var s = new ChestScene();
        s.Manager.OpenChest(ChestScene.Recipe(min: count, max: count));
        Assert.True(s.Host.RunUntil(() => s.Reveal.IsDone, 30f), "the reveal shows Continue");
        var cards = s.Reveal.spawnedItemCards.Select(c => ScreenRect(c)).ToList();
        Assert.Equal(count, cards.Count);
        // Screen rectangles run from the top left, y down.
        float countBottom = ScreenRect(s.Reveal.titleText!).YMax;
        float continueTop = ScreenRect(s.Reveal.btn_Continue!).YMin;
        for (int i = 0; i < count; i++)
        {
            var card = cards[i];
            Assert.True(card.XMin >= 0f && card.XMax <= Screen.Width, $"card {i + 1} of {count} lies across the screen's side: {card}");
            Assert.True(card.YMin >= countBottom && card.YMax <= continueTop,
                $"card {i + 1} of {count} ({card}) leaves the room between the count ({countBottom}) and Continue ({continueTop})");
            for (int j = 0; j < i; j++)
                Assert.False(cards[j].Overlaps(card), $"cards {j + 1} and {i + 1} of {count} overlap: {cards[j]} and {card}");
        }
    }

    // A card grows for 0.3 s, waits 0.3 s, flies to the grid for 0.5 s; the next one comes 0.2 s after it
    // rests, and Continue 0.2 s after the last card's pause.
    [Fact]
    public void Each_card_comes_a_fifth_of_a_second_after_the_last_one_rests_and_Continue_after_one_more()
    {
        using var s = new ChestScene();
        s.Manager.OpenChest(ChestScene.Recipe(min: 3, max: 3));
        var shown = new List<float>();
        float? continueAt = null;
        for (int frame = 0; frame < 600 && continueAt is null; frame++)
        {
            s.Host.Step();
            int active = s.Reveal.spawnedItemCards.Count(c => c.GameObject.ActiveSelf);
            if (active > shown.Count) shown.Add(Brakmoor.Platform.Timing.Time.Seconds);
            if (s.Reveal.btn_Continue!.GameObject.ActiveSelf) continueAt = Brakmoor.Platform.Timing.Time.Seconds;
        }
        Assert.Equal(3, shown.Count);
        Assert.NotNull(continueAt);
        const float Frame = 1f / 60f, Card = 0.3f + 0.3f + 0.5f;
        for (int i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i] - shown[i - 1], Card + 0.2f - 2 * Frame, Card + 0.2f + 4 * Frame);
        Assert.InRange(continueAt!.Value - shown[^1], Card + 0.4f - 2 * Frame, Card + 0.4f + 4 * Frame);
    }
    // A reveal shown again moves its cards frame by frame as the first one did (scale, place, clearness, then the
    // resting tilt within its range) and, once warm, starting it makes nothing.
    [Fact]
    public void A_reveal_shown_again_steps_as_the_first_and_makes_nothing_once_warm()
    {
        using var s = new ChestScene();
        var reveal = s.Reveal;
        var items = new List<ItemEntity> { s.loot.Make(LootScene.Cap), s.loot.Make(LootScene.Boots) };
        var one = new List<ItemEntity> { items[0] };
        reveal.ShowPanel(one);
        Assert.True(s.Host.RunUntil(() => reveal.IsDone, 30f));
        List<string> Reveal(List<ItemEntity> shown, out long made)
        {
            var frames = new List<string>(256);
            long before = GC.GetAllocatedBytesForCurrentThread();
            reveal.ShowPanel(shown);
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int frame = 0; frame < 600 && !reveal.btn_Continue!.GameObject.ActiveSelf; frame++)
            {
                s.Host.Step();
                var line = new System.Text.StringBuilder();
                foreach (var card in reveal.spawnedItemCards)
                {
                    var rect = (RectTransform)card.Transform;
                    var group = card.GetComponent<CanvasGroup>();
                    line.Append($"{card.GameObject.ActiveSelf} {rect.LocalScale.X:0.####} {rect.AnchoredPosition} {group?.Alpha:0.##}; ");
                }
                frames.Add(line.ToString());
            }
            foreach (var card in reveal.spawnedItemCards)
            {
                float tilt = MathF.Asin(((RectTransform)card.Transform).LocalRotation.Z) * 2f * 180f / MathF.PI;
                Assert.InRange(tilt, reveal.minRotation - 0.01f, reveal.maxRotation + 0.01f);
            }
            return frames;
        }
        var first = Reveal(items, out _);
        Reveal(one, out _);
        var again = Reveal(items, out _);
        Reveal(one, out long warm);

        Assert.Equal(first, again);
        Assert.True(first.Count > 60, $"{first.Count} frames");
        Assert.Equal(0, warm);
    }

    // The reveal's copies of its card, the template left out.
    private static List<ItemCardUI> CardsIn(ChestUI reveal) =>
        reveal.grid!.GameObject.GetComponentsInChildren<ItemCardUI>(includeInactive: true).Where(c => c != reveal.itemCardTemplate).ToList();

    // Cards made before the first reveal stay hidden and asleep until it, and are the very cards it shows,
    // each with its item; a larger chest later still gets a card for each item.
    [Fact]
    public void Cards_made_before_a_reveal_are_the_ones_it_shows_and_a_larger_chest_gets_more()
    {
        using var s = new ChestScene();
        s.Reveal.PrepareCards(4);
        var made = CardsIn(s.Reveal);
        Assert.Equal(4, made.Count);
        Assert.All(made, card => Assert.False(card.GameObject.ActiveSelf));
        Assert.All(made, card => Assert.Null(card.DisplayedItem));

        s.Manager.OpenChest(ChestScene.Recipe(min: 4, max: 4));
        var revealed = s.Manager.currentChestItems.ToList();
        Assert.True(s.Host.RunUntil(() => s.Reveal.IsDone, 30f), "the reveal shows Continue");
        Assert.Equal(made, s.Reveal.spawnedItemCards);
        Assert.Equal(revealed, made.Select(card => card.DisplayedItem));
        Assert.All(made, card => Assert.True(card.GameObject.ActiveInHierarchy));
        Assert.Equal(4, CardsIn(s.Reveal).Count);


        using var small = new ChestScene();
        small.Reveal.PrepareCards(2);
        var two = CardsIn(small.Reveal);
        small.Manager.OpenChest(ChestScene.Recipe(min: 3, max: 3));
        Assert.True(small.Host.RunUntil(() => small.Reveal.IsDone, 30f), "the larger reveal shows Continue");
        Assert.Equal(3, small.Reveal.spawnedItemCards.Count);
        Assert.Equal(two, small.Reveal.spawnedItemCards.Take(2));
    }

    [Fact]
    public void The_booted_reveal_has_a_card_for_the_most_items_a_level_chest_holds()
    {
        Brakmoor.Platform.Storage.StoredSettings.Use(new Brakmoor.Platform.Storage.MemoryKeyValueStore());
        using var game = new Brakmoor.Tests.Game.BootedGame();
        int most = game.scene.Chapters!.chapters!.allChapters.SelectMany(c => c!.levels)
            .Max(l => Math.Max(l.mapChestConfig?.maxItems ?? 0, l.completionChestConfig?.maxItems ?? 0));
        Assert.InRange(most, 1, ChestContentRules.MaxItems);
        Assert.Equal(most, CardsIn(game.scene.Chests!.Reveal).Count);
    }
}
