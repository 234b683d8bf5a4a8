using System.Text.Json;
using Brakmoor.Platform.Content;

namespace Brakmoor.Tests.Platform;

/// <summary>
/// A record's rule names the same faults in the same order whatever order its members are written in:
/// a record in its fields' order is checked as it is read, any other one field by field.
/// </summary>
public sealed class ContentObjectRuleTests
{
    // a and c required, b optional, d a nested record with x required.
    private static ContentObjectRule Record() => ContentRule.Object()
        .Field("a", ContentRule.Int(0, 9))
        .Optional("b", ContentRule.Text())
        .Field("c", ContentRule.Int(0, 9))
        .Optional("d", ContentRule.Object().Field("x", ContentRule.Int(0, 9)));

    private static string[] Faults(ContentRule rule, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var errors = new ContentErrors();
        rule.Check(doc.RootElement, new ContentPath("f.json"), errors);
        return errors.Errors.ToArray();
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        { """{ "a": 1, "b": "t", "c": 2, "d": { "x": 3 } }""", [] },
        { """{ "d": { "x": 3 }, "c": 2, "a": 1 }""", [] },
        { """{ "a": 1, "c": 2 }""", [] },
        // Faults inside the members come in the fields' order, with a missing field in its own place.
        { """{ "a": 10, "d": { "x": 11 } }""", ["f.json: a: value 10 is outside 0 to 9", "f.json: c: is missing", "f.json: d.x: value 11 is outside 0 to 9"] },
        { """{ "d": { "x": 11 }, "a": 10 }""", ["f.json: a: value 10 is outside 0 to 9", "f.json: c: is missing", "f.json: d.x: value 11 is outside 0 to 9"] },
        { """{ "b": "t" }""", ["f.json: a: is missing", "f.json: c: is missing"] },
        { """{ }""", ["f.json: a: is missing", "f.json: c: is missing"] },
        { """{ "d": { } }""", ["f.json: a: is missing", "f.json: c: is missing", "f.json: d.x: is missing"] },
        // Members that are no field come after the fields' faults, in the order written.
        { """{ "zz": 1, "a": 10, "c": 2, "yy": 2 }""", ["f.json: a: value 10 is outside 0 to 9", "f.json: zz: is not a field of this record", "f.json: yy: is not a field of this record"] },
        { """{ "c": 2, "zz": 1, "a": 1 }""", ["f.json: zz: is not a field of this record"] },
        { """{ "a": 1, "c": 2, "d": { "x": 1, "w": 0 } }""", ["f.json: d.w: is not a field of this record"] },
        // A member given twice is checked in its last place and named.
        { """{ "a": 1, "c": 2, "a": 3 }""", ["f.json: a: is given twice"] },
        { """{ "a": 1, "a": 30, "c": 2 }""", ["f.json: a: value 30 is outside 0 to 9", "f.json: a: is given twice"] },
        { """{ "a": 1, "c": 2, "c": 2, "zz": 0 }""", ["f.json: zz: is not a field of this record"] },
        // A name written with escapes is the same name.
        { """{ "\u0061": 1, "c": 12 }""", ["f.json: c: value 12 is outside 0 to 9"] },
        { """{ "c": 12, "\u0061": 1 }""", ["f.json: c: value 12 is outside 0 to 9"] },
        // Not a record at all.
        { """[1]""", ["f.json: a list is not an object"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_record_is_faulted_field_by_field_in_the_fields_order(string json, string[] expected) =>
        Assert.Equal(expected, Faults(Record(), json));

    [Fact]
    public void A_record_longer_than_one_reading_holds_is_checked_all_the_same()
    {
        var rule = ContentRule.Object();
        for (int i = 0; i < 100; i++) rule.Optional($"f{i}", ContentRule.Int(0, 9));
        rule.Field("last", ContentRule.Int(0, 9));
        var members = Enumerable.Range(0, 100).Select(i => $"\"f{i}\": {(i == 70 ? 70 : i % 10)}");
        string json = "{ " + string.Join(", ", members) + ", \"extra\": 1 }";
        Assert.Equal(["f.json: f70: value 70 is outside 0 to 9", "f.json: last: is missing", "f.json: extra: is not a field of this record"], Faults(rule, json));
    }

    [Fact]
    public void A_field_named_twice_in_a_rule_is_refused() =>
        Assert.Throws<InvalidOperationException>(() => ContentRule.Object().Field("a", ContentRule.Int(0, 1)).Optional("a", ContentRule.Text()));
}
