/*
 * Content rules are run over small JSON texts and the exact fault strings are compared, in order.
 * Faults does the running: it parses the text, checks the root element against a rule under the
 * file name f.json, and returns what was gathered. The theories cover names and colours, repeated
 * keys in lists of several lengths, whole items compared as written, and the numbers that a sprite
 * shape needs. List and Ids build the longer JSON arrays, and AnyValue stands for items whose
 * content does not matter.
 */
using System.Text.Json;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Platform;

/// <summary>
/// Names, colours and keys that must not repeat are judged on the text as written, short lists and long
/// ones alike, and a fault names the value as written and the item it repeats.
/// </summary>
public sealed class ContentTextAndListRuleTests
{
    /// <summary>
    /// An empty array means the rule accepted the value. The faults are strings of their own, so
    /// they remain usable after the document is disposed of.
    /// </summary>
    private static string[] Faults(ContentRule rule, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var errors = new ContentErrors();
        rule.Check(doc.RootElement, new ContentPath("f.json"), errors);
        return errors.Errors.ToArray();
    }

    /// <summary>
    /// Each item function returns raw JSON, so a string item has to bring its own quotes.
    /// </summary>
    private static string List(int count, Func<int, string> item) => "[" + string.Join(", ", Enumerable.Range(0, count).Select(item)) + "]";

    public static TheoryData<string, string, string[]> NameCases => new()
    {
        { "name", "\"circle\"", [] },
        { "name", "\"ci\\u0072cle\"", [] },
        { "name", "\"circles\"", ["f.json: 'circles' is not one of rect, circle"] },
        { "name", "\"Circle\"", ["f.json: 'Circle' is not one of rect, circle"] },
        { "name", "\"  \"", ["f.json: is empty"] },
        { "name", "\"\"", ["f.json: is empty"] },
        { "name", "3", ["f.json: value 3 is not a string"] },
        { "name", "\"" + new string('r', 200) + "\"", [$"f.json: '{new string('r', 200)}' is not one of rect, circle"] },
        { "colour", "\"#3F4C6A\"", [] },
        { "colour", "\"#3F4C6AFF\"", [] },
        { "colour", "\"#3F4\"", [] },
        { "colour", "\"\\u00233F4C6A\"", [] },
        { "colour", "\"#3F4C6\"", ["f.json: '#3F4C6' is not a #RRGGBB colour"] },
        { "colour", "\"#3F4C6Ä\"", ["f.json: '#3F4C6Ä' is not a #RRGGBB colour"] },
        { "colour", "\" \"", ["f.json: is empty"] },
        { "colour", "null", ["f.json: is null"] },
    };

    [Theory]
    [MemberData(nameof(NameCases))]
    public void A_name_or_a_colour_is_judged_on_its_text_as_written(string kind, string json, string[] expected)
    {
        // Any kind other than "name" gets the colour rule, so a new kind needs its own branch
        // here.
        var rule = kind == "name" ? ContentRule.Name("rect", "circle") : ContentRule.Colour();
        Assert.Equal(expected, Faults(rule, json));
    }

    // Lists up to eight items and longer ones: the last item repeats the first, and one in the middle the second.
    private static string Ids(int count) =>
        List(count, i => $"{{ \"id\": {(i == count - 1 ? 0 : i == count / 2 ? 10 : i * 10)} }}");

    /// <summary>
    /// Ids(8) gives 0, 10, 20, 30, 10, 50, 60, 0: item 4 repeats item 1 and item 7 repeats item 0.
    /// In Ids(2) the middle and the last are both item 1, and the last wins, giving 0, 0 and a
    /// single fault. Eight and nine items stand on either side of the short-list limit.
    /// </summary>
    public static TheoryData<string, string[]> ShortAndLong => new()
    {
        { Ids(2), ["f.json: [1].id: the id 0 is given again (first at [0])"] },
        { Ids(8), ["f.json: [4].id: the id 10 is given again (first at [1])", "f.json: [7].id: the id 0 is given again (first at [0])"] },
        { Ids(9), ["f.json: [4].id: the id 10 is given again (first at [1])", "f.json: [8].id: the id 0 is given again (first at [0])"] },
        { Ids(40), ["f.json: [20].id: the id 10 is given again (first at [1])", "f.json: [39].id: the id 0 is given again (first at [0])"] },
        { List(40, i => $"{{ \"id\": {i} }}"), [] },
    };

    [Theory]
    [MemberData(nameof(ShortAndLong))]
    public void A_repeated_key_is_named_with_the_item_it_repeats_in_short_and_long_lists(string json, string[] expected) =>
        Assert.Equal(expected, Faults(ContentRule.List(ContentRule.Object().Field("id", ContentRule.Int(0, 1000))).Unique("id", "the id"), json));

    /// <summary>
    /// Each repeat is a fault of its own and names the first occurrence, so the third "a" points to
    /// [0] and not to [2]. In the first list of twelve, i % 5 == 4 holds for 4 and 9 only. The
    /// arrays [1,2] and [1, 2] differ by one space and so are different keys.
    /// </summary>
    public static TheoryData<string, string[]> Keys => new()
    {
        // As written: the same number or text written another way is another key.
        { "[1, 1.0, 2]", [] },
        { """["a", "\u0061"]""", [] },
        { """["a", "b", "a", "a"]""", ["f.json: [2]: the item \"a\" is given again (first at [0])", "f.json: [3]: the item \"a\" is given again (first at [0])"] },
        { List(12, i => i % 5 == 4 ? "\"x\"" : $"\"k{i}\""), ["f.json: [9]: the item \"x\" is given again (first at [4])"] },
        { List(12, i => i < 2 ? "[1, 2]" : $"[{i}]"), ["f.json: [1]: the item [1, 2] is given again (first at [0])"] },
        { "[[1,2], [1, 2]]", [] },
        { "[]", [] },
        { "[true]", [] },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Whole_items_repeat_only_when_written_the_same(string json, string[] expected) =>
        Assert.Equal(expected, Faults(ContentRule.List(new AnyValue()).Unique(null, "the item"), json));

    [Fact]
    public void Items_without_the_key_are_passed_over()
    {
        // Items 0 and 2 have no id, and their equal n raises no fault. They still count in the
        // positions, so the repeat is reported as [3] and [1].
        var rule = ContentRule.List(ContentRule.Object().Optional("id", ContentRule.Int(0, 9)).Optional("n", ContentRule.Int(0, 9))).Unique("id", "the id");
        Assert.Equal(["f.json: [3].id: the id 2 is given again (first at [1])"], Faults(rule, """[{ "n": 1 }, { "id": 2 }, { "n": 1 }, { "id": 2 }]"""));
    }

    /// <summary>
    /// An unknown type gives only the fault about the type and none about missing numbers, since
    /// there is no known shape to take them from.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "rect", "x": 0, "y": 0, "w": 1, "h": 1 }""", new string[0])]
    [InlineData("""{ "type": "\u0072ect", "x": 0, "y": 0, "w": 1, "h": 1 }""", new string[0])]
    [InlineData("""{ "type": "\u0072ect", "x": 0, "y": 0, "w": 1 }""", new[] { "f.json: sprites[0].shapes[0]: a rect needs 'h'" })]
    [InlineData("""{ "type": "circle", "cx": 0, "cy": 0 }""", new[] { "f.json: sprites[0].shapes[0]: a circle needs 'r'" })]
    [InlineData("""{ "type": "disc", "cx": 0, "cy": 0 }""", new[] { "f.json: sprites[0].shapes[0].type: 'disc' is not one of rect, roundRect, circle, ellipse, polygon, text" })]
    public void A_shape_needs_the_numbers_of_its_type_however_its_type_is_written(string shape, string[] expected) =>
        Assert.Equal(expected, Faults(SpriteRecipeRules.File, $$"""{ "sprites": [{ "name": "S", "width": 4, "height": 4, "shapes": [{{shape}}] }] }"""));

    // Any value at all: the lists above are about their keys only.
    private sealed class AnyValue : ContentRule
    {
        /// <summary>
        /// Accepts every value and adds no fault, so whatever those tests report comes from Unique.
        /// </summary>
        protected override bool CheckShape(JsonElement value, ContentPath at, ContentErrors errors) => true;
    }
}
