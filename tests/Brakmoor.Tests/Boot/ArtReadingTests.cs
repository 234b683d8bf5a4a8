using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Boot;

/// <summary>
/// The art files are checked and parsed side by side and their sprites registered one file at a time in the
/// order of the names, so the painting can begin before the last file is read.
/// </summary>
public sealed class ArtReadingTests
{
    [Fact]
    public void Each_sound_file_is_heard_as_it_is_read()
    {
        using var host = new HeadlessHost();
        int counted = 0, sheets = 0;
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder, () => { sheets++; counted = SpriteLibrary.Count; }));

        Assert.Equal(Directory.GetFiles(Path.Combine(GameBoot.ContentFolder, GameContentRules.ArtFolder), "*.json").Length, sheets);
        // The last file's sprites are in when it is heard: the library is complete then.
        Assert.Equal(SpriteLibrary.Count, counted);
    }

    [Fact]
    public void A_faulty_file_stops_the_reading_and_every_fault_is_still_named()
    {
        using var copy = new ContentCopy();
        // In the order of the names: abilities, body, chests (broken), ..., world (broken).
        copy.Edit("art/chests.json", json => json["sprites"]![0]!["width"] = -5);
        copy.Edit("art/world.json", json => json["sprites"]![0]!["height"] = -5);
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        host.ExpectErrors("[Content] art/chests.json", "[Content] art/world.json", "[Boot] The art has faults");
        int sheets = 0;

        Assert.False(GameBoot.LoadArt(ContentLoader.Root, () => sheets++));

        Assert.Equal(2, sheets);
        Assert.True(log.Contains("[Content] art/chests.json: sprites[0].width", LogLevel.Error));
        Assert.True(log.Contains("[Content] art/world.json: sprites[0].height", LogLevel.Error));
        Assert.Equal(0, SpriteLibrary.Count);
    }

    // A tiny file parsed long before a large one still registers after it when it comes later by name.
    [Theory]
    [InlineData("art/aa-twin.json", "body.json")]
    [InlineData("art/zz-twin.json", "zz-twin.json")]
    public void A_sprite_named_twice_is_refused_in_the_file_later_by_name(string twin, string refused)
    {
        using var copy = new ContentCopy();
        copy.Write(twin, """{ "sprites": [ { "name": "Body/LeftLeg", "width": 20, "height": 20, "pixelsPerUnit": 100, "shapes": [ { "type": "rect", "x": 0, "y": 0, "w": 20, "h": 20, "fill": "#FFFFFF" } ] } ] }""");
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        host.ExpectErrors($"[Content] {refused}: sprites[0].name", "[Boot] The art has faults");

        Assert.False(GameBoot.LoadArt(ContentLoader.Root));

        Assert.True(log.Contains($"[Content] {refused}: sprites[0].name: the sprite 'Body/LeftLeg' is defined in another art file too", LogLevel.Error));
    }
}
