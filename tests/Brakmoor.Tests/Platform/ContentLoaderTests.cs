/*
 * These tests load JSON content through ContentLoader and check the values it returns and the
 * faults it gathers in a ContentErrors. ContentLoader.Root is static, so the constructor points it
 * at a temporary folder and Dispose puts the old value back; xUnit makes a new instance of the
 * class for each test. A test writes a file into that folder, loads it with the shared Options,
 * and then reads errors.Errors or, after Report, the captured log. The small record types at the
 * top exist to be deserialised here.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;

namespace Brakmoor.Tests.Platform;

public partial class ContentLoaderTests : IDisposable
{
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(Table))]
    [JsonSerializable(typeof(Checked))]
    internal sealed partial class LoaderRecords : JsonSerializerContext;

    /// <summary>
    /// Serialisation goes through the source-generated context, so a record type that a new test
    /// loads should be listed there as Table and Checked are.
    /// </summary>
    private static readonly JsonSerializerOptions Options = Json.Through(LoaderRecords.Default);

    public enum Tier { Low = 0, High = 1 }

    /// <summary>
    /// The records carry their values in public fields, which System.Text.Json skips by default;
    /// IncludeFields on the context turns them on.
    /// </summary>
    public sealed class Entry
    {
        public string id = "";
        public Tier tier;
        /// <summary>
        /// Stays 1 when the JSON leaves weight out, which the first test relies on.
        /// </summary>
        public float weight = 1f;
    }

    public sealed class Table
    {
        public List<Entry> items = new();
    }

    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string shippedRoot = ContentLoader.Root;

    public ContentLoaderTests()
    {
        ContentLoader.Root = folder.Path;
        // File.WriteAllText creates no directories, so the resources folder must exist before a
        // test writes into it.
        Directory.CreateDirectory(folder.File("resources"));
    }

    public void Dispose()
    {
        // The static root is put back first, so it no longer points into the temporary folder when
        // that is disposed of.
        ContentLoader.Root = shippedRoot;
        folder.Dispose();
    }

    [Fact]
    public void A_resource_key_names_a_file_under_resources()
    {
        // The comma after the only item is deliberate: the load must accept it. Tier is written as
        // the number 1, which becomes High, and weight is left out to show its default.
        File.WriteAllText(folder.File("resources/ItemBalanceTable.json"), "{ \"items\": [ { \"id\": \"a\", \"tier\": 1 }, ] }");
        var table = ContentLoader.LoadResource<Table>("ItemBalanceTable", null, Options);
        Assert.NotNull(table);
        Assert.Equal(Tier.High, Assert.Single(table.items).tier);
        Assert.Equal(1f, table.items[0].weight);
        Assert.True(ContentLoader.ResourceExists("ItemBalanceTable"));
    }

    /// <summary>
    /// The first two keys are refused for their form, before any question of a file; the third is
    /// well formed but nothing was written for it. Each gives exactly one fault.
    /// </summary>
    [Theory]
    [InlineData("../outside", "not a resource key")]
    [InlineData("/etc/passwd", "not a resource key")]
    [InlineData("MaxAdsConfig", "is missing")]
    public void Bad_or_missing_resources_give_null_and_a_fault_naming_the_file(string key, string message)
    {
        using var log = new LogCapture();
        var errors = new ContentErrors();
        Assert.Null(ContentLoader.LoadResource<Table>(key, errors, Options));
        Assert.Contains(message, Assert.Single(errors.Errors));
        // The caller reports its collection; the fault reaches the log once, then.
        Assert.Equal(0, log.Count(message));
        errors.Report();
        Assert.Equal(1, log.Count(message));
    }

    [Fact]
    public void A_path_outside_the_content_folder_is_refused()
    {
        // The file really exists, in the parent of the content folder, so a null result comes from
        // the path being refused and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder.Path)!, "stray.json"), "{}");
        var errors = new ContentErrors();
        Assert.Null(ContentLoader.Load<Table>("../stray.json", errors, Options));
        Assert.Contains("leaves the content folder", Assert.Single(errors.Errors));
    }

    [Fact]
    public void A_parse_fault_names_the_file_and_the_field()
    {
        File.WriteAllText(folder.File("items.json"), "{\n \"items\": [\n {\"id\": \"a\"},\n {\"id\": \"b\", \"weight\": \"heavy\"}\n ]\n}");
        var errors = new ContentErrors();
        Assert.Null(ContentLoader.Load<Table>("items.json", errors, Options));
        var fault = Assert.Single(errors.Errors);
        Assert.StartsWith("items.json: ", fault);
        Assert.Contains("items[1].weight", fault);
        Assert.Contains("line 4", fault);
    }

    [Fact]
    public void Validation_faults_name_the_file_and_field_and_block_the_start()
    {
        // Item 0 is good, item 1 repeats its id and has a tier and a weight out of bounds, and
        // item 2 has a blank id. The load still returns a table, because System.Text.Json accepts
        // any number for an enum; 9 is caught only by CheckDefined.
        File.WriteAllText(folder.File("items.json"), "{\"items\":[{\"id\":\"a\",\"tier\":1},{\"id\":\"a\",\"tier\":9,\"weight\":-2},{\"id\":\" \"}]}");
        var errors = new ContentErrors();
        var table = ContentLoader.Load<Table>("items.json", errors, Options)!;
        for (int i = 0; i < table.items.Count; i++)
        {
            errors.CheckDefined(table.items[i].tier, "items.json", $"items[{i}].tier", "tier");
            errors.CheckRange(table.items[i].weight, 0f, 100f, "items.json", $"items[{i}].weight");
            errors.CheckNotEmpty(table.items[i].id, "items.json", $"items[{i}].id");
        }
        // Checked after the loop, so the repeated id is the last fault in the expected list
        // although it concerns item 1.
        errors.CheckUnique(table.items.Select(e => e.id), "items.json", "items");

        using var log = new LogCapture();
        Assert.False(errors.Report());
        Assert.Equal(
            [
                "items.json: items[1].tier: value 9 is not a tier",
                "items.json: items[1].weight: value -2 is outside 0 to 100",
                "items.json: items[2].id: is empty",
                "items.json: items[1]: id 'a' appears more than once",
            ],
            errors.Errors);
        Assert.True(log.Contains("[Content] items.json: items[1].tier: value 9 is not a tier", LogLevel.Error));
    }

    public sealed class Checked : ILoadedContent
    {
        public int count;
        public bool finished;

        /// <summary>
        /// Called by the loader once the fields are filled, so count can be judged here. The
        /// finished flag shows that the call took place, as the test's JSON does not set it.
        /// </summary>
        public void OnLoaded(string file, ContentErrors errors)
        {
            finished = true;
            errors.Check(count > 0, file, "count", "must be above 0");
        }
    }

    [Fact]
    public void A_record_finishes_itself_after_loading_and_reports_its_own_faults()
    {
        File.WriteAllText(folder.File("checked.json"), "{\"count\":0}");
        var errors = new ContentErrors();
        // A fault added in OnLoaded does not turn the result into null, unlike a parse fault: the
        // record comes back and the fault is in the collection.
        Assert.True(ContentLoader.Load<Checked>("checked.json", errors, Options)!.finished);
        Assert.Equal(["checked.json: count: must be above 0"], errors.Errors);

        using var log = new LogCapture();
        // With no collection to add to, the loader itself writes the fault to the log, without a
        // Report call.
        ContentLoader.Load<Checked>("checked.json", null, Options);
        Assert.True(log.Contains("[Content] checked.json: count: must be above 0", LogLevel.Error));
    }

    public static TheoryData<string, byte[]> Readings()
    {
        const string json = "{ \"items\": [ { \"id\": \"Ærø\", \"tier\": 1 } ] }";
        var utf8 = System.Text.Encoding.UTF8.GetBytes(json);
        // U+FFFF is EF BF BF in UTF-8; changing EF to C3 leaves C3 BF, a valid pair, followed by a
        // stray BF. Non-breaking spaces count as white space in .NET but not in JSON, so that row
        // separates the blank check from the parser.
        return new()
        {
            { "plain UTF-8", utf8 },
            { "UTF-8 with its mark", [0xEF, 0xBB, 0xBF, .. utf8] },
            { "UTF-16 with its mark", [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes(json)] },
            { "UTF-16 big-endian with its mark", [.. System.Text.Encoding.BigEndianUnicode.GetPreamble(), .. System.Text.Encoding.BigEndianUnicode.GetBytes(json)] },
            { "a broken sequence in a value", System.Text.Encoding.UTF8.GetBytes("{ \"items\": [ { \"id\": \"a\uFFFF\" } ] }").Select(b => b == 0xEF ? (byte)0xC3 : b).ToArray() },
            { "white space only", " \r\n\t "u8.ToArray() },
            { "non-breaking spaces only", "\u00A0 \u00A0"u8.ToArray() },
            { "empty", [] },
            { "a mark and nothing", [0xEF, 0xBB, 0xBF] },
            { "broken JSON", "{ \"items\": [ { \"id\": 1 ] }"u8.ToArray() },
            { "a trailing comma and a comment", "{ \"items\": [ /* one */ { \"id\": \"b\" }, ] }"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Readings))]
    public void A_file_read_once_reads_as_its_text_does(string what, byte[] bytes)
    {
        File.WriteAllBytes(folder.File("items.json"), bytes);
        // The reference reading: File.ReadAllText recognises the byte order marks and replaces
        // broken sequences, and ContentText must lead to the same results.
        var text = File.ReadAllText(folder.File("items.json"));
        var read = ContentText.Read(folder.File("items.json"));

        var fromText = new ContentErrors();
        var fromRead = new ContentErrors();
        var a = ContentLoader.Load<Table>("items.json", fromText, Options);
        var b = ContentLoader.LoadChecked<Table>("items.json", read, fromRead, Options);
        Assert.Equal(fromText.Errors, fromRead.Errors);
        // Table has no value equality, so the two results are compared as serialised text.
        Assert.Equal(Json.ToJson(a, Options), Json.ToJson(b, Options));
        Assert.True(string.IsNullOrWhiteSpace(text) == read.IsBlank, what);
        // The check's document: the same values, or the same fault.
        var documentOptions = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        Assert.Equal(Document(() => JsonDocument.Parse(text, documentOptions)), Document(() => read.Parse(documentOptions)));
    }

    /// <summary>
    /// Turns either outcome into a string, the root's raw text or the described fault, so that one
    /// comparison covers both. Exceptions other than JsonException still fail the test.
    /// </summary>
    private static string Document(Func<JsonDocument> parse)
    {
        try
        {
            using var doc = parse();
            return doc.RootElement.GetRawText();
        }
        catch (JsonException e)
        {
            return Json.Describe(e);
        }
    }

    [Fact]
    public void The_game_content_folder_is_copied_next_to_the_assemblies()
    {
        // Uses the saved root, since ContentLoader.Root already points at the temporary folder by
        // now.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, ContentLoader.FolderName), shippedRoot);
        Assert.True(Directory.Exists(shippedRoot), shippedRoot);
    }
}
