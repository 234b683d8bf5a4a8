using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;

namespace Brakmoor.Tests.Platform;

public class WindowSizingTests
{
    [Theory]
    [InlineData(1280, 1024, 540, 960)] // room for the full size
    [InlineData(1366, 768, 432, 768)]  // a laptop screen without panels: the height decides
    [InlineData(1366, 701, 387, 688)]  // the same with a top bar and a title bar
    [InlineData(400, 1200, 396, 704)]  // a narrow space: the width decides
    [InlineData(3840, 2160, 540, 960)] // never larger than the full size
    [InlineData(100, 100, 180, 320)]   // never smaller than the window's minimum
    public void The_window_takes_the_largest_portrait_size_that_fits(int width, int height, int expectedWidth, int expectedHeight)
    {
        var (w, h) = WindowSizing.Fit(width, height);
        Assert.Equal((expectedWidth, expectedHeight), (w, h));
        Assert.Equal(9 * h, 16 * w);
    }

    [Fact]
    public void The_free_space_is_the_monitors_part_of_the_work_area_less_the_title_bar()
    {
        var monitor = new ScreenArea(1366, 0, 1366, 768);
        Assert.Equal(monitor, WindowSizing.Available(monitor, null));
        // The work area spans two monitors with a 27 px top bar.
        var space = WindowSizing.Available(monitor, new ScreenArea(0, 27, 2732, 741));
        Assert.Equal(new ScreenArea(1366, 27 + WindowSizing.FrameAllowance, 1366, 741 - WindowSizing.FrameAllowance), space);
        // A work area that misses the monitor leaves the monitor.
        Assert.Equal(1366, WindowSizing.Available(monitor, new ScreenArea(0, 0, 1000, 700)).Width);
        Assert.Equal((1366 + 467, 27 + 40 + 20), WindowSizing.Centre(space, 432, 661));
    }

    [Fact]
    public void A_remembered_size_is_kept_when_it_fits_and_shrunk_in_shape_when_it_does_not()
    {
        var space = new ScreenArea(0, 0, 1366, 768);
        Assert.Equal((700, 500), WindowSizing.Choose(space, (700, 500)));
        Assert.Equal((432, 768), WindowSizing.Choose(space, (540, 960)));
        Assert.Equal((432, 768), WindowSizing.Choose(space, null));
    }

    [Fact]
    public void A_size_saved_in_the_data_folder_is_read_back_and_a_bad_file_is_ignored_with_a_warning()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        Assert.Null(WindowSizing.Load(dir.Path));

        Assert.True(WindowSizing.Save(dir.Path, 612, 1088));
        Assert.Equal((612, 1088), WindowSizing.Load(dir.Path));
        Assert.False(File.Exists(Path.Combine(dir.Path, WindowSizing.FileName + ".tmp")));

        foreach (var bad in new[] { "{\"width\": 612", "{\"width\": 2, \"height\": 3}", "[1, 2]", "{\"width\": \"wide\", \"height\": 900}" })
        {
            File.WriteAllText(Path.Combine(dir.Path, WindowSizing.FileName), bad);
            Assert.Null(WindowSizing.Load(dir.Path));
        }
        Assert.Equal(4, log.Count("the window opens at the size that fits the screen"));
    }
}
