/*
 * Builds a battle panel and a damageable body in a headless host, then drives the panel through
 * whole deals and swipes and checks what was dealt, shown and reported. The constructor makes the
 * scene and replaces the panel's generator with a scripted one, so a test decides a deal by
 * queueing numbers before it opens the panel. Damage to the body narrows the parts that can be
 * dealt. Swipes come back through a callback into a list that the assertions read. Queue contents,
 * broken parts and feature switches must therefore be set before the panel is shown.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Part = Brakmoor.Battle.BodyDamageManager.BodyPart;

namespace Brakmoor.Tests.Battle;

/// <summary>The card panel as the game builds it: the deal from the whole parts, the weights, the faces and what a swipe reports.</summary>
public sealed class BattlePanelTests : IDisposable
{
    /// <summary>A generator that answers from a script: doubles for the weighted draws, ints for the card types.</summary>
    private sealed class ScriptedDraws : Random
    {
        /// <summary>
        /// Consumed in draw order: one value for the left card, then one for each try at the right
        /// card. A test that finds this queue empty afterwards knows that the retries used up its
        /// script.
        /// </summary>
        public readonly Queue<double> doubles = new();
        /// <summary>
        /// The left card's type is drawn before the right one's; 0 gives attack and 1 gives defence
        /// when defence cards are allowed.
        /// </summary>
        public readonly Queue<int> ints = new();

        /// <summary>
        /// An exhausted script falls back to the middle: with ten equal weights the threshold is 5,
        /// so the draw lands on index 5. Tests that queue nothing are still repeatable.
        /// </summary>
        public override double NextDouble() => doubles.Count > 0 ? doubles.Dequeue() : 0.5;

        /// <summary>
        /// Only this overload is scripted; a panel that drew its types through Next(min, max) would
        /// bypass the queue.
        /// </summary>
        public override int Next(int maxValue) => ints.Count > 0 ? ints.Dequeue() : 0;
    }

    private readonly HeadlessHost host = new();
    private BattlePanel panel = null!;
    private BodyDamageManager body = null!;
    private FeaturesManager features = null!;
    private readonly ScriptedDraws draws = new();
    private readonly List<(int index, CardType type, BodyPartType part, float chance, float second)> chosen = new();

    /// <summary>
    /// Two records per part, attack before defence, in enum order. Tests rely on the distinct
    /// figures (60 against 80 and 0.3) to tell which record was read, and on index 0 being the
    /// attack record of the first part.
    /// </summary>
    private static List<BodyPartData> Cards()
    {
        var cards = new List<BodyPartData>();
        foreach (var part in Enum.GetValues<BodyPartType>())
        {
            cards.Add(new BodyPartData { bodyPartType = part, cardType = CardType.Attack, hitChance = 60f, description = part + " attack" });
            cards.Add(new BodyPartData { bodyPartType = part, cardType = CardType.Defense, defendChance = 80f, damageReduction = 0.3f });
        }
        return cards;
    }

    public BattlePanelTests()
    {
        // xUnit constructs the class anew for every test case, so damage, queues and the chosen
        // list never carry over from one row to the next.
        host.Build(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            features = canvas.AddComponent<FeaturesManager>();
            panel = BattlePanelBuilder.Build(canvas.Transform, Cards());
            var skin = Brakmoor.Boot.HeroPlaceholderBuilder.BuildRig("Skin", part => "Body/" + part);
            body = BodyRigBuilder.AddBodyDamage(skin, null, null, null);
        });
        host.Step();
        panel.random = draws;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Defaults to a boss fight without a type record, which deals attack cards only and gives the
    /// parts equal weights.
    /// </summary>
    private void Show(SublevelEventType type = SublevelEventType.Boss, EnemyTypeData? typeData = null) =>
        panel.ShowPanel((i, t, p, c, s) => chosen.Add((i, t, p, c, s)), body, type, typeData);

    /// <summary>
    /// Call it before Show: the whole parts are gathered when the panel opens, so later damage
    /// would not alter the current deal.
    /// </summary>
    private void Break(params Part[] parts)
    {
        foreach (var part in parts) body.DamageBodyPart(part, 1000f, true);
    }

    [Theory]
    [InlineData(new[] { 1f, 3f, 1f }, 0.2, 1)]   // threshold exactly 1: the sum must pass it
    [InlineData(new[] { 1f, 3f, 1f }, 0.0, 0)]
    [InlineData(new[] { 1f, 3f, 1f }, 0.79, 1)]
    [InlineData(new[] { 1f, 3f, 1f }, 0.81, 2)]
    [InlineData(new[] { 1f, 1f }, 0.9999999999, 1)] // rounded up to the total: the last index
    public void The_weighted_draw_takes_the_first_index_whose_running_sum_passes_the_threshold(float[] weights, double r, int expected)
    {
        // The threshold is the draw times the total weight. For 1, 3, 1 a draw of 0.2 gives 1; the
        // first sum, 1, does not exceed it, but the second, 4, does, hence index 1. A draw of 0.81
        // gives 4.05 and falls through to index 2.
        draws.doubles.Enqueue(r);
        Assert.Equal(expected, panel.WeightedRandomBodyPart(weights, -1));
    }

    [Theory]
    [InlineData(0f, 500f, true, 1f)]
    [InlineData(250f, 500f, true, 2f)]
    [InlineData(500f, 500f, true, 3f)]
    [InlineData(1000f, 500f, true, 3f)]
    [InlineData(1000f, 0f, true, 1f)]     // no bias without a luck scale
    [InlineData(1000f, 500f, false, 1f)]  // no type record, no preference
    public void Luck_weighs_the_parts_the_enemy_type_is_weak_to(float luck, float luckForMaxBias, bool withType, float preferredWeight)
    {
        panel.luckForMaxBias = luckForMaxBias;
        var type = withType ? new EnemyTypeData { preferredCards = [BodyPartType.Head] } : null;
        // Opening the panel fills AvailableParts, which the weights below are built from; hiding
        // it leaves that list in place.
        Show();
        panel.HidePanel();

        var weights = panel.BuildLuckBodyPartWeights(luck, type);

        // Weights run parallel to AvailableParts, so the position is looked up there and not taken
        // from the enum value. The expected figures follow 1 + 2 × luck / scale, capped at 3: 250
        // of 500 gives 2.
        int head = panel.AvailableParts.ToList().IndexOf(BodyPartType.Head);
        Assert.Equal(preferredWeight, weights[head]);
        Assert.All(weights.Where((_, i) => i != head), w => Assert.Equal(1f, w));
    }

    [Fact]
    public void Broken_parts_are_not_dealt_and_the_right_card_is_drawn_again_while_it_repeats_or_pairs_the_left()
    {
        Break(Part.LeftLeg, Part.RightLeg);
        // Left: the first part (left arm); right: the left arm again, then the right arm (its pair), then the chest.
        draws.doubles.Enqueue(0.0);
        draws.doubles.Enqueue(0.0);
        // Eight whole parts weigh 8 in total: 0.15 gives 1.2, index 1, the right arm; 0.3 gives
        // 2.4, index 2, the chest.
        draws.doubles.Enqueue(0.15);
        draws.doubles.Enqueue(0.3);
        Show();

        Assert.DoesNotContain(BodyPartType.LeftLeg, panel.AvailableParts);
        Assert.DoesNotContain(BodyPartType.RightLeg, panel.AvailableParts);
        Assert.Equal((BodyPartType.LeftArm, BodyPartType.Chest), (panel.leftCardBodyPart, panel.rightCardBodyPart));
        Assert.Empty(draws.doubles);
        var face = panel.leftCardBodyParts!;
        Assert.Equal(("Attack: Left Arm", "Hit chance 60%", "Left Arm", "chance: 60%"), (face.nameText!.Text, face.cardChanceText!.Text, face.arrowText!.Text, face.arrowChanceText!.Text));
        Assert.True(face.IsBodyPartActive(BodyPartType.LeftArm));
        Assert.Equal(1, face.bodyPartContainer!.attackerHolders.Count(h => h!.GameObject.ActiveSelf));
    }

    [Fact]
    public void With_only_a_pair_whole_the_hundredth_draw_stands_even_when_it_repeats_the_left_card()
    {
        Break(Part.LeftArm, Part.RightArm, Part.LeftEye, Part.RightEye, Part.Head, Part.Chest, Part.Crotch, Part.Stomach);
        // One draw for the left card and a hundred for the right. With two parts 0.1 gives a
        // threshold of 0.2, always index 0, so every retry repeats the left leg until the limit
        // lets it stand.
        for (int i = 0; i < 101; i++) draws.doubles.Enqueue(0.1);
        Show();

        Assert.Equal((BodyPartType.LeftLeg, BodyPartType.LeftLeg), (panel.leftCardBodyPart, panel.rightCardBodyPart));
        Assert.Empty(draws.doubles);
    }

    [Fact]
    public void A_body_broken_everywhere_is_dealt_from_all_of_it_and_one_whole_part_leaves_the_last_deal()
    {
        Break(Enum.GetValues<Part>());
        Show();
        Assert.Equal(10, panel.AvailableParts.Count);
        panel.ChooseCard(0);
        var last = panel.leftCardBodyPart;

        // Healing first matters: the head was broken above and has to be the single whole part for
        // the next opening.
        body.ResetAllDamage();
        Break([.. Enum.GetValues<Part>().Where(p => p != Part.Head)]);
        Show();
        // No figure is lit because one whole part cannot fill two cards, so no new deal is made;
        // the swipe below still reports the earlier part.
        Assert.DoesNotContain(panel.leftCardBodyParts!.bodyPartContainer!.attackerHolders, h => h!.GameObject.ActiveSelf);
        panel.ChooseCard(0);
        Assert.Equal(last, chosen[^1].part);
    }

    [Theory]
    [InlineData(SublevelEventType.PVP, true, 1, 0, CardType.Defense, CardType.Attack)]
    [InlineData(SublevelEventType.PVP, true, 1, 1, CardType.Defense, CardType.Defense)]
    [InlineData(SublevelEventType.PVP, false, 1, 1, CardType.Attack, CardType.Attack)]
    [InlineData(SublevelEventType.Boss, true, 1, 1, CardType.Attack, CardType.Attack)]
    public void Only_challenge_fights_with_the_switch_deal_defence_cards(SublevelEventType type, bool defenceSwitch, int leftDraw, int rightDraw, CardType left, CardType right)
    {
        features.useDefenceCardInPVP = defenceSwitch;
        draws.ints.Enqueue(leftDraw);
        draws.ints.Enqueue(rightDraw);
        Show(type);
        Assert.Equal((left, right), (panel.leftCardType, panel.rightCardType));
    }

    [Theory]
    [InlineData(CardType.Attack, true, 60f, 0f)]
    [InlineData(CardType.Defense, true, 80f, 0.3f)]
    [InlineData(CardType.Attack, false, 70f, 0f)]   // no record: the lookups' defaults
    [InlineData(CardType.Defense, false, 75f, 0.5f)]
    public void A_swipe_reports_the_chosen_card_with_its_chance_and_second_value(CardType type, bool withRecord, float chance, float second)
    {
        features.useDefenceCardInPVP = true;
        // Removes both chest records, attack and defence, from the right face only, so the lookups
        // there must fall back to their defaults.
        if (!withRecord) panel.rightCardBodyParts!.bodyParts = [.. panel.rightCardBodyParts.bodyParts.Where(r => r!.bodyPartType != BodyPartType.Chest)];
        draws.doubles.Enqueue(0.0);
        // Ten equal weights: 0.45 gives 4.5, which the fifth sum is the first to pass.
        draws.doubles.Enqueue(0.45); // the chest
        draws.ints.Enqueue(0);
        draws.ints.Enqueue(type == CardType.Defense ? 1 : 0);
        Show(SublevelEventType.PVP);

        panel.ChooseCard(1);

        Assert.Equal([(1, type, BodyPartType.Chest, chance, second)], chosen);
        // The panel stops counting as showing at once, although its object is switched off only
        // after HideDelay.
        Assert.False(panel.IsShowing());
        if (!withRecord) Assert.False(panel.rightCardBodyParts!.IsBodyPartActive(BodyPartType.Chest));
    }

    [Fact]
    public void A_card_without_its_face_reports_seventy_and_nothing_and_a_hidden_panel_ignores_swipes()
    {
        // Nothing has been shown yet, so this swipe must leave the list empty.
        panel.ChooseCard(0);
        Assert.Empty(chosen);

        Show();
        // Opening a panel that is already showing is ignored; if this callback replaced the first,
        // the swipe below would throw.
        panel.ShowPanel((_, _, _, _, _) => throw new InvalidOperationException("the second callback must not be kept"), body, SublevelEventType.Boss, null);
        panel.rightCardBodyParts = null;
        panel.ChooseCard(1);

        Assert.Equal(70f, chosen.Single().chance);
        Assert.Equal(0f, chosen.Single().second);
        host.AdvanceGameSeconds(BattlePanel.HideDelay + 0.05f);
        Assert.False(panel.panel!.ActiveSelf);
    }

    [Fact]
    public void A_chance_of_seventy_two_and_a_half_shows_seventy_two_and_reports_the_exact_value()
    {
        var face = panel.leftCardBodyParts!;
        // 72.5 is exact in binary, so the half is a true tie: the label must read 72, not 73,
        // while the lookup returns the unrounded value.
        face.bodyParts[0]!.hitChance = 72.5f;
        face.ShowBodyPartExclusive(BodyPartType.LeftLeg, CardType.Attack);
        Assert.Equal("Hit chance 72%", face.cardChanceText!.Text);
        Assert.Equal(72.5f, face.GetBodyPartHitChance(BodyPartType.LeftLeg, CardType.Attack));

        face.ShowBodyPartExclusive(BodyPartType.Chest, CardType.Defense);
        Assert.Equal(("Defend: Chest", "Defend chance 80%"), (face.nameText!.Text, face.cardChanceText.Text));
        Assert.Equal(face.DefendColor, face.colorImages[0]!.Color);
        Assert.True(face.bodyPartContainer!.defenseIcon!.ActiveSelf);
        Assert.False(face.bodyPartContainer.attackIcon!.ActiveSelf);
    }
}
