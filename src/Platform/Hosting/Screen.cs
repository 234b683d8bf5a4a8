namespace Brakmoor.Platform.Hosting;

/// <summary>The size of the drawing surface in pixels, set by the host.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1080;
    public static int Height { get; set; } = 1920;

    /// <summary>Raised when the host changes the size.</summary>
    public static event Action? Resized;

    /// <summary>Back to the reference canvas size, with no listeners.</summary>
    public static void Reset()
    {
        Resized = null;
        Width = 1080;
        Height = 1920;
    }

    public static void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Resized?.Invoke();
    }
}
