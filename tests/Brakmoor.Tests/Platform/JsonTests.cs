/*
 * Checks how records are written to JSON and read back through the Json helper, using type
 * information generated at compile time. The nested context lists the record types, and the shared
 * Options wrap it for every call. Good input is compared by exact text or by a round trip. Input
 * or records that cannot be handled must give null and a logged error, which LogCapture collects,
 * so it has to be opened before the call.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;

namespace Brakmoor.Tests.Platform;

public partial class JsonTests
{
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(Progress))]
    [JsonSerializable(typeof(DerivedRecord))]
    [JsonSerializable(typeof(EffectList))]
    [JsonSerializable(typeof(Loop))]
    internal sealed partial class JsonRecords : JsonSerializerContext;

    /// <summary>
    /// Only types listed in the context, or reachable from them, can be handled. A new top-level
    /// record used in these tests needs its own JsonSerializable line there.
    /// </summary>
    private static readonly JsonSerializerOptions Options = Json.Through(JsonRecords.Default);

    /// <summary>
    /// The values skip 1, so a written 2 shows that the enum's value is stored, not its position or
    /// name.
    /// </summary>
    public enum Grade { Common = 0, Rare = 2 }

    public sealed class Slot
    {
        public int slot;
        public string itemID = "";
        public Grade rarity;
    }

    public sealed class Progress
    {
        public int upgradeId = 1;
        public float gold;
        public string name = "";
        public List<Slot> slots = new();
        public Slot best = new();
        public int Total => upgradeId + 1; // computed: not stored
        public int Level { get; set; }
    }

    [Fact]
    public void Records_are_written_compactly_with_declared_names_settable_properties_first_and_enums_as_ints()
    {
        var p = new Progress { upgradeId = 3, gold = 0.1f, name = "Åsa", Level = 4 };
        p.slots.Add(new Slot { slot = 2, itemID = "sword_01", rarity = Grade.Rare });
        // Level comes first although it is declared last, since properties precede fields. The
        // non-ASCII letter is written as an escape, and Total is absent because it has no setter.
        Assert.Equal(
            "{\"Level\":4,\"upgradeId\":3,\"gold\":0.1,\"name\":\"\\u00C5sa\",\"slots\":[{\"slot\":2,\"itemID\":\"sword_01\",\"rarity\":2}],\"best\":{\"slot\":0,\"itemID\":\"\",\"rarity\":0}}",
            Json.ToJson(p, Options));
    }

    public class BaseRecord
    {
        public int b1 = 1;
        public int B2 { get; set; } = 2;
    }

    public sealed class DerivedRecord : BaseRecord
    {
        public int d1 = 3;
        public int D2 { get; set; } = 4;
        public int d3 = 5;
    }

    [Fact]
    public void Inherited_members_are_written_and_read_back_with_the_record_s_own()
    {
        // Each value differs from its default, so a member lost in either direction would come
        // back as its default and fail the comparison.
        var back = Json.FromJson<DerivedRecord>(Json.ToJson(new DerivedRecord { b1 = 6, B2 = 7, d1 = 8, D2 = 9, d3 = 10 }, Options), Options)!;
        Assert.Equal((6, 7, 8, 9, 10), (back.b1, back.B2, back.d1, back.D2, back.d3));
    }

    /// <summary>
    /// Deliberately left out of the generated context and not used by any record in it.
    /// </summary>
    public sealed class Unknown
    {
        public int value;
    }

    [Fact]
    public void A_record_without_a_generated_reader_is_refused_with_an_error_line_and_not_read_by_reflection()
    {
        using var log = new LogCapture();
        Assert.Null(Json.FromJson<Unknown>("{\"value\":1}", Options, "unknown.json"));
        Assert.Null(Json.ToJson(new Unknown(), Options));
        Assert.True(log.Contains("unknown.json: cannot read a Unknown", LogLevel.Error));
        Assert.True(log.Contains("Could not write a Unknown", LogLevel.Error));
    }

    [System.Text.Json.Serialization.JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
    [System.Text.Json.Serialization.JsonDerivedType(typeof(Heal), "heal")]
    public class Effect
    {
        public float power;
    }

    public sealed class Heal : Effect
    {
        public int turns;
    }

    public sealed class EffectList
    {
        public List<Effect> effects = new();
    }

    [Fact]
    public void Derived_records_are_told_apart_by_their_tag_wherever_it_stands()
    {
        // The tag stands last in the first object, whereas System.Text.Json by default expects it
        // ahead of other members. The second object has no tag and so reads as the plain base
        // type.
        var list = Json.FromJson<EffectList>("{\"effects\":[{\"power\":2,\"turns\":3,\"kind\":\"heal\"},{\"power\":1}]}", Options);
        var heal = Assert.IsType<Heal>(list!.effects[0]);
        Assert.Equal(3, heal.turns);
        Assert.Equal(2f, heal.power);
        Assert.IsType<Effect>(list.effects[1]);
    }

    [Fact]
    public void Absent_strings_lists_and_records_are_written_as_empty_values()
    {
        var p = new Progress { name = null!, slots = null!, best = null! };
        var text = Json.ToJson(p, Options)!;
        Assert.Contains("\"name\":\"\"", text);
        Assert.Contains("\"slots\":[]", text);
        // A null record is written as a new one with its defaults, not as null or an empty object.
        Assert.Contains("\"best\":{\"slot\":0,\"itemID\":\"\",\"rarity\":0}", text);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(123456.79f)]
    [InlineData(-1.17549435E-38f)]
    [InlineData(float.MaxValue)]
    public void Floats_read_back_to_the_same_value(float gold)
    {
        var back = Json.FromJson<Progress>(Json.ToJson(new Progress { gold = gold }, Options), Options);
        // Compared without a tolerance: the text must carry enough digits to restore the very same
        // float, even at the ends of the range.
        Assert.Equal(gold, back!.gold);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        // The unknown member holds an array with an object inside, so the reader must skip a whole
        // nested value and still find the slots after it.
        var p = Json.FromJson<Progress>("{\"gold\":5,\"somethingNew\":[1,2,{\"x\":1}],\"slots\":[{\"slot\":1,\"extra\":true}]}", Options);
        Assert.NotNull(p);
        Assert.Equal(1, p.upgradeId);
        Assert.Equal(5f, p.gold);
        Assert.Equal("", p.name);
        Assert.Equal("", Assert.Single(p.slots).itemID);
        Assert.NotNull(p.best);
    }

    /// <summary>
    /// The second case fails because 1.5 does not fit an int. Its expected path counts from zero,
    /// so slots[1] is the second element.
    /// </summary>
    [Theory]
    [InlineData("{\"gold\":\"lots\"}", "gold")]
    [InlineData("{\"slots\":[{\"slot\":1},{\"slot\":1.5}]}", "slots[1].slot")]
    [InlineData("{\"gold\":5", "")]
    [InlineData("", "no JSON text")]
    [InlineData("null", "holds null")]
    public void Bad_text_gives_null_and_an_error_line_saying_where(string text, string where)
    {
        using var log = new LogCapture();
        Assert.Null(Json.FromJson<Progress>(text, Options, "PlayerProgress"));
        Assert.True(log.Contains("PlayerProgress", LogLevel.Error));
        Assert.True(log.Contains(where, LogLevel.Error));
    }

    public sealed class Loop
    {
        public Loop? next;
    }

    [Fact]
    public void A_record_that_cannot_be_written_gives_null_and_an_error_line()
    {
        using var log = new LogCapture();
        var loop = new Loop();
        // Pointing the record at itself makes a cycle, which has no finite JSON text. Writing must
        // end in a logged error, not an exception reaching the caller.
        loop.next = loop;
        Assert.Null(Json.ToJson(loop, Options));
        Assert.True(log.Contains("Could not write a Loop", LogLevel.Error));
    }
}
